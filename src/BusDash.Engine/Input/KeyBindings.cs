namespace BusDash.Engine.Input;

/// <summary>What binding a key to an action did: whether the key is now the action's, and what to tell the player.</summary>
public readonly record struct BindResult(bool Bound, string Message);

/// <summary>
/// The keys the player drives and pauses with: each action has a first key and may have a second
/// (slots 0 and 1), and no key serves two of them. A key bound where another action has it is
/// swapped: that action takes the key it replaces. The keys the game keeps for itself (the back
/// key, the focus keys, the window's and the debugger's keys, the key that puts the bus back on the
/// road) are never bound.
/// </summary>
public sealed class KeyBindings
{
    /// <summary>Keys an action can have: its first and a second one.</summary>
    public const int Slots = 2;

    public static readonly IReadOnlyList<ControlAction> Actions = Enum.GetValues<ControlAction>();

    /// <summary>The first and second key of each action, in the order of <see cref="ControlAction"/>.</summary>
    private static readonly Key[] defaults =
    [
        Key.Left, Key.A,
        Key.Right, Key.D,
        Key.Up, Key.W,
        Key.Down, Key.S,
        Key.Space, Key.None,
        Key.P, Key.None,
    ];

    private readonly Key[] keys = (Key[])defaults.Clone();

    /// <summary>The key in an action's slot; <see cref="Key.None"/> for a second slot left empty.</summary>
    public Key this[ControlAction action, int slot] => keys[Index(action, slot)];

    public static Key Default(ControlAction action, int slot) => defaults[Index(action, slot)];

    public bool IsDefault => keys.AsSpan().SequenceEqual(defaults);

    /// <summary>How the player is told of an action.</summary>
    public static string Caption(ControlAction action) => action switch
    {
        ControlAction.SteerLeft => "STEER LEFT",
        ControlAction.SteerRight => "STEER RIGHT",
        ControlAction.Throttle => "ACCELERATE",
        ControlAction.Brake => "BRAKE / REVERSE",
        ControlAction.Handbrake => "HARD BRAKE",
        _ => "PAUSE",
    };

    /// <summary>Why the game keeps <paramref name="key"/> for itself, or null when it can be bound.</summary>
    public static string? KeptFor(Key key) => key switch
    {
        Key.None => "it is no key",
        Key.Escape => "ESC is the back key",
        Key.Enter => "ENTER presses the button in focus",
        Key.Tab => "TAB moves the focus",
        Key.F9 => "F9 opens the advert debugger",
        Key.F11 => "F11 switches full screen",
        Key.R => "R puts the bus back on the road",
        _ => null,
    };

    public bool IsDown(InputState input, ControlAction action)
    {
        int i = Index(action, 0);
        return (keys[i] != Key.None && input.IsKeyDown(keys[i])) || (keys[i + 1] != Key.None && input.IsKeyDown(keys[i + 1]));
    }

    public bool WasPressed(InputState input, ControlAction action)
    {
        int i = Index(action, 0);
        return (keys[i] != Key.None && input.WasKeyPressed(keys[i])) || (keys[i + 1] != Key.None && input.WasKeyPressed(keys[i + 1]));
    }

    /// <summary>The action and slot that has <paramref name="key"/>, or null.</summary>
    public (ControlAction Action, int Slot)? Holder(Key key)
    {
        int i = key == Key.None ? -1 : Array.IndexOf(keys, key);
        return i < 0 ? null : ((ControlAction)(i / Slots), i % Slots);
    }

    /// <summary>Gives <paramref name="key"/> to an action's slot; where another action has it, that one takes the key it replaces.</summary>
    public BindResult Bind(ControlAction action, int slot, Key key)
    {
        int at = Index(action, slot);
        string name = KeyNames.Of(key);
        if (KeptFor(key) is string kept)
            return new(false, $"{name} cannot be bound: {kept}.");
        if (keys[at] == key)
            return new(true, $"{name} is already {Caption(action)}'s key.");
        Key replaced = keys[at];
        if (Holder(key) is (ControlAction other, int otherSlot))
        {
            if (replaced == Key.None && otherSlot == 0)
                return new(false, $"{name} is the first key of {Caption(other)}: give {Caption(other)} another key first.");
            keys[Index(other, otherSlot)] = replaced;
            keys[at] = key;
            return new(true, replaced == Key.None
                ? $"{name} moved from {Caption(other)} to {Caption(action)}."
                : $"{name} moved from {Caption(other)} to {Caption(action)}; {Caption(other)} now has {KeyNames.Of(replaced)}.");
        }
        keys[at] = key;
        return new(true, $"{Caption(action)}: {name}.");
    }

