using BusDash.Engine.Core;

namespace BusDash.Engagement;

/// <summary>A subscribe button that a scene may hold; pressing it does nothing.</summary>
public sealed class subscribeButton : Component
{
    public void SubscribeClick()
    {
        // Deliberately empty: the button has no action of its own.
    }
}
