using BusDash.Engine.Core;
using BusDash.Engine.Input;
using BusDash.State;

namespace BusDash.Kit;

/// <summary>
/// F11 or Alt+Enter switches the window between full screen and a window, in every scene, and the
/// choice is saved: the next launch opens the same way. One kept object carries it for the whole run.
/// </summary>
public sealed class FullScreenToggle : Component
{
    public const string ObjectName = "FullScreenToggle";

    /// <summary>Makes the run's toggle in this scene unless an earlier scene already did.</summary>
    public static void Ensure(Scene scene)
    {
        if (scene.Engine.FindComponent<FullScreenToggle>() is not null)
            return;
        GameObject go = scene.CreateObject(ObjectName);
        go.AddComponent<DontDestroyOnLoad>();
        go.AddComponent<FullScreenToggle>();
        go.AddComponent<WindowSizeMemory>();
    }

    /// <summary>Switches the mode and remembers it.</summary>
    public static void Set(GameEngine engine, bool fullScreen)
    {
        engine.Window.FullScreen = fullScreen;
        engine.Settings.SetString(SavedKeys.WindowFullScreen, fullScreen ? SavedKeys.True : SavedKeys.False);
    }

    protected override void Awake()
    {
        if (Engine.Settings.HasKey(SavedKeys.WindowFullScreen))
            Engine.Window.FullScreen = Engine.Settings.GetString(SavedKeys.WindowFullScreen) == SavedKeys.True;
    }

    protected override void Update()
    {
        InputState input = Engine.Input;
        bool alt = input.IsKeyDown(Key.LeftAlt) || input.IsKeyDown(Key.RightAlt);
        if (input.WasKeyPressed(Key.F11) || (alt && input.WasKeyPressed(Key.Enter)))
            Set(Engine, !Engine.Window.FullScreen);
    }
}
