using BusDash.Engine.Core;
using BusDash.Framework;

namespace BusDash.Engagement;

/// <summary>
/// The social network's account side. The desktop has no sign-in to the network, so log-in and log-out
/// only say so; a link share opens the network's web share page in the browser.
/// </summary>
public sealed class FacebookController : Component
{
    [ThreadStatic]
    public static FacebookController? instance;

    public List<string> perms = ["public_profile", "email"];

    protected override void Awake()
    {
        instance = this;
        Engine.Log.Info("----- FacebookController: web sharing only on the desktop");
    }

    public void FBLogIn() => Engine.Log.Info("----- FBLogIn: no sign-in to the network on the desktop (" + string.Join(", ", perms) + ")");

    public void FBLogOut() => Engine.Log.Info("----- FBLogOut: no sign-in to the network on the desktop");

    public void FBShare()
    {
        if (AdManager.instance is AdManager ad)
            Engine.Platform.OpenUrl(ad.ShareWebAddress, Engine.Log);
    }
}
