using BusDash.Engine.Ads;

namespace BusDash.Framework;

/// <summary>
/// The application counts as paused while an advert covers it or while the window is without the
/// focus, as an app on a phone is paused behind a full-screen advert or in the background. The
/// second network hears each change once: the focus coming back under an advert resumes nothing.
/// </summary>
public sealed partial class AdController
{
    private bool advertCovering;
    private bool pauseForwarded;

    /// <summary>The advert page has begun (true) or ended (false) to cover the game.</summary>
    public void AdvertCovers(bool covering)
    {
        advertCovering = covering;
        ForwardPause();
    }

    protected override void OnEnable()
    {
        Engine.Window.FocusLost += ForwardPause;
        Engine.Window.FocusRegained += ForwardPause;
    }

    protected override void OnDisable()
    {
        Engine.Window.FocusLost -= ForwardPause;
        Engine.Window.FocusRegained -= ForwardPause;
    }

    /// <summary>Tells the network of a change; before the start step there is no network to tell, and the start step asks again.</summary>
    private void ForwardPause()
    {
        bool paused = advertCovering || !Engine.Window.HasFocus;
        if (Networks is not SandboxAds networks || paused == pauseForwarded)
            return;
        pauseForwarded = paused;
        Note("----- OnApplicationPause " + paused);
        networks.IronSource.OnApplicationPause(paused);
    }
}
