using BusDash.Engine.Input;
using BusDash.Engine.UI;
using BusDash.Kit.Pages;
using BusDash.State;

namespace BusDash.Frontend.Pages;

/// <summary>
/// The key binding page, over the settings page: a row for each action with its first and second key.
/// A slot pressed waits for the next key pressed and binds it (a key another action has is swapped:
/// that action takes the key it gave up; a key the game keeps is refused, saying why). While it waits,
/// ESC gives up and BACKSPACE empties a second slot. Every change is saved at once.
/// </summary>
public sealed class KeyBindingsPage : GamePage
{
    public const string PressAKey = "PRESS A KEY";

    private static readonly Key[] Keys = [.. Enum.GetValues<Key>().Where(k => k != Key.None)];

    /// <summary>The captions of the slots' buttons, by action and slot.</summary>
    public Label?[,] SlotTexts = new Label?[KeyBindings.Actions.Count, KeyBindings.Slots];

    /// <summary>What the last press did, or what the page waits for.</summary>
    public Label? Message;

    /// <summary>The slot waiting for a key, and the frame it began to wait in (whose own key press, the one that chose the slot, is not bound).</summary>
    private (ControlAction Action, int Slot, long Since)? waiting;

    public override void Open()
    {
        base.Open();
        StopWaiting();
        Say("Choose a key to change it.");
        ShowKeys();
    }

    public override void Close()
    {
        StopWaiting();
        base.Close();
    }

    /// <summary>A slot's button: the slot waits for the next key.</summary>
    public void Choose(ControlAction action, int slot)
    {
        ShowKeys();
        waiting = (action, slot, Engine.Clock.FrameCount);
        Engine.Ui.KeysCaptured = true;
        if (SlotTexts[(int)action, slot] is Label text)
            text.Text = PressAKey;
        Say(slot == 0
            ? $"Press a key for {KeyBindings.Caption(action)} (ESC gives up)."
            : $"Press a second key for {KeyBindings.Caption(action)} (ESC gives up, BACKSPACE leaves it empty).");
    }

    public void ResetToDefaults()
    {
        StopWaiting();
        Engine.Bindings.ResetToDefaults();
        SavedBindings.Save(GameRun.Prefs, Engine.Bindings);
        ShowKeys();
        Say("Every action has its default keys again.");
    }

    protected override void Update()
    {
        if (waiting is not (ControlAction action, int slot, long since) || Engine.Clock.FrameCount == since)
            return;
        InputState input = Engine.Input;
        if (input.TakeKeyPress(Key.Escape))
        {
            StopWaiting();
            ShowKeys();
            Say("Nothing changed.");
            return;
        }
        if (Pressed(input) is not Key key)
            return;
        StopWaiting();
        BindResult result = key == Key.Backspace ? Engine.Bindings.Clear(action, slot) : Engine.Bindings.Bind(action, slot, key);
        if (result.Bound)
            SavedBindings.Save(GameRun.Prefs, Engine.Bindings);
        ShowKeys();
        Say(result.Message);
    }

    protected override void OnDisable() => StopWaiting();

    private static Key? Pressed(InputState input)
    {
        foreach (Key key in Keys)
        {
            if (input.WasKeyPressed(key))
                return key;
        }
        return null;
    }

    private void StopWaiting()
    {
        if (waiting is not null)
            Engine.Ui.KeysCaptured = false;
        waiting = null;
    }

    private void ShowKeys()
    {
        foreach (ControlAction action in KeyBindings.Actions)
        {
            for (int slot = 0; slot < KeyBindings.Slots; slot++)
            {
                if (SlotTexts[(int)action, slot] is Label text)
                    text.Text = KeyNames.Of(Engine.Bindings[action, slot]);
            }
        }
    }

    private void Say(string text)
    {
        if (Message is not null)
            Message.Text = text;
    }
}
