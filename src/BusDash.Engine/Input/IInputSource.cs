using BusDash.Engine.Core;

namespace BusDash.Engine.Input;

/// <summary>Feeds a frame's input (a device, or a script in a headless run).</summary>
public interface IInputSource
{
    void Poll(InputState state, GameEngine engine);
}
