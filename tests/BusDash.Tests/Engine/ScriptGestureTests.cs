using BusDash.Platform;

namespace BusDash.Tests.Engine;

/// <summary>The script verbs that drag from an object and turn the wheel over one.</summary>
public sealed class ScriptGestureTests
{
    [Fact]
    public void Drags_and_wheel_turns_parse_with_their_numbers()
    {
        List<ScriptAction> actions = ScriptedInput.Parse("2 drag Level3 -500 0 0.4\n3 scroll LevelsViewport -1.5\n");
        Assert.Equal([new(2, ScriptVerb.Drag, "Level3 -500 0 0.4"), new(3, ScriptVerb.Scroll, "LevelsViewport -1.5")], actions);
    }

    [Theory]
    [InlineData("1 drag Level3 -500 0")]
    [InlineData("1 drag Level3 far 0 1")]
    [InlineData("1 drag Level3 -500 0 -1")]
    [InlineData("1 drag Level3 NaN 0 1")]
    [InlineData("1 scroll LevelsViewport")]
    [InlineData("1 scroll LevelsViewport lots")]
    [InlineData("1 scroll LevelsViewport 1 2")]
    public void A_drag_or_wheel_turn_without_its_numbers_is_refused_with_its_line(string line)
    {
        FormatException e = Assert.Throws<FormatException>(() => ScriptedInput.Parse("0 click A\n" + line + "\n"));
        Assert.Contains("line 2", e.Message);
    }
}
