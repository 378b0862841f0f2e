/*
 * Opens the multiplayer lobby and measures its two portraits. The shuffle test steps frame by
 * frame and compares each rival picture with the window it is seen through, until the rival's name
 * appears. The frame test compares the shape, colours and sizes of both sides.
 */
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.UI;
using BusDash.Tests.Support;

namespace BusDash.Tests.Game;

/// <summary>The lobby's two portraits: the same round frame, and the rival's shuffle showing one whole picture at a time.</summary>
public sealed class LobbyPortraitTests : IDisposable
{
    private readonly GameRunner game = new();

    private RectF Rect(GameObject go) => UiTree.RectOf(go, game.Engine.Ui.WindowSize)!.Value;

    private HeadlessHost OpenLobby()
    {
        HeadlessHost host = MenuVisit.Returning(game);
        host.Click("MultiPlayerBtn");
        host.Click("SelectBusBtn");
        // Fails here with a clear message, instead of later on a portrait that is not there.
        Assert.True(MenuVisit.IsShown(game, "MultiPlayerPage"), "the lobby did not open");
        return host;
    }

    [Fact]
    public void Every_frame_of_the_shuffle_shows_one_rival_picture_whole_and_no_part_of_another()
    {
        HeadlessHost host = OpenLobby();
        RectF window = Rect(game.Engine.Find("AiPicsWindow")!);
        Transform strip = game.Engine.Find("AllAiPics")!.Transform;
        var seen = new HashSet<string>();
        int frames = 0;
        // The rival's name stays empty during the shuffle, so its text marks the end; 400 frames
        // bound the loop if it never comes.
        while (game.Engine.Find("AiName")!.GetComponent<Label>()!.Text.Length == 0 && frames < 400)
        {
            var shares = strip.Children.Select(pic => (pic.GameObject.Name, Share: Seen(window, Rect(pic.GameObject)))).ToList();
            Assert.All(shares, s => Assert.True(s.Share is 0 or 1, $"frame {frames}: {s.Share:P0} of {s.Name} in the window"));
            // Exactly one picture must fill the window in each frame; its name is kept to count
            // the variety.
            seen.Add(Assert.Single(shares, s => s.Share == 1).Name);
            host.Step();
            frames++;
        }
        // Also fails when the loop ran to its bound of 400.
        Assert.InRange(frames, 170, 190);
        Assert.True(seen.Count >= 4, $"the shuffle showed only {string.Join(", ", seen)}");
    }

    [Fact]
    public void Both_portraits_sit_in_the_same_round_frame()
    {
        OpenLobby();
        Image player = game.Engine.Find("PlayerPicFrame")!.GetComponent<Image>()!;
        Image rival = game.Engine.Find("AiPicsFrame")!.GetComponent<Image>()!;

        Assert.Equal((ImageShape.Circle, ImageShape.Circle), (player.Shape, rival.Shape));
        Assert.Equal((player.Color, player.OutlineColor, player.OutlineWidth), (rival.Color, rival.OutlineColor, rival.OutlineWidth));
        Assert.Equal(Rect(player.GameObject).Width, Rect(rival.GameObject).Width);
        // The picture and the window for the rival's pictures must match in width too, since equal
        // frames alone could hold unequal portraits.
        Assert.Equal(Rect(game.Engine.Find("PlayerPic")!).Width, Rect(game.Engine.Find("AiPicsWindow")!).Width);
    }

    /// <summary>
    /// The part of the picture's area inside the window: 1 is whole, 0 is out of sight, and
    /// anything between is a picture cut by the edge.
    /// </summary>
    private static float Seen(RectF window, RectF pic)
    {
        RectF overlap = window.Intersect(pic);
        return overlap.Width * overlap.Height / (pic.Width * pic.Height);
    }

    public void Dispose() => game.Dispose();
}
