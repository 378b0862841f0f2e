using BusDash.Engine.Input;
using BusDash.Engine.Logging;
using BusDash.Engine.Settings;

namespace BusDash.State;

/// <summary>The player's key bindings in the saved progress, one key name a slot (<see cref="SavedKeys.Binding"/>).</summary>
public static class SavedBindings
{
    /// <summary>
    /// The saved bindings; a slot saved with no key, a key the game keeps or one another slot has
    /// takes its default, with a line in the log, and the repaired bindings are saved.
    /// </summary>
    public static KeyBindings Load(SettingsStore prefs, DebugLog log)
    {
        bool repaired = false;
        KeyBindings bindings = KeyBindings.FromSaved(
            (action, slot) => prefs.HasKey(SavedKeys.Binding(action, slot)) ? prefs.GetString(SavedKeys.Binding(action, slot), "(a number)") : null,
            (action, slot, problem) =>
            {
                repaired = true;
                log.Warning($"------- KeyBindings: saved {SavedKeys.Binding(action, slot)} for {KeyBindings.Caption(action)}: {problem}.");
            });
        if (repaired)
            Save(prefs, bindings);
        return bindings;
    }

    /// <summary>Saves every slot at once, so a crash leaves the old bindings or the new ones, never half of each.</summary>
    public static void Save(SettingsStore prefs, KeyBindings bindings) =>
        prefs.SetStrings([.. KeyBindings.Actions.SelectMany(action => Enumerable.Range(0, KeyBindings.Slots).Select(slot =>
            new KeyValuePair<string, string>(SavedKeys.Binding(action, slot), bindings.SavedName(action, slot))))]);
}
