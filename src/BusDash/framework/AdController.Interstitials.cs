/*
 * Loads and shows interstitials, falling back from one network to another when the preferred one
 * has nothing ready. The first network's advert is an object kept in AdmobInterstitial from its
 * request until it closes or fails, while the second network is asked directly whether it is
 * ready. The third is used if its enable flag is set, and its result comes back through
 * AdCallbackhandler, which may pass the turn on.
 */
using BusDash.Engine.Ads;

namespace BusDash.Framework;

public sealed partial class AdController
{
    /// <summary>Makes and loads an interstitial of the first network unless one exists, loaded or still loading.</summary>
    public void RequestAdmobInterstitial()
    {
        if (AdmobInterstitial is not null)
        {
            Note("------ Admob Ad Ready Already(interstitial) so returning");
            return;
        }
        if (Networks is null)
            return;
        // The handlers capture this local and not the field, so an event acts on the advert that
        // raised it even if the field has changed since.
        AdmobInterstitialAd ad = AdmobInterstitial = Networks.Admob.CreateInterstitial(AdmobAdUnitID);
        ad.OnAdLoaded += () => Note("------ Admob interstitial loaded");
        ad.OnAdFailedToLoad += error => DropAdmobInterstitial(ad, "------ Admob interstitial failed to load: " + error);
        ad.OnAdOpening += () => Note("------ Admob interstitial opening");
        ad.OnAdClosed += () => DropAdmobInterstitial(ad, "------ Admob interstitial closed");
        ad.OnAdLeavingApplication += () => Note("------ Admob interstitial leaving application");
        // Loading starts after the handlers are attached, so that no outcome of the load is
        // missed.
        ad.LoadAd(CreateAdRequest());
    }

    public void LoadIronSourceInterstitial()
    {
        if (Networks is not null && !IsIronSourceInterstitialAvailable())
            Networks.IronSource.LoadInterstitial();
    }

    public void ShowIronSourceInterstitial()
    {
        // Availability is false while Networks is null, which is what makes the null-forgiving
        // access in this branch hold.
        if (IsIronSourceInterstitialAvailable())
            Networks!.IronSource.ShowInterstitial();
        else if (IsAdmobInterstitialLoaded)
            AdmobInterstitial!.Show();
        else if (IsEnableVendorInterstital)
            ShowVendorAd();
        else
            Note("------- Interstital ads not ready to display");
    }

    public void ShowAdmobInterstitial()
    {
        if (IsAdmobInterstitialLoaded)
            AdmobInterstitial!.Show();
        else if (IsIronSourceInterstitialAvailable())
            ShowIronSourceInterstitial();
        else if (IsEnableVendorInterstital)
            ShowVendorAd();
    }

    public void ShowVendorAd()
    {
        // The flag stays set from the show until the result callback, so a second call in between
        // is dropped.
        if (IsVendorAdRequested || !IsVendorReady(null))
            return;
        IsVendorAdRequested = true;
        Networks!.Vendor.Show(null, AdCallbackhandler);
    }

    /// <summary>The third network's interstitial has ended; a failed one hands over to the others.</summary>
    public void AdCallbackhandler(ShowResult result)
    {
        IsVendorAdRequested = false;
        Note("------ Vendor interstitial result " + result);
        if (result != ShowResult.Failed)
            return;
        // The third network has just failed, so its own branch is left out here.
        if (IsAdmobInterstitialLoaded)
            AdmobInterstitial!.Show();
        else if (IsIronSourceInterstitialAvailable())
            ShowIronSourceInterstitial();
        else
            Note("------- Interstital ads not ready to display");
    }

    /// <summary>A closed or failed interstitial of the first network is destroyed, so the next request makes a fresh one.</summary>
    private void DropAdmobInterstitial(AdmobInterstitialAd ad, string line)
    {
        Note(line);
        ad.Destroy();
        // The field is emptied if it still holds this advert; a newer one stays in place.
        if (AdmobInterstitial == ad)
            AdmobInterstitial = null;
    }
}
