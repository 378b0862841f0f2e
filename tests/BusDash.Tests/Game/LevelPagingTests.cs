/*
 * Turns the level list by buttons, wheel notches and drags, and checks the page it comes to rest
 * on. OpenLevelPage starts from a saved progress, which also decides the starting page: progress 1
 * opens page 0, 12 opens page 2, and 16 opens page 0 again. After each movement AssertAt compares
 * the list's position, the page number, the arrows and the dots, so these four cannot drift apart
 * unnoticed. Pages count from 0 here, levels and dots from 1.
 */
using BusDash.Engine.Hosting;
using BusDash.Engine.UI;
using BusDash.Frontend;
using BusDash.Frontend.Pages;
using BusDash.Kit;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Game;

/// <summary>The level page's list turned by its arrows, the mouse wheel and a drag, and the list positions it lands on.</summary>
public sealed class LevelPagingTests : IDisposable
{
    /// <summary>
    /// Taken from the page itself, so the tests follow when the offsets change.
    /// </summary>
    private static readonly float[] Positions = LevelSelectionPage.PageOffsets;

    private readonly GameRunner game = new();

    private float ListX => game.Engine.Find("LevelsParent")!.Transform.LocalPosition.X;

    private bool Shown(string name) => MenuVisit.IsShown(game, name);

    private HeadlessHost OpenLevelPage(int unlocked)
    {
        HeadlessHost host = MenuVisit.Returning(game, () => GameRun.Prefs.SetInt("LEVELSUNLOCK", unlocked));
        host.Click("SinglePlayerBtn");
        return host;
    }

    /// <summary>The list stands at the position of <paramref name="page"/>, the page buttons say where it can go, and the page's dot is lit.</summary>
    private void AssertAt(int page)
    {
        Assert.Equal(Positions[page], ListX);
        Assert.Equal(page, LevelSelectionPage.Obj!.ShownPage);
        // The first page has no way back and the last no way on, so each hides one arrow.
        Assert.Equal((page > 0, page < Positions.Length - 1), (Shown("LevelsPrevPageBtn"), Shown("LevelsNextPageBtn")));
        Assert.All(Enumerable.Range(0, Positions.Length), p =>
            Assert.Equal(p == page, game.Engine.Find("PageDot" + (p + 1))!.GetComponent<Image>()!.Color.A == 255));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_list_position_shows_its_five_levels_whole_and_nothing_of_the_others(int page)
    {
        // Progress 16 starts on page 0, so as many clicks on the arrow as the page number lead to
        // that page.
        HeadlessHost host = OpenLevelPage(16);
        AssertAt(0);
        for (int turn = 0; turn < page; turn++)
            host.Click("LevelsNextPageBtn");
        AssertAt(page);

        RectF window = Rect("LevelsViewport");
        for (int level = 1; level <= MenuScene.LevelCount; level++)
        {
            RectF button = Rect("Level" + level);
            RectF seen = window.Intersect(button);
            float seenShare = seen.Width * seen.Height / (button.Width * button.Height);
            // Whole-number division gives the level's page: level 5 is on 0, level 6 on 1. The
            // share of the button's area in sight must be exactly 1 there and 0 elsewhere, so a
            // sliver of a neighbouring page fails.
            Assert.True((level - 1) / 5 == page ? seenShare == 1 : seenShare == 0, $"level {level} at list position {page}: {seenShare:P1} of it in sight");
        }
    }

    [Theory]
    [InlineData(1, new[] { -1f }, 1)]
    [InlineData(1, new[] { -1f, -1f, -1f }, 2)]
    [InlineData(1, new[] { 1f }, 0)]
    [InlineData(15, new[] { 1f }, 1)]
    [InlineData(15, new[] { 2f }, 0)]
    [InlineData(16, new[] { 1f }, 0)]
    [InlineData(16, new[] { -1f }, 1)]
    [InlineData(1, new[] { -0.5f, -0.5f }, 1)]
    [InlineData(1, new[] { -0.5f, 0.5f, -0.5f }, 0)]
    [InlineData(12, new[] { 1f, 1f }, 0)]
    public void Each_wheel_notch_turns_the_list_a_page_towards_the_player_on_and_away_back(int unlocked, float[] notches, int page)
    {
        HeadlessHost host = OpenLevelPage(unlocked);
        // A negative notch turns on, a positive one back, and turns stop at either end. Part
        // notches add up: -0.5 twice turns one page, while -0.5, 0.5, -0.5 sums to -0.5 and turns
        // none.
        foreach (float notch in notches)
            host.Scroll("LevelsViewport", notch);
        AssertAt(page);
    }

    [Theory]
    [InlineData(1, -300f, 1.0, 0)]
    [InlineData(1, -700f, 1.0, 1)]
    [InlineData(1, -150f, 0.1, 1)]
    [InlineData(1, 400f, 0.3, 0)]
    [InlineData(1, -1900f, 0.8, 2)]
    [InlineData(7, 150f, 0.1, 0)]
    [InlineData(7, -150f, 0.1, 2)]
    [InlineData(7, 300f, 1.0, 1)]
    [InlineData(15, -400f, 0.2, 2)]
    [InlineData(15, 700f, 1.0, 1)]
    [InlineData(16, -400f, 0.2, 1)]
    public void A_drag_pulls_the_list_and_it_glides_to_the_nearest_page_or_after_a_flick_to_the_next(int unlocked, float dx, double seconds, int page)
    {
        HeadlessHost host = OpenLevelPage(unlocked);
        int from = LevelSelectionPage.Obj!.ShownPage;
        // The middle level of the page in sight: 3, 8 or 13.
        int pressed = from * 5 + 3;
        int levelBefore = SceneHandover.CurrentLevel;

        host.Drag("Level" + pressed, dx, 0, seconds);
        // Just after the release the list is still on its way, even where a pull past the first
        // page returns to it; the second that follows lets it settle. A slow -300 falls back to
        // page 0, while a quick -150 in 0.1 seconds turns the page.
        Assert.NotEqual(Positions[page], ListX);
        host.RunFor(1);

        AssertAt(page);
        Assert.False(Shown("UpgradePage"), "the drag clicked the level it started on");
        Assert.Equal(levelBefore, SceneHandover.CurrentLevel);
    }

    [Fact]
    public void A_press_that_hardly_moves_is_still_a_click()
    {
        HeadlessHost host = OpenLevelPage(1);
        // A movement of 5 by 3 counts as a shaking hand, not a drag, so the level is still chosen.
        host.Drag("Level1", 5, 3, 0.2);
        Assert.True(Shown("UpgradePage"));
        Assert.Equal(1, SceneHandover.CurrentLevel);
    }

    [Fact]
    public void With_level_12_open_a_drag_back_reaches_the_first_level()
    {
        HeadlessHost host = OpenLevelPage(12);
        AssertAt(2);
        // Each pull of 700 turns one page back, from 2 to 1 and then to 0, and starts on a level
        // that is in sight at that moment.
        host.Drag("Level13", 700, 0, 0.6);
        host.RunFor(1);
        host.Drag("Level8", 700, 0, 0.6);
        host.RunFor(1);
        AssertAt(0);

        host.Click("Level1");
        Assert.Equal(1, SceneHandover.CurrentLevel);
        Assert.True(Shown("UpgradePage"));
    }

    /// <summary>
    /// Throws when the object has no rectangle, so a missing button cannot pass as an unseen one.
    /// </summary>
    private RectF Rect(string name) => UiTree.RectOf(game.Engine.Find(name)!, game.Engine.Ui.WindowSize)!.Value;

    public void Dispose() => game.Dispose();
}
