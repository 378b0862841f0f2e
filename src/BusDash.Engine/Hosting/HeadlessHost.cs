using System.Globalization;
using BusDash.Engine.Core;
using BusDash.Engine.Input;

namespace BusDash.Engine.Hosting;

/// <summary>
/// Runs the real game loop with no window: every frame advances a simulated clock by a fixed
/// frame time, draws nothing, and takes input only from its script. Downloads in flight are waited
/// for before each frame, so the network's real delay costs no simulated time and runs repeat.
/// Tests drive it frame by frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double FrameTime = 1.0 / 60.0;

    public HeadlessHost(IGame game, LaunchOptions options, bool echoLog = false, IPlatformServices? platform = null)
    {
        Engine = GameLauncher.Launch(game, options, echoLog, platform);
    }

    public GameEngine Engine { get; }

    public ScriptedInput Input { get; } = new();

    /// <summary>Simulated seconds since launch.</summary>
    public double Time => Engine.Clock.RealTime;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.WaitForInFlight();
            Engine.Input.BeginFrame();
            Input.Poll(Engine.Input, Engine);
            Engine.Frame(FrameTime);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> more simulated seconds have passed.</summary>
    public void RunFor(double seconds)
    {
        double end = Time + seconds - FrameTime / 2;
        while (Time < end && !Engine.QuitRequested)
            Step();
    }

    /// <summary>Runs frames until the condition holds or <paramref name="maxSeconds"/> pass; reports whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        double end = Time + maxSeconds;
        while (!condition())
        {
            if (Time >= end || Engine.QuitRequested)
                return false;
            Step();
        }
        return true;
    }

    /// <summary>Clicks the named button as a player would (pointer over it, press, release) and lets the frames run.</summary>
    public void Click(string objectName)
    {
        Input.Add(new ScriptAction(Time, ScriptVerb.Click, objectName));
        Step(2);
    }

    /// <summary>Presses on the named object, moves the pointer by (<paramref name="dx"/>, <paramref name="dy"/>) reference pixels over <paramref name="seconds"/> and lets go; the frames run until it is let go.</summary>
    public void Drag(string objectName, float dx, float dy, double seconds)
    {
        Input.Add(new ScriptAction(Time, ScriptVerb.DragFrom, string.Create(CultureInfo.InvariantCulture, $"{objectName} {dx} {dy} {seconds}")));
        RunUntil(() => Input.IsIdle, seconds + 1);
        Step();
    }

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> over the named object (positive: away from the player).</summary>
    public void Scroll(string objectName, float notches)
    {
        Input.Add(new ScriptAction(Time, ScriptVerb.Scroll, string.Create(CultureInfo.InvariantCulture, $"{objectName} {notches}")));
        Step(2);
    }

    public void PressKey(Key key)
    {
        Input.Add(new ScriptAction(Time, ScriptVerb.Press, key.ToString()));
        Step(2);
    }

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> (positive scrolls up).</summary>
    public void Scroll(float notches)
    {
        Input.Add(new ScriptAction(Time, ScriptVerb.Wheel, notches.ToString(CultureInfo.InvariantCulture)));
        Step();
    }

    public void Type(string text)
    {
        Input.Add(new ScriptAction(Time, ScriptVerb.Type, text));
        Step();
    }

    public void Dispose() => Engine.Dispose();
}