    /// <summary>Empties an action's second slot; the first is never empty.</summary>
    public BindResult Clear(ControlAction action, int slot)
    {
        if (slot == 0)
            return new(false, $"{Caption(action)} keeps its first key: bind another one in its place.");
        keys[Index(action, slot)] = Key.None;
        return new(true, $"{Caption(action)} has one key now.");
    }

    public void ResetToDefaults() => defaults.CopyTo(keys, 0);

    public void CopyFrom(KeyBindings other) => other.keys.CopyTo(keys, 0);

    /// <summary>
    /// The bindings from what was saved: each slot's key name (null: never saved, "" an empty second
    /// slot). A slot whose name is no key, a key the game keeps, or a key an earlier slot has is
    /// given its default and told to <paramref name="problem"/>; when that default is taken too, a
    /// second slot is left empty, and a first slot sends every action back to its defaults.
    /// </summary>
    /// <param name="saved">the saved text of an action's slot, or null</param>
    /// <param name="problem">told of each slot that cannot have what was saved: the slot, and what it was given instead</param>
    public static KeyBindings FromSaved(Func<ControlAction, int, string?> saved, Action<ControlAction, int, string> problem)
    {
        var bindings = new KeyBindings();
        Key[] keys = bindings.keys;
        Array.Fill(keys, Key.None);
        for (int slot = 0; slot < Slots; slot++)
        {
            foreach (ControlAction action in Actions)
            {
                Key fallback = Default(action, slot);
                Key chosen = fallback;
                if (saved(action, slot) is string text)
                {
                    if (Parsed(text, slot, out string? wrong) is Key key)
                        chosen = key;
                    else
                        problem(action, slot, $"{wrong}; it keeps its default, {KeyNames.Of(fallback)}");
                }
                if (chosen != Key.None && Array.IndexOf(keys, chosen) is int other and >= 0)
                {
                    string taken = $"{KeyNames.Of(chosen)} is {Caption((ControlAction)(other / Slots))}'s already";
                    chosen = Array.IndexOf(keys, fallback) < 0 ? fallback : Key.None;
                    if (chosen == Key.None && slot == 0)
                    {
                        problem(action, slot, $"{taken}, and so is its default; every action goes back to its default keys");
                        return new KeyBindings();
                    }
                    problem(action, slot, chosen == Key.None ? $"{taken}; it is left empty" : $"{taken}; it has its default, {KeyNames.Of(chosen)}");
                }
                keys[Index(action, slot)] = chosen;
            }
        }
        return bindings;

        static Key? Parsed(string text, int slot, out string? wrong)
        {
            wrong = null;
            if (text.Length == 0 && slot > 0)
                return Key.None;
            if (KeyNames.Parse(text) is not Key key)
            {
                wrong = $"'{Shown(text)}' is no key";
                return null;
            }
            if (KeptFor(key) is string kept)
            {
                wrong = kept;
                return null;
            }
            return key;
        }
    }

    /// <summary>The key name an action's slot is saved as ("" for an empty second slot).</summary>
    public string SavedName(ControlAction action, int slot) => this[action, slot] is Key key and not Key.None ? key.ToString() : "";

    /// <summary>A saved text as a log line may show it: short, on one line.</summary>
    private static string Shown(string text)
    {
        string line = string.Concat(text.Take(40).Select(c => char.IsControl(c) ? '?' : c));
        return text.Length > 40 ? line + "..." : line;
    }

    private static int Index(ControlAction action, int slot)
    {
        if ((uint)slot >= Slots || !Enum.IsDefined(action))
            throw new ArgumentOutOfRangeException(nameof(slot), $"no slot {slot} of {action}");
        return (int)action * Slots + slot;
    }
}
