/*
 * Takes one race through keyboard, gamepad and pointer in turn and checks after each that either
 * the touch controls or the key hint is on show. The order matters, since each step starts from
 * what the previous device left behind.
 */
using System.Numerics;
using BusDash.Engine.Hosting;
using BusDash.Engine.Input;
using BusDash.Engine.UI;
using BusDash.Tests.Support;

namespace BusDash.Tests.Desktop;

/// <summary>The race's on-screen controls follow the device that drives: shown for the pointer, a key hint for the keyboard and the gamepad.</summary>
public sealed class OnScreenControlsTests : IDisposable
{
    private readonly GameRunner game = new();

    /// <summary>
    /// Being found is not enough: an object under a hidden parent counts as not shown.
    /// </summary>
    private bool Shown(string name) => game.Engine.Find(name) is { ActiveInHierarchy: true };

    private string Hint => game.Engine.Find("KeyHintText")!.GetComponent<Label>()!.Text;

    [Fact]
    public void The_controls_show_for_the_pointer_and_give_way_to_a_key_hint_for_the_keyboard_and_the_gamepad()
    {
        HeadlessHost host = RaceStart.FromCommandLine(game, 3);
        Assert.True(Shown("AccelerateBtn") && Shown("SteeringWheel") && Shown("SteerToggleBtn"));
        Assert.False(Shown("KeyHint"));

        host.Input.Add(new ScriptAction(host.Time, ScriptVerb.Hold, "Up 1"));
        host.Step(2);
        Assert.False(Shown("AccelerateBtn") || Shown("BrakeBtn") || Shown("SteeringWheel") || Shown("SteerToggleBtn"));
        Assert.True(Shown("KeyHint"));
        Assert.Contains("LEFT / RIGHT, A / D  STEER", Hint, StringComparison.Ordinal);
        // The hold lasts 1 s, so the key is up by now; letting go must not bring the controls
        // back.
        host.RunFor(1.5);
        Assert.True(Shown("KeyHint"));

        // The hint stays up but its text changes to the gamepad's.
        game.Engine.Input.SetAxis(GamepadAxis.RightTrigger, 1);
        host.Step();
        Assert.True(Shown("KeyHint"));
        Assert.Contains("TRIGGER", Hint, StringComparison.Ordinal);
        Assert.False(Shown("AccelerateBtn"));

        // The pointer report alone brings the controls back, before anything is clicked.
        game.Engine.Input.SetPointer(new Vector2(300, 400), false);
        host.Step();
        Assert.True(Shown("AccelerateBtn") && Shown("SteeringWheel"));
        Assert.False(Shown("KeyHint"));
        host.Click("AccelerateBtn");
        Assert.True(Shown("AccelerateBtn"));
    }

    public void Dispose() => game.Dispose();
}
