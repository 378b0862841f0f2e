/*
 * Checks how wheel and drag lines are parsed, which bad lines are refused by number, and that a
 * wheel turn reaches InputState for a single frame. The last test drives ScriptedInput and
 * InputState by hand, without running engine frames.
 */
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Input;
using BusDash.Engine.Logging;
using BusDash.Engine.Settings;

namespace BusDash.Tests.Engine;

/// <summary>The script verbs that turn the mouse wheel and drag the pointer.</summary>
public sealed class ScrollScriptTests
{
    [Fact]
    public void Wheel_and_drag_lines_parse_to_their_actions()
    {
        // Fractions and negative numbers are kept as written, and the space at the end of the
        // third line is dropped.
        List<ScriptAction> actions = ScriptedInput.Parse("1 wheel -2.5\n2 drag ServiceList 0 150 0.2\n3 drag Rows -10.5 -40 0.1 \n");
        Assert.Equal(
            [new(1, ScriptVerb.Wheel, "-2.5"), new(2, ScriptVerb.DragFrom, "ServiceList 0 150 0.2"), new(3, ScriptVerb.DragFrom, "Rows -10.5 -40 0.1")],
            actions);
    }

    /// <summary>
    /// Scroll wants a name and a number, so a lone word or a lone NaN is refused. The second script
    /// shows that valid lines before the bad one are counted.
    /// </summary>
    [Theory]
    [InlineData("1 scroll up\n", "line 1")]
    [InlineData("1 wheel 1\n2 drag ServiceList 10\n", "line 2")]
    [InlineData("1 drag ServiceList ten 10\n", "line 1")]
    [InlineData("1 scroll NaN\n", "line 1")]
    public void A_bad_scroll_or_drag_line_is_named(string script, string line)
    {
        FormatException e = Assert.Throws<FormatException>(() => ScriptedInput.Parse(script));
        Assert.Contains(line, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_wheel_turn_lasts_one_frame()
    {
        var input = new ScriptedInput();
        var state = new InputState();
        using var engine = new GameEngine(new EngineServices(new DebugLog(null, false, () => 0), new SettingsStore(null, new DebugLog(null, false, () => 0)), new GameRandom(0), new Support.FixedPlatform()));
        // Time 0 makes the action due at the first poll.
        input.Add(new ScriptAction(0, ScriptVerb.Wheel, "3"));
        state.BeginFrame();
        input.Poll(state, engine);
        Assert.Equal(3, state.WheelDelta);
        // BeginFrame takes back the turn of the frame before. The second poll must not add it
        // again, although the engine's clock has not moved.
        state.BeginFrame();
        input.Poll(state, engine);
        Assert.Equal(0, state.WheelDelta);
        // The script is idle once its one action has been played.
        Assert.True(input.IsIdle);
    }
}
