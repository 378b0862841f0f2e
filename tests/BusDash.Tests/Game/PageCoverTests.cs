/*
 * Tests the cover in two ways: by asking the UI what lies at the centre of each active menu
 * button, and by clicking one button before and after the stake page is closed. Both tests start
 * from a returning player's menu and open the stake page with its own button. ButtonsUnder gathers
 * the buttons to probe, and IsUnder climbs from whatever was hit to learn whether the stake page
 * took it.
 */
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.UI;
using BusDash.Tests.Support;

namespace BusDash.Tests.Game;

/// <summary>Pages that open over other pages hide them and take the clicks meant for them.</summary>
public sealed class PageCoverTests : IDisposable
{
    private readonly GameRunner game = new();

    private bool Shown(string name) => MenuVisit.IsShown(game, name);

    [Fact]
    public void The_stake_page_over_the_main_menu_leaves_none_of_the_menus_buttons_in_reach()
    {
        HeadlessHost host = MenuVisit.Returning(game);
        host.Click("StakeRaceBtn");
        Assert.True(Shown("SelectMultiLevel") && Shown("MainMenu"), "the stake page did not open over the main menu");

        List<Button> buttons = [.. ButtonsUnder(game.Engine.Find("MainMenu")!.Transform)];
        // Assert.All passes on an empty list, so this floor keeps the test from succeeding with
        // nothing probed.
        Assert.True(buttons.Count >= 8, $"only {buttons.Count} buttons on the main menu");
        Assert.All(buttons, button =>
        {
            RectF rect = UiTree.RectOf(button.GameObject, game.Engine.Ui.WindowSize)!.Value;
            Assert.True(IsUnder(game.Engine.Ui.HitTest(rect.Center), "SelectMultiLevel"), $"{button.GameObject.Name} is in reach through the stake page");
        });
    }

    [Fact]
    public void A_click_on_a_menu_button_under_the_stake_page_does_nothing_and_reaches_it_once_the_page_is_gone()
    {
        HeadlessHost host = MenuVisit.Returning(game);
        host.Click("StakeRaceBtn");
        host.Click("RateUsBtn");
        Assert.False(Shown("RatePage"), "the rate button was clicked through the stake page");
        Assert.True(Shown("SelectMultiLevel"));

        // Repeating the click with the page gone shows that the cover stopped the first one, not a
        // dead button.
        host.Click("MultiBackBtn");
        host.Click("RateUsBtn");
        Assert.True(Shown("RatePage"), "the rate button does not open its page from the main menu");
    }

    private static IEnumerable<Button> ButtonsUnder(Transform parent)
    {
        foreach (Transform child in parent.Children)
        {
            // Skipping an inactive object also skips all below it, which cannot be active in the
            // hierarchy either.
            if (!child.GameObject.ActiveInHierarchy)
                continue;
            if (child.GameObject.GetComponent<Button>() is Button button)
                yield return button;
            foreach (Button inner in ButtonsUnder(child))
                yield return inner;
        }
    }

    private static bool IsUnder(GameObject? hit, string page)
    {
        // The climb starts at the hit object itself, so hitting the page's own root counts. A null
        // hit skips the loop and gives false.
        for (Transform? t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.Name == page)
                return true;
        }
        return false;
    }

    public void Dispose() => game.Dispose();
}
