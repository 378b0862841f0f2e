using System.Globalization;
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Input;
using BusDash.Engine.UI;

namespace BusDash.Engine.Hosting;

/// <summary>
/// Input played from a script at given times of unscaled game time: clicks on buttons by object name,
/// key presses and holds, typed text, drags and wheel turns (between points of the window or from a
/// named object), the window's focus going and coming back. A click moves the pointer over the button
/// and presses and releases it over two frames, so it reaches the button the way a player's click does;
/// a drag presses at its start, moves steadily, is held a frame at its end and lets go.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<ScriptAction> queue = [];

    /// <summary>Each key held by the script, once, until the latest end of the holds and presses that overlap on it.</summary>
    private readonly List<(Key Key, double Until)> held = [];
    private (Vector2 Position, int FramesLeft)? click;
    private Gesture? drag;

    /// <summary>A drag under way, in window pixels: pressed at <paramref name="From"/> at <paramref name="Start"/>, at <paramref name="To"/> after <paramref name="Seconds"/>.</summary>
    private sealed record Gesture(Vector2 From, Vector2 To, double Start, double Seconds, bool AtEnd = false);

    public void Add(ScriptAction action)
    {
        int i = queue.FindIndex(a => a.At > action.At);
        queue.Insert(i < 0 ? queue.Count : i, action);
    }

    public bool IsIdle => queue.Count == 0 && held.Count == 0 && click is null && drag is null;

    /// <summary>
    /// Seconds from <paramref name="now"/> (unscaled game time) until the script next changes the
    /// input: none while a click or a drag is under way; until the next action or the end of a hold;
    /// never, once everything is played.
    /// </summary>
    public double UntilNext(double now)
    {
        if (click is not null || drag is not null)
            return 0;
        double next = queue.Count > 0 ? queue[0].At : double.PositiveInfinity;
        foreach ((_, double until) in held)
            next = Math.Min(next, until);
        return Math.Max(0, next - now);
    }

    /// <summary>Parses a script: one action a line as "SECONDS VERB ARGS"; '#' starts a comment.</summary>
    public static List<ScriptAction> Parse(string text)
    {
        var actions = new List<ScriptAction>();
        string[] lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].Split('#')[0].Trim();
            if (line.Length == 0)
                continue;
            string[] parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3 || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double at) || at < 0)
                throw new FormatException($"script line {n + 1}: expected 'SECONDS VERB ARGUMENT', got '{line}'.");
            actions.Add(parts[1] switch
            {
                "click" => new ScriptAction(at, ScriptVerb.Click, parts[2]),
                "press" => new ScriptAction(at, ScriptVerb.Press, KeyArg(parts[2], n)),
                "hold" => Hold(at, parts[2], n),
                "type" => new ScriptAction(at, ScriptVerb.Type, parts[2]),
                "drag" when StartsWithNumber(parts[2]) => new ScriptAction(at, ScriptVerb.Drag, Numbers(parts[2], 5, n, "drag X1 Y1 X2 Y2 SECONDS")),
                "drag" => Named(at, ScriptVerb.DragFrom, parts[2], 3, "drag NAME DX DY SECONDS", n),
                "wheel" => new ScriptAction(at, ScriptVerb.Wheel, Numbers(parts[2], 1, n, "wheel NOTCHES")),
                "scroll" => Named(at, ScriptVerb.Scroll, parts[2], 1, "scroll NAME NOTCHES", n),
                "focus" => parts[2] is "lost" or "back"
                    ? new ScriptAction(at, ScriptVerb.Focus, parts[2])
                    : throw new FormatException($"script line {n + 1}: expected 'focus lost' or 'focus back'."),
                _ => throw new FormatException($"script line {n + 1}: unknown verb '{parts[1]}' (click, press, hold, type, drag, wheel, scroll, focus)."),
            });
        }
        return actions;
    }

    public void Poll(InputState state, GameEngine engine)
    {
        double now = engine.Clock.RealTime;
        if (click is (Vector2 position, int framesLeft))
        {
            state.SetPointer(position, framesLeft > 1);
            click = framesLeft > 1 ? (position, framesLeft - 1) : null;
            return;
        }
        for (int i = held.Count - 1; i >= 0; i--)
        {
            if (now >= held[i].Until)
            {
                state.SetKey(held[i].Key, false);
                held.RemoveAt(i);
            }
        }
        // Holds end on time during a drag; the next actions wait for it to be let go.
        if (drag is Gesture gesture)
        {
            Move(gesture, state, now);
            return;
        }
        while (queue.Count > 0 && queue[0].At <= now)
        {
            ScriptAction action = queue[0];
            queue.RemoveAt(0);
            if (Run(action, state, engine, now))
                return;
        }
    }

    /// <summary>Starts an action; true when it takes the rest of this frame (a click).</summary>
    private bool Run(ScriptAction action, InputState state, GameEngine engine, double now)
    {
        switch (action.Verb)
        {
            case ScriptVerb.Click:
                if (FindClickable(engine, action.Argument) is not RectF rect)
                {
                    engine.Log.Error($"script: no visible object '{action.Argument}' to click");
                    return false;
                }
                state.SetPointer(rect.Center, true);
                click = (rect.Center, 1);
                return true;
            case ScriptVerb.Press:
                Hold(state, Enum.Parse<Key>(action.Argument), now);
                return false;
            case ScriptVerb.Hold:
                string[] parts = action.Argument.Split(' ');
                Hold(state, Enum.Parse<Key>(parts[0]), now + double.Parse(parts[1], CultureInfo.InvariantCulture));
                return false;
            case ScriptVerb.Focus:
                engine.Window.ReportFocus(action.Argument == "back");
                return false;
            case ScriptVerb.Drag:
                float[] d = ParseNumbers(action.Argument);
                Vector2 window = engine.Ui.WindowSize;
                drag = new Gesture(new Vector2(d[0], d[1]) * window, new Vector2(d[2], d[3]) * window, now, d[4]);
                state.SetPointer(drag.From, true);
                return true;
            case ScriptVerb.DragFrom or ScriptVerb.Scroll:
                return Point(action, state, engine, now);
            case ScriptVerb.Wheel:
                state.AddWheel(ParseNumbers(action.Argument)[0]);
                return false;
            default:
                state.AddText(action.Argument);
                return false;
        }
    }

    /// <summary>Puts the key down until <paramref name="until"/>; a key already held stays down until the later of the two ends.</summary>
    private void Hold(InputState state, Key key, double until)
    {
        state.SetKey(key, true);
        int i = held.FindIndex(h => h.Key == key);
        if (i < 0)
            held.Add((key, until));
        else
            held[i] = (key, Math.Max(held[i].Until, until));
    }

    /// <summary>The names a script may give a key, as the help lists them; matched without regard to case.</summary>
    public static IReadOnlyList<string> KeyNames =>
    [
        "A-Z", "D0-D9 (the digits)", "F1-F12", "Kp0-Kp9 (the keypad's digits)",
        .. Enum.GetNames<Key>().Where(n => n != nameof(Key.None) && !InARange(n)),
    ];

    /// <summary>Whether the key's name is one of a run the help names by its ends (A-Z, D0-D9, F1-F12, Kp0-Kp9).</summary>
    private static bool InARange(string name) =>
        (name.Length == 1 && char.IsLetter(name[0]))
        || (name.Length >= 2 && name[0] is 'D' or 'F' && name[1..].All(char.IsDigit))
        || (name.Length == 3 && name.StartsWith("Kp", StringComparison.Ordinal) && char.IsDigit(name[2]));

    /// <summary>Turns the wheel over the named object, or presses on it to start a drag; true when the drag takes the rest of this frame.</summary>
    private bool Point(ScriptAction action, InputState state, GameEngine engine, double now)
    {
        string[] parts = action.Argument.Split(' ');
        if (FindClickable(engine, parts[0]) is not RectF rect)
        {
            engine.Log.Error($"script: no visible object '{parts[0]}' to {(action.Verb == ScriptVerb.Scroll ? "scroll" : "drag")}");
            return false;
        }
        float[] numbers = ParseNumbers(string.Join(' ', parts.Skip(1)));
        if (action.Verb == ScriptVerb.Scroll)
        {
            state.SetPointer(rect.Center, false);
            state.AddWheel(numbers[0]);
            return false;
        }
        // Offsets are in reference pixels, y up, so a script drags as far in any window.
        Vector2 by = new Vector2(numbers[0], -numbers[1]) * UiTree.ScaleFor(engine.Ui.WindowSize);
        state.SetPointer(rect.Center, true);
        drag = new Gesture(rect.Center, rect.Center + by, now, numbers[2]);
        return true;
    }

    /// <summary>One frame of a drag: on the way while its time runs, then held a frame at its end, then let go.</summary>
    private void Move(Gesture gesture, InputState state, double now)
    {
        double done = gesture.Seconds > 0 ? (now - gesture.Start) / gesture.Seconds : 1;
        if (done < 1)
            state.SetPointer(Vector2.Lerp(gesture.From, gesture.To, (float)done), true);
        else if (!gesture.AtEnd)
        {
            state.SetPointer(gesture.To, true);
            drag = gesture with { AtEnd = true };
        }
        else
        {
            state.SetPointer(gesture.To, false);
            drag = null;
        }
    }

    private static RectF? FindClickable(GameEngine engine, string name)
    {
        GameObject? target = engine.Find(name);
        return target is null || !target.ActiveInHierarchy ? null : UiTree.RectOf(target, engine.Ui.WindowSize);
    }

    /// <summary>The key's own name for a name in any case; numbers are not keys.</summary>
    private static string KeyArg(string text, int line) =>
        Enum.GetNames<Key>().FirstOrDefault(n => n != nameof(Key.None) && string.Equals(n, text, StringComparison.OrdinalIgnoreCase))
        ?? throw new FormatException($"script line {line + 1}: unknown key '{text}' (keys: {string.Join(", ", KeyNames)}).");

    private static float[] ParseNumbers(string text) =>
        [.. text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => float.Parse(p, NumberStyles.Float, CultureInfo.InvariantCulture))];

    private static bool IsFiniteNumber(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v);

    /// <summary>Exactly <paramref name="count"/> finite numbers, as the script gives them.</summary>
    private static string Numbers(string args, int count, int line, string usage)
    {
        string[] parts = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != count || !parts.All(IsFiniteNumber))
            throw new FormatException($"script line {line + 1}: expected '{usage}'.");
        return string.Join(' ', parts);
    }

    private static bool StartsWithNumber(string args) => IsFiniteNumber(args.Split(' ', StringSplitOptions.RemoveEmptyEntries)[0]);

    /// <summary>An action on a named object with <paramref name="count"/> numbers after the name (a drag's time not negative).</summary>
    private static ScriptAction Named(double at, ScriptVerb verb, string args, int count, string usage, int line)
    {
        string[] parts = args.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        string numbers = Numbers(parts.Length == 2 ? parts[1] : "", count, line, usage);
        if (verb == ScriptVerb.DragFrom && ParseNumbers(numbers)[2] < 0)
            throw new FormatException($"script line {line + 1}: expected '{usage}'.");
        return new ScriptAction(at, verb, $"{parts[0]} {numbers}");
    }

    private static ScriptAction Hold(double at, string args, int line)
    {
        string[] parts = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2 || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || d < 0)
            throw new FormatException($"script line {line + 1}: expected 'hold KEY SECONDS'.");
        return new ScriptAction(at, ScriptVerb.Hold, $"{KeyArg(parts[0], line)} {d.ToString(CultureInfo.InvariantCulture)}");
    }
}

public enum ScriptVerb
{
    Click,
    Press,
    Hold,
    Type,

    /// <summary>A drag between two points given as shares of the window's width and height.</summary>
    Drag,

    /// <summary>A drag from the named object by an offset in reference pixels, y up.</summary>
    DragFrom,
    Wheel,

    /// <summary>A wheel turn with the pointer over the named object.</summary>
    Scroll,

    /// <summary>The window loses the focus ("lost") or gets it back ("back"), as a player switching away would.</summary>
    Focus,
}

/// <summary>One scripted input step at <see cref="At"/> seconds.</summary>
public sealed record ScriptAction(double At, ScriptVerb Verb, string Argument);
