/*
 * Runs the motion components in an EngineFixture scene and compares positions, colours and offsets
 * with worked numbers after a set stretch of engine time. A test builds its object, sets the
 * component's fields, shows the object if it is a UI element, and then advances the clock through
 * f.Seconds or f.Frames before reading the result. The test framework makes a new instance for
 * each case, so the fixture and its clock start fresh and Dispose ends them.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Render;
using BusDash.Engine.UI;
using BusDash.Kit.Motion;
using BusDash.Kit.Ui;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

/// <summary>The slide-in, the fade, the scrolling strip and the spin on small fixtures, where the exact numbers show.</summary>
public sealed class MotionComponentTests : IDisposable
{
    private readonly EngineFixture f = new();

    /// <summary>
    /// The box is handed back inactive, so that a test can add a handler and set its fields before
    /// SetActive(true) gives the first showing. The rest argument is the position the slides must
    /// return to.
    /// </summary>
    private GameObject Element(Vector2 rest)
    {
        GameObject canvas = UiKit.Canvas(f.Scene, "c", 0);
        Image box = UiKit.Box(canvas.Transform, "Box", rest, new Vector2(100, 100), Color.Hex("#336699"));
        box.GameObject.SetActive(false);
        return box.GameObject;
    }

    [Theory]
    [InlineData(eMOVE_MODE.Up, 0, 1000)]
    [InlineData(eMOVE_MODE.Down, 0, -1000)]
    [InlineData(eMOVE_MODE.Left, -1000, 0)]
    [InlineData(eMOVE_MODE.Right, 1000, 0)]
    public void Each_side_starts_the_slide_1000_units_off_after_its_delay_it_eases_back_to_rest(eMOVE_MODE mode, float dx, float dy)
    {
        GameObject box = Element(new Vector2(120, -40));
        MoveEffectHandler move = box.AddComponent<MoveEffectHandler>();
        (move._moveMode, move.moveTime, move.moveDelay) = (mode, 0.5f, 0.2f);

        box.SetActive(true);
        // For Left with a rest of (120, -40) the start is (-880, -40), and it must be in place as
        // soon as the box is shown, without a frame in between.
        Vector3 start = new(120 + dx, -40 + dy, 0);
        Assert.Equal(start, box.Transform.LocalPosition);
        // 0.15 s is still inside the 0.2 s delay. The next 0.6 s bring the total to 0.75 s, past
        // the delay and slide together at 0.7 s, so the box must sit exactly at rest.
        f.Seconds(0.15);
        Assert.Equal(start, box.Transform.LocalPosition);
        f.Seconds(0.6);
        Assert.Equal(new Vector3(120, -40, 0), box.Transform.LocalPosition);
    }

    /// <summary>An element resting at the origin once took the point its cut-off slide had reached for its resting place.</summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(120, -40)]
    public void The_resting_place_is_taken_on_the_first_showing_and_a_showing_cut_off_mid_slide_does_not_move_it(float x, float y)
    {
        GameObject box = Element(new Vector2(x, y));
        MoveEffectHandler move = box.AddComponent<MoveEffectHandler>();
        (move._moveMode, move.moveTime) = (eMOVE_MODE.Left, 0.5f);
        box.SetActive(true);
        // 0.2 s of a 0.5 s slide leaves the box part of the way, which is the state the hiding
        // below cuts off.
        f.Seconds(0.2);
        Assert.NotEqual(x, box.Transform.LocalPosition.X);

        box.SetActive(false);
        box.SetActive(true);
        // The second slide starts 1000 units from the first resting place. Had the rest been taken
        // again from the interrupted position, this X would be off by the distance still to go.
        Assert.Equal(x - 1000, box.Transform.LocalPosition.X);
        f.Seconds(0.6);
        Assert.Equal(new Vector3(x, y, 0), box.Transform.LocalPosition);
        Assert.Equal(new Vector3(x, y, 0), move._InitialPosition);
    }

    [Theory]
    [InlineData(eFADE_MODE.FadeIn, 1f, 0f)]
    [InlineData(eFADE_MODE.FadeIn, 0.6f, 0f)]
    [InlineData(eFADE_MODE.fadeOut, 0.25f, 1f)]
    [InlineData(eFADE_MODE.fadeOut, 0f, 1f)]
    public void A_fade_starts_from_its_mode_at_once_waits_its_delay_and_ends_at_its_amount_keeping_the_colour(eFADE_MODE mode, float amount, float from)
    {
        GameObject box = Element(Vector2.Zero);
        Image image = box.GetComponent<Image>()!;
        FadeEffectHandler fade = box.AddComponent<FadeEffectHandler>();
        (fade._fademode, fade.fadeAmount, fade.fadeTime, fade.fadeDelay) = (mode, amount, 0.5f, 0.2f);

        // The second showing starts with the alpha the first one left at its amount, so it passes
        // only if each showing sets the mode's starting alpha again.
        for (int showing = 0; showing < 2; showing++)
        {
            box.SetActive(true);
            Assert.Equal(from, image.Color.Alpha, 2);
            f.Seconds(0.15);
            Assert.Equal(from, image.Color.Alpha, 2);
            // The total is now 0.45 s: the 0.2 s delay and half of the 0.5 s fade. With fadeOut to
            // 0.25 the alpha should be near (1 + 0.25) / 2 = 0.625, compared to one decimal to
            // allow for frame steps.
            f.Seconds(0.3);
            Assert.Equal((from + amount) / 2, image.Color.Alpha, 1);
            f.Seconds(0.3);
            Assert.Equal(amount, image.Color.Alpha, 2);
            // Copying the current alpha into the expected colour leaves only red, green and blue
            // to compare.
            Assert.Equal(Color.Hex("#336699") with { A = image.Color.A }, image.Color);
            box.SetActive(false);
        }
    }

    [Fact]
    public void A_slide_and_a_fade_on_one_element_both_run_to_their_end()
    {
        GameObject box = Element(new Vector2(50, 50));
        MoveEffectHandler move = box.AddComponent<MoveEffectHandler>();
        (move._moveMode, move.moveTime) = (eMOVE_MODE.Down, 0.4f);
        // The fade mode is left at its default, which does not matter here because both modes end
        // at fadeAmount.
        FadeEffectHandler fade = box.AddComponent<FadeEffectHandler>();
        (fade.fadeAmount, fade.fadeTime) = (1f, 0.4f);
        box.SetActive(true);
        f.Seconds(0.5);
        Assert.Equal(new Vector3(50, 50, 0), box.Transform.LocalPosition);
        Assert.Equal(1f, box.GetComponent<Image>()!.Color.Alpha);
    }

    [Theory]
    [InlineData(false, true, false, -2.5f, 0f)]
    [InlineData(false, false, false, 2.5f, 0f)]
    [InlineData(true, false, true, 0f, -2.5f)]
    [InlineData(true, false, false, 0f, 2.5f)]
    public void The_arrow_strip_scrolls_its_offset_with_the_running_time(bool front, bool toLeft, bool backward, float x, float y)
    {
        GameObject strip = f.Engine.CreateObject("Strip");
        TiledStrip pattern = strip.AddComponent<TiledStrip>();
        for (int i = 0; i < 4; i++)
            f.Engine.CreateObject("Mark", strip.Transform);
        pattern.Length = 8;
        ArrowPanelAnimation scroll = strip.AddComponent<ArrowPanelAnimation>();
        (scroll.front, scroll.ToLeft, scroll.backward) = (front, toLeft, backward);

        // The offset runs at one unit a second, so 2.5 s give 2.5 in size. With front set the
        // strip scrolls along Y and backward makes it negative; otherwise it scrolls along X and
        // ToLeft does. The other axis stays at 0.
        f.Seconds(2.5);
        Assert.Equal(x, pattern.TextureOffset.X, 3);
        Assert.Equal(y, pattern.TextureOffset.Y, 3);
        Assert.Equal(front ? y : x, scroll.offset, 3);
    }

    [Fact]
    public void Moving_the_pattern_a_whole_period_puts_every_mark_where_its_neighbour_was_and_marks_shrink_at_the_ends()
    {
        GameObject strip = f.Engine.CreateObject("Strip");
        TiledStrip pattern = strip.AddComponent<TiledStrip>();
        pattern.Length = 8;
        for (int i = 0; i < 4; i++)
            f.Engine.CreateObject("Mark", strip.Transform);
        Transform Mark(int i) => strip.Transform.GetChild(i);

        f.Frames(1);
        // Four marks on a length of 8 stand 2 apart, each in the middle of its share: -4 + 2 * (i
        // + 0.5) gives -3, -1, 1 and 3.
        Assert.Equal([-3f, -1f, 1f, 3f], [.. Enumerable.Range(0, 4).Select(i => Mark(i).LocalPosition.Z)]);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(Vector3.One, Mark(i).LocalScale));

        // An offset of -1 moves the marks one spacing, 2 units, towards positive Z. The last would
        // reach 5, beyond the end at 4, and comes round by the length of 8 to -3.
        pattern.TextureOffset = new Vector2(0, -1);
        f.Frames(1);
        Assert.Equal([-1f, 1f, 3f, -3f], [.. Enumerable.Range(0, 4).Select(i => Mark(i).LocalPosition.Z)]);

        // An offset of -1.25 is a shift of 2.5, taking mark 2 from 1 to 3.5. Only 0.5 is left
        // before the end at 4 and its scale is 0.5, while mark 1 at 1.5 keeps its full size.
        pattern.TextureOffset = new Vector2(0, -1.25f);
        f.Frames(1);
        Assert.Equal(3.5f, Mark(2).LocalPosition.Z, 4);
        Assert.Equal(0.5f, Mark(2).LocalScale.X, 4);
        Assert.Equal(Vector3.One, Mark(1).LocalScale);
    }

    [Fact]
    public void Rotate_turns_by_its_rates_times_speed_a_second_on_the_scaled_clock()
    {
        GameObject coin = f.Engine.CreateObject("Coin");
        Rotate spin = coin.AddComponent<Rotate>();
        (spin.xRotation, spin.yRotation, spin.zRotation, spin.speed) = (0, 90, 10, 2);
        f.Frames(1);
        // Measured after one frame, so that any turn made in that frame does not count towards the
        // second that follows.
        Vector3 start = coin.Transform.LocalEulerAngles;
        f.Seconds(1);
        // Rate times speed times one second: 90 * 2 = 180 degrees about Y and 10 * 2 = 20 about Z.
        Assert.Equal(180f, coin.Transform.LocalEulerAngles.Y - start.Y, 2);
        Assert.Equal(20f, coin.Transform.LocalEulerAngles.Z - start.Z, 2);
        f.Engine.Clock.TimeScale = 0;
        Vector3 held = coin.Transform.LocalEulerAngles;
        f.Seconds(1);
        Assert.Equal(held, coin.Transform.LocalEulerAngles);
    }

    public void Dispose() => f.Dispose();
}
