/*
 * Plays a text script into the game's input state. Parse checks each line and turns it into a
 * ScriptAction, Add queues these by time, and each Poll starts the actions that are due through
 * Run. Clicks and drags span several frames, so Run leaves their progress in a field, and later
 * Polls finish that gesture before doing anything else. Meanwhile key releases and further actions
 * wait, and run late rather than being dropped. Poll is meant to be called once a frame, since
 * gestures advance by calls, not by time.
 */
using System.Globalization;
using System.Numerics;

namespace BusDash.Platform;

/// <summary>
/// Input played from a script at given times of unscaled game time: clicks on buttons by object name,
/// key presses and holds, typed text. A click moves the pointer over the button and presses and
/// releases it over two frames, so it reaches the button the way a player's click does. A drag presses
/// on an object, moves the pointer by the given reference pixels over <see cref="DragFrames"/> frames
/// and releases; a scroll turns the mouse wheel.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    /// <summary>
    /// Sorted by time, earliest first; Poll looks only at the front.
    /// </summary>
    private readonly List<ScriptAction> queue = [];
    /// <summary>
    /// Keys now down, each with the game time from which Poll may release it.
    /// </summary>
    private readonly List<(Key Key, double Until)> held = [];
    public const int DragFrames = 8;

    private (Vector2 Position, int FramesLeft)? click;
    /// <summary>
    /// From is in window pixels, By in reference pixels with y down, and Frame is the next step to
    /// play, from 1.
    /// </summary>
    private (Vector2 From, Vector2 By, int Frame)? drag;

    public void Add(ScriptAction action)
    {
        // Goes before the first strictly later action, so actions with equal times run in the
        // order they were added. With 1, 2 and 5 queued, a second 2 lands at index 2.
        int i = queue.FindIndex(a => a.At > action.At);
        queue.Insert(i < 0 ? queue.Count : i, action);
    }

    public bool IsIdle => queue.Count == 0 && held.Count == 0 && click is null && drag is null;

    /// <summary>Parses a script: one action a line as "SECONDS VERB ARGS"; '#' starts a comment.</summary>
    public static List<ScriptAction> Parse(string text)
    {
        var actions = new List<ScriptAction>();
        string[] lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            // The cut comes before the verb is read, so typed text cannot contain '#'. Trim also
            // drops the carriage return of Windows line ends.
            string line = lines[n].Split('#')[0].Trim();
            if (line.Length == 0)
                continue;
            // At most three parts, so the argument keeps its inner spaces: "2 type hello world"
            // yields "hello world".
            string[] parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3 || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double at) || at < 0)
                throw new FormatException($"script line {n + 1}: expected 'SECONDS VERB ARGUMENT', got '{line}'.");
            actions.Add(parts[1] switch
            {
                "click" => new ScriptAction(at, ScriptVerb.Click, parts[2]),
                "press" => new ScriptAction(at, ScriptVerb.Press, KeyArg(parts[2], n)),
                "hold" => Hold(at, parts[2], n),
                "type" => new ScriptAction(at, ScriptVerb.Type, parts[2]),
                "scroll" => new ScriptAction(at, ScriptVerb.Scroll, Number(parts[2], n, "scroll NOTCHES")),
                "drag" => Drag(at, parts[2], n),
                _ => throw new FormatException($"script line {n + 1}: unknown verb '{parts[1]}' (click, press, hold, type, scroll, drag)."),
            });
        }
        return actions;
    }

    public void Poll(InputState state, GameEngine engine)
    {
        double now = engine.Clock.RealTime;
        // A click left by Run on the previous frame has 1 frame left, so the button goes up here
        // at the same position and the click ends.
        if (click is (Vector2 position, int framesLeft))
        {
            state.SetPointer(position, framesLeft > 1);
            click = framesLeft > 1 ? (position, framesLeft - 1) : null;
            return;
        }
        if (drag is (Vector2 from, Vector2 by, int frame))
        {
            float scale = UiTree.ScaleFor(engine.Ui.WindowSize);
            // Steps 1 to 8 move with the button down, and step 9 releases at the end point. At
            // scale 1, a drag of 80 pixels moves 10 a frame. With the press in Run it takes ten
            // frames.
            state.SetPointer(from + by * scale * Math.Min(frame, DragFrames) / DragFrames, frame <= DragFrames);
            drag = frame <= DragFrames ? (from, by, frame + 1) : null;
            return;
        }
        // Releases come before new actions, so a key pressed below stays down until at least the
        // next Poll. Running backwards keeps the indexes valid while entries are removed.
        for (int i = held.Count - 1; i >= 0; i--)
        {
            if (now >= held[i].Until)
            {
                state.SetKey(held[i].Key, false);
                held.RemoveAt(i);
            }
        }
        // Several due actions can start in one frame, until a click or drag claims the pointer.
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
                // A missing or inactive target is logged and skipped, and the script goes on with
                // the next action.
                if (FindClickable(engine, action.Argument) is not RectF rect)
                {
                    engine.Log.Error($"script: no visible object '{action.Argument}' to click");
                    return false;
                }
                state.SetPointer(rect.Center, true);
                click = (rect.Center, 1);
                return true;
            case ScriptVerb.Press:
                Key key = Enum.Parse<Key>(action.Argument);
                state.SetKey(key, true);
                // Due for release at once, which the next Poll does: a press is a hold of zero
                // seconds.
                held.Add((key, now));
                return false;
            case ScriptVerb.Scroll:
                state.AddWheel(float.Parse(action.Argument, CultureInfo.InvariantCulture));
                return false;
            case ScriptVerb.Drag:
                string[] drag = action.Argument.Split(' ');
                if (FindClickable(engine, drag[0]) is not RectF start)
                {
                    engine.Log.Error($"script: no visible object '{drag[0]}' to drag");
                    return false;
                }
                // Presses on the starting point without moving; the first movement comes with the
                // next Poll.
                state.SetPointer(start.Center, true);
                // Reference pixels, y up as in the layout; the pointer's y runs down.
                this.drag = (start.Center, new Vector2(float.Parse(drag[1], CultureInfo.InvariantCulture), -float.Parse(drag[2], CultureInfo.InvariantCulture)), 1);
                return true;
            case ScriptVerb.Hold:
                // Relies on the single-space form that Hold builds. Arguments are parsed here
                // without checks, so an action made without Parse must follow the same form or
                // this throws.
                string[] parts = action.Argument.Split(' ');
                Key heldKey = Enum.Parse<Key>(parts[0]);
                state.SetKey(heldKey, true);
                held.Add((heldKey, now + double.Parse(parts[1], CultureInfo.InvariantCulture)));
                return false;
            default:
                state.AddText(action.Argument);
                return false;
        }
    }

    private static RectF? FindClickable(GameEngine engine, string name)
    {
        GameObject? target = engine.Find(name);
        // Measured when the action starts, so the rectangle fits the current window size.
        return target is null || !target.ActiveInHierarchy ? null : UiTree.RectOf(target, engine.Ui.WindowSize);
    }

    /// <summary>
    /// Returns the name unchanged once it is known to parse, since Run parses it again. Names are
    /// case-sensitive.
    /// </summary>
    private static string KeyArg(string text, int line) =>
        Enum.TryParse(text, out Key _) ? text : throw new FormatException($"script line {line + 1}: unknown key '{text}'.");

    /// <summary>
    /// Rewrites the number in invariant form, the one Run reads back. The line index counts from 0,
    /// hence the + 1 in messages.
    /// </summary>
    private static string Number(string text, int line, string form) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v)
            ? v.ToString(CultureInfo.InvariantCulture)
            : throw new FormatException($"script line {line + 1}: expected '{form}'.");

    /// <summary>
    /// Packs the three checked fields into one string with single spaces, as Run splits it. The
    /// object's name therefore cannot contain a space, unlike a click's.
    /// </summary>
    private static ScriptAction Drag(double at, string args, int line)
    {
        string[] parts = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        const string form = "drag NAME DX DY";
        if (parts.Length != 3)
            throw new FormatException($"script line {line + 1}: expected '{form}'.");
        return new ScriptAction(at, ScriptVerb.Drag, $"{parts[0]} {Number(parts[1], line, form)} {Number(parts[2], line, form)}");
    }

    /// <summary>
    /// Zero seconds is allowed; a negative duration is refused.
    /// </summary>
    private static ScriptAction Hold(double at, string args, int line)
    {
        string[] parts = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2 || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || d < 0)
            throw new FormatException($"script line {line + 1}: expected 'hold KEY SECONDS'.");
        return new ScriptAction(at, ScriptVerb.Hold, $"{KeyArg(parts[0], line)} {d.ToString(CultureInfo.InvariantCulture)}");
    }
}

/// <summary>
/// Decides how ScriptAction.Argument is read: an object name, a key name, "KEY SECONDS", plain
/// text, a number, or "NAME DX DY", in the order below. A new verb needs a case in both Parse and
/// Run, whose default branch would otherwise type its argument as text.
/// </summary>
public enum ScriptVerb
{
    Click,
    Press,
    Hold,
    Type,
    Scroll,
    Drag,
}

/// <summary>One scripted input step at <see cref="At"/> seconds.</summary>
public sealed record ScriptAction(double At, ScriptVerb Verb, string Argument);
