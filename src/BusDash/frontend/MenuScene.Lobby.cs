/*
 * Builds the page where the player meets a rival before a stake race: two driver cards, the prize
 * bar and the start button. BuildLobby makes both cards from the same helpers, DriverCard,
 * PortraitFrame, RankBadge and StakeLine, and stores the labels they return in the
 * MultiPlayerPage, since the texts start empty. The rival's portrait is a clipped strip of
 * pictures, which an Animator clip moves in whole steps to make the shuffle.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Tweens;
using BusDash.Engine.UI;
using BusDash.Frontend.Pages;
using BusDash.Kit.Ui;

namespace BusDash.Frontend;

public static partial class MenuScene
{
    /// <summary>How many opponent pictures a second the shuffle flips through, each shown whole.</summary>
    public const float ShuffleFlipsPerSecond = 9f;

    /// <summary>A driver's picture and the round frame around it, the same on both cards.</summary>
    private const float PortraitSize = 170, FrameSize = 188;

    private static MultiPlayerPage BuildLobby(MenuUi ui, GameObject loading)
    {
        GameObject go = ui.Page("MultiPlayerPage", "FINDING A RIVAL");
        MultiPlayerPage page = go.AddComponent<MultiPlayerPage>();
        page.LoadingPage = loading;
        // The profile page builds its choices from this same list, so an index into it names the
        // same picture in both places.
        page.AllPics = Avatars.Players;
        Transform t = go.Transform;

        Image player = DriverCard(t, "PlayerCard", new Vector2(-330, 10), Palette.Primary);
        Image playerFrame = PortraitFrame(player.Transform, "PlayerPicFrame");
        page.PlayerPic = UiKit.Box(playerFrame.Transform, "PlayerPic", Vector2.Zero, new Vector2(PortraitSize), Color.White);
        page.PlayerName = UiKit.Text(player.Transform, "PlayerName", "", new Vector2(0, -15), new Vector2(340, 50), 36, Color.White, shadow: true);
        // This name is typed by the player, so its label is kept to its 340 units, inside the
        // card's 380.
        page.PlayerName.CutToWidth = true;
        page.PlayerRank = RankBadge(player.Transform, "PlayerRank");
        page.PlayerAmount = StakeLine(player.Transform, "PlayerAmount");

        Image rival = DriverCard(t, "RivalCard", new Vector2(330, 10), Color.Hex("#7E57C2"));
        // The strip's pictures stand a step apart and the window shows one whole: the shuffle flips from one to the next, never between two.
        Image rivalFrame = PortraitFrame(rival.Transform, "AiPicsFrame");
        Image window = UiKit.Box(rivalFrame.Transform, "AiPicsWindow", Vector2.Zero, new Vector2(PortraitSize), Color.Clear);
        window.GameObject.GetComponent<UiRect>()!.ClipsChildren = true;
        GameObject strip = UiKit.Group(window.Transform, "AllAiPics", Vector2.Zero, new Vector2(PortraitSize));
        Picture[] rivals = Avatars.Rivals;
        // Picture i hangs i steps below the first, so raising the strip by i steps brings it into
        // the window. PictureStep must be at least PortraitSize, or a neighbour would show at the
        // edge.
        for (int i = 0; i < rivals.Length; i++)
            UiKit.Box(strip.Transform, "AiPic" + i, new Vector2(0, -i * MultiPlayerPage.PictureStep), new Vector2(PortraitSize), Color.White).Picture = rivals[i];
        // The cast drops the fraction before the step is multiplied in, so the strip jumps instead
        // of sliding. At 0.5 seconds 4.5 becomes 4, and the strip rises four steps if there are
        // more than four rivals; the remainder starts it over after the last. It needs at least
        // one rival, since a remainder by zero throws.
        strip.AddComponent<Animator>().Clip = (o, time) =>
            o.Transform.LocalPosition = new Vector3(0, (int)(time * ShuffleFlipsPerSecond) % rivals.Length * MultiPlayerPage.PictureStep, 0);
        page.AllAiPics = strip;
        page.AiName = UiKit.Text(rival.Transform, "AiName", "", new Vector2(0, -15), new Vector2(340, 50), 36, Color.White, shadow: true);
        page.AiRank = RankBadge(rival.Transform, "AiRank");
        page.AiAmount = StakeLine(rival.Transform, "AiAmount");

        UiKit.Text(t, "Versus", "VS", new Vector2(0, 40), new Vector2(200, 120), 96, Palette.BusYellow, shadow: true);
        Image prize = UiKit.Box(t, "PrizeBar", new Vector2(0, -250), new Vector2(460, 84), Palette.Ink, 42);
        UiKit.Text(prize.Transform, "PrizeCaption", "PRIZE", new Vector2(-130, 2), new Vector2(160, 84), 32, Palette.Glass);
        UiKit.Coin(prize.Transform, "CoinIcon", new Vector2(-30, 0), 52);
        // Left-aligned in a box that begins at x = 0, so the figure starts just right of the coin
        // however many digits it has.
        page.TotalBetAmount = UiKit.Text(prize.Transform, "TotalBetAmount", "", new Vector2(100, 2), new Vector2(200, 84), 42, Palette.Coin, TextAlign.Left);
        page.LetsRaceBtn = ui.Button(t, "LetsRaceBtn", "LET'S RACE", new Vector2(0, -160), new Vector2(300, 80), Palette.Confirm, page.StartRace).GameObject;
        return page;
    }

    private static Image DriverCard(Transform parent, string name, Vector2 at, Color color)
    {
        Image card = UiKit.Box(parent, name, at, new Vector2(380, 420), color, 32, catchesPointer: true);
        (card.OutlineColor, card.OutlineWidth) = (Palette.Ink, 5);
        return card;
    }

    /// <summary>
    /// Placed 112 up with a radius of 94, the frame tops out at 206, just inside the card's half
    /// height of 210.
    /// </summary>
    private static Image PortraitFrame(Transform card, string name)
    {
        Image frame = UiKit.Circle(card, name, new Vector2(0, 112), FrameSize, Color.White);
        (frame.OutlineColor, frame.OutlineWidth) = (Palette.Ink, 5);
        return frame;
    }

    /// <summary>
    /// The returned label carries the given name itself, and the box behind it gets the suffix
    /// "Badge", so the two stay distinct. StakeLine does the same with "Line".
    /// </summary>
    private static Label RankBadge(Transform card, string name)
    {
        Image badge = UiKit.Box(card, name + "Badge", new Vector2(0, -80), new Vector2(200, 50), new Color(0, 0, 0, 80), 25);
        UiKit.Text(badge.Transform, "Caption", "RANK", new Vector2(-45, 1), new Vector2(100, 50), 26, Color.White);
        return UiKit.Text(badge.Transform, name, "", new Vector2(50, 1), new Vector2(90, 50), 30, Palette.Coin);
    }

    private static Label StakeLine(Transform card, string name)
    {
        Image line = UiKit.Box(card, name + "Line", new Vector2(0, -150), new Vector2(260, 56), Palette.Ink, 28);
        UiKit.Coin(line.Transform, "CoinIcon", new Vector2(-90, 0), 40);
        return UiKit.Text(line.Transform, name, "", new Vector2(20, 1), new Vector2(160, 56), 32, Color.White);
    }
}
