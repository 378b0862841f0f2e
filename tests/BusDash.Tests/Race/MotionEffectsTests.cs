/*
 * Runs real races in a headless host and samples positions, angles and colours before and after a
 * stretch of time to see whether an effect moves. The pause page has to animate while the race
 * clock stands still, whereas the boost markings have to stop with that clock. The badge test
 * merely looks for the object in both kinds of race.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.UI;
using BusDash.Kit.Motion;
using BusDash.Kit.Ui;
using BusDash.Race.Levels;
using BusDash.Tests.Support;

namespace BusDash.Tests.Race;

/// <summary>The motion effects where the game places them: the race pages' slide and fade, the boost zones' arrows and token, the level badge.</summary>
public sealed class MotionEffectsTests : IDisposable
{
    private readonly GameRunner game = new();

    private Transform Found(string name) => game.Engine.Find(name)!.Transform;

    [Fact]
    public void The_pause_page_slides_down_into_place_and_fades_its_dim_in_while_the_race_is_frozen_each_time_it_opens()
    {
        HeadlessHost host = RaceStart.FromCommandLine(game, 1);
        // The first round closes the page during its slide and the second lets it finish, so a
        // start position left over from the broken slide would show in round two.
        for (int showing = 0; showing < 2; showing++)
        {
            host.Click("PauseBtn");
            Transform card = Found("PausePage").Find("Panel")!;
            Image dim = Found("PausePage").Find("Dim")!.GameObject.GetComponent<Image>()!;
            // The scale is zero while the card still slides, so the slide can't depend on scaled
            // race time.
            Assert.Equal(0f, game.Engine.Clock.TimeScale);
            Assert.True(card.LocalPosition.Y > 950, $"showing {showing} starts above: {card.LocalPosition.Y}");
            Assert.True(dim.Color.A < 40, $"the dim starts clear: {dim.Color.A}");
            if (showing == 0)
            {
                // Closed before its slide has ended (as it settles, slowly enough to catch a button): the next showing starts over from above.
                host.RunFor(0.4);
                Assert.NotEqual(0f, card.LocalPosition.Y);
                // Proves that the close really interrupts the slide; had it ended already, the
                // second round would test nothing new.
                Assert.True(game.Engine.Tweens.IsTweening(card.GameObject));
                host.Click("ContinueBtn");
                host.Step(5);
                continue;
            }
            host.RunFor(PageMotion.SlideSeconds);
            // Compared exactly: the slide must end on its target and not just near it.
            Assert.Equal(Vector3.Zero, card.LocalPosition);
            Assert.Equal(Palette.Dim.A, dim.Color.A);
        }
    }

    [Fact]
    public void The_boost_arrows_flow_on_along_the_road_inside_their_strip_and_the_token_spins_with_the_race_clock()
    {
        HeadlessHost host = RaceStart.FromCommandLine(game, 2);
        Transform strip = Found("BoostArrows");
        Transform token = Found("BoostToken");
        float[] Along() => [.. strip.Children.Select(c => c.LocalPosition.Z)];

        float[] before = Along();
        float yaw = token.LocalEulerAngles.Y;
        host.RunFor(0.25);
        float[] after = Along();
        Assert.Equal(BoostMarkings.Chevrons, after.Length);
        Assert.All(after, z => Assert.InRange(z, -BoostMarkings.StripLength / 2, BoostMarkings.StripLength / 2));
        // A chevron that reaches the end of the strip starts again at the other end, so its Z
        // drops. In a quarter of a second at most one may do so; the others must have gained.
        int forward = before.Zip(after).Count(p => p.Second > p.First);
        Assert.True(forward >= BoostMarkings.Chevrons - 1, "all but a chevron that wrapped round moved on along the road");
        // A turn of 30 degrees in 0.25 s is 120 a second. Adding 360 before the modulo covers a
        // turn through zero: from 350 to 20 gives (20 - 350 + 360) % 360 = 30.
        Assert.Equal(30f, (token.LocalEulerAngles.Y - yaw + 360) % 360, 1);

        host.Click("PauseBtn");
        (yaw, before) = (token.LocalEulerAngles.Y, Along());
        // Half a second of host time passes while paused, and both values must be exactly as
        // before.
        host.RunFor(0.5);
        Assert.Equal(yaw, token.LocalEulerAngles.Y);
        Assert.Equal(before, Along());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_level_badge_stays_in_single_player_and_is_taken_away_in_a_multiplayer_race(bool multiplayer, bool shown)
    {
        RaceStart.FromCommandLine(game, 1, multiplayer);
        Assert.Equal(shown, game.Engine.Find("LevelBadge") is not null);
    }

    public void Dispose() => game.Dispose();
}
