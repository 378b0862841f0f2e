/*
 * Measures whether the toast overlaps a usable button on the menu pages, in a race and on the
 * level-complete page. A test first steers the headless game to a page, then ButtonsUnderAToast
 * shows a toast there, walks the UI tree and returns the names of the covered buttons. An empty
 * list passes, and a failure names the buttons in the way.
 */
using System.Numerics;
using BusDash.Engine.Hosting;
using BusDash.Engine.UI;
using BusDash.Framework;
using BusDash.Race;
using BusDash.Tests.Support;

namespace BusDash.Tests.Game;

/// <summary>The toast shows along the bottom edge of the window, where it covers none of the buttons of the page under it.</summary>
public sealed class ToastPlaceTests : IDisposable
{
    private readonly GameRunner game = new();

    /// <summary>Shows a toast and names the buttons on screen that it covers.</summary>
    private List<string> ButtonsUnderAToast(HeadlessHost host)
    {
        AdManager.instance!.ShowToast("Video not ready to display");
        host.Step(2);
        // Without a toast up, the empty list would prove nothing.
        Assert.Equal("Video not ready to display", Toast.instance!.Current);
        Vector2 window = game.Engine.Ui.WindowSize;
        RectF toast = UiTree.RectOf(game.Engine.Find("ToastPill")!, window)!.Value;
        var covered = new List<string>();
        UiTree.Walk(game.Engine, window, (go, rect, _) =>
        {
            // The overlap must have both width and height, so a button that merely shares an edge
            // with the toast is not counted. Inactive or disabled buttons are passed over.
            if (go.GetComponent<Button>() is { IsActiveAndEnabled: true } && rect.Intersect(toast) is { Width: > 0, Height: > 0 })
                covered.Add(go.Name);
        });
        return covered;
    }

    [Theory]
    [InlineData]
    [InlineData("StoreBtn")]
    [InlineData("StakeRaceBtn")]
    [InlineData("SettingsBtn")]
    [InlineData("SinglePlayerBtn")]
    [InlineData("SinglePlayerBtn", "Level1")]
    public void On_the_menu_pages_the_toast_covers_no_button(params string[] clicks)
    {
        HeadlessHost host = MenuVisit.Returning(game);
        foreach (string button in clicks)
        {
            // The clicks build on each other: Level1 is clicked on the page that SinglePlayerBtn
            // opened a second earlier.
            host.Click(button);
            host.RunFor(1);
        }
        Assert.Empty(ButtonsUnderAToast(host));
    }

    [Fact]
    public void In_a_race_and_on_the_level_complete_page_the_toast_covers_no_button()
    {
        HeadlessHost host = RaceStart.FromMenu(game);
        host.RunFor(2);
        Assert.Empty(ButtonsUnderAToast(host));
        RaceStart.IntoFinish(host, IngameManager.Obj!._player!);
        host.RunFor(2);
        // Makes sure the finish has brought up the level-complete page, so that the second check
        // does not measure the race screen again.
        Assert.True(MenuVisit.IsShown(game, "CompleteVideoBtn"));
        Assert.Empty(ButtonsUnderAToast(host));
    }

    public void Dispose() => game.Dispose();
}
