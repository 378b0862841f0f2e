/*
 * Plays short scripts against a bare engine and compares the key or focus state at each frame with
 * the times written in the script. `Run` moves the clock on in fixed frames and can be called
 * again to carry on from where it stopped, because the clock and the `ScriptedInput` are shared by
 * the whole test. Other checks cover the parser: which names it accepts, how it spells them and
 * which it refuses.
 */
using BusDash.Engine.Hosting;
using BusDash.Engine.Input;
using BusDash.Tests.Support;

namespace BusDash.Tests.Desktop;

/// <summary>Scripted key holds that overlap on one key, key names as a script may write them, and the scripted focus.</summary>
public sealed class ScriptedHoldTests : IDisposable
{
    private readonly EngineFixture f = new();
    private readonly ScriptedInput input = new();

    /// <summary>A sixteenth of a second adds up exactly, so a hold's end falls on a frame.</summary>
    private const double FrameTime = 0.0625;

    /// <summary>Runs frames up to <paramref name="seconds"/> of game time, noting every frame whether the key is down.</summary>
    private List<(double At, bool Down)> Run(Key key, double seconds)
    {
        var seen = new List<(double, bool)>();
        while (f.Engine.Clock.RealTime < seconds)
        {
            // The state is sampled after the poll and before the clock moves, so each sample
            // belongs to the time noted with it. An action due at 0.5 already shows in the sample
            // at 0.5.
            f.Engine.Input.BeginFrame();
            input.Poll(f.Engine.Input, f.Engine);
            seen.Add((f.Engine.Clock.RealTime, f.Engine.Input.IsKeyDown(key)));
            f.Engine.Frame(FrameTime);
        }
        return seen;
    }

    [Fact]
    public void The_script_tells_when_it_next_changes_the_input_for_a_window_that_waits()
    {
        foreach (ScriptAction action in ScriptedInput.Parse("0.5 hold Up 0.25\n2 press K"))
            input.Add(action);
        Assert.Equal(0.5, input.UntilNext(0));
        Run(Key.Up, 0.5625);
        // The last poll was at 0.5, and the clock now stands at 0.5625. The hold ends at 0.5 +
        // 0.25 = 0.75, which leaves 0.1875: a release counts as a change as well.
        Assert.Equal(0.1875, input.UntilNext(f.Engine.Clock.RealTime), 6);
        Run(Key.Up, 1);
        Assert.Equal(1, input.UntilNext(f.Engine.Clock.RealTime), 6);
        Run(Key.K, 2.0625);
        // The extra frames let the pressed K come up again; after that nothing is left and the
        // wait is infinite.
        Run(Key.K, 2.5);
        Assert.Equal(double.PositiveInfinity, input.UntilNext(f.Engine.Clock.RealTime));
    }

    /// <summary>
    /// The later end wins, not the later start: 0.125 + 1 = 1.125 outlasts 0.5 + 0.25 = 0.75 in the
    /// second row, but not 0.5 + 1 = 1.5 in the first. A short press during a hold must not release
    /// the key either.
    /// </summary>
    [Theory]
    [InlineData("0.125 hold Up 1\n0.5 hold Up 1", 0.125, 1.5)]
    [InlineData("0.125 hold Up 1\n0.5 hold up 0.25", 0.125, 1.125)]
    [InlineData("0.125 hold Up 1\n0.5 press UP", 0.125, 1.125)]
    [InlineData("0.125 hold W 0.25\n0.25 hold w 0.5", 0.125, 0.75)]
    public void A_key_held_twice_stays_down_until_the_later_hold_ends(string script, double from, double until)
    {
        Key key = script.Contains(" W ", StringComparison.Ordinal) ? Key.W : Key.Up;
        foreach (ScriptAction action in ScriptedInput.Parse(script))
            input.Add(action);
        List<(double At, bool Down)> seen = Run(key, 2.5);
        // The start counts as down and the end as up, so a hold until 1.125 reads as up in the
        // sample at 1.125.
        foreach ((double at, bool down) in seen)
            Assert.True(down == (at >= from && at < until), $"at {at:0.00} s the key is {(down ? "down" : "up")}");
    }

    [Fact]
    public void Key_names_are_matched_in_any_case_and_numbers_are_not_keys()
    {
        // The parsed actions carry the key's own spelling, whatever case the script used.
        Assert.Equal(
            [new(1, ScriptVerb.Press, "Escape"), new(2, ScriptVerb.Hold, "LeftShift 0.5"), new(3, ScriptVerb.Press, "F11")],
            ScriptedInput.Parse("1 press escape\n2 hold LEFTSHIFT 0.5\n3 press f11"));
        // .NET's enum parsing takes numbers as well as names, so "5" has to be refused separately.
        // "None" is turned down too.
        FormatException e = Assert.Throws<FormatException>(() => ScriptedInput.Parse("1 press 5"));
        Assert.Contains("unknown key '5'", e.Message, StringComparison.Ordinal);
        Assert.Contains("LeftShift", e.Message, StringComparison.Ordinal);
        Assert.Throws<FormatException>(() => ScriptedInput.Parse("1 press None"));
    }

    [Fact]
    public void A_script_can_take_the_windows_focus_away_and_give_it_back()
    {
        foreach (ScriptAction action in ScriptedInput.Parse("0.25 focus lost\n0.5 focus back"))
            input.Add(action);
        List<(double At, bool Focused)> seen = [];
        while (f.Engine.Clock.RealTime < 1)
        {
            input.Poll(f.Engine.Input, f.Engine);
            seen.Add((f.Engine.Clock.RealTime, f.Engine.Window.HasFocus));
            f.Engine.Frame(FrameTime);
        }
        // Both changes take effect in the very frame they are due: unfocused at 0.25, focused
        // again at 0.5.
        Assert.All(seen, s => Assert.Equal(s.At < 0.25 || s.At >= 0.5, s.Focused));
        Assert.Throws<FormatException>(() => ScriptedInput.Parse("1 focus away"));
    }

    public void Dispose() => f.Dispose();
}
