namespace BusDash.Framework;

public sealed partial class AdManager
{
    /// <summary>Prepares an interstitial: at once when the gap since the last one has passed, else half-way through what is left of it.</summary>
    public void RequestAd()
    {
        Engine.Log.Info("------- RequestAd");
        if (!isWifi_OR_Data_Availble())
            return;
        CancelInvoke(nameof(RequestAdWithDelay));
        double due = LastAdShownTime + AdDelay;
        double now = Engine.Clock.Time;
        if (now < due)
            Invoke(nameof(RequestAdWithDelay), (float)((due - now) * 0.5));
        else
            RequestAdWithDelay();
    }

    /// <summary>
    /// Asks the network at the rotation's current position to load, wherever in the list it stands (a
    /// rotation such as {0, 0, 0, 1} loads for its one network too); marks the vendor network usable
    /// when the rotation has it.
    /// </summary>
    public void RequestAdWithDelay()
    {
        AdController? ads = AdController.instance;
        int code = CodeAt(RotationAdsList, AdIndexAtRAdsList);
        if (ads is not null)
        {
            if (code == AdMobAd)
                ads.RequestAdmobInterstitial();
            if (code == IronSourceAd)
                ads.LoadIronSourceInterstitial();
            if (RotationAdsList.Contains(VendorAd))
                ads.IsEnableVendorInterstital = true;
        }
        Engine.Log.Info("------- IsEnableVendorInterstital=" + (ads?.IsEnableVendorInterstital ?? false));
    }

    /// <summary>Shows one interstitial if the gap allows, by the rotation's network; every attempt restarts the gap and moves the rotation on.</summary>
    public void ShowAd()
    {
        if (AdIndexAtRAdsList < 0 || RotationAdsList.Count == 0 || Engine.Clock.Time < LastAdShownTime + AdDelay)
        {
            Engine.Log.Error("------- Wait for addelay or Ads Not Activated");
            return;
        }
        AdController? ads = AdController.instance;
        switch (CodeAt(RotationAdsList, AdIndexAtRAdsList))
        {
            case IronSourceAd:
                ads?.ShowIronSourceInterstitial();
                break;
            case AdMobAd:
                ads?.ShowAdmobInterstitial();
                break;
            case VendorAd:
                ads?.ShowVendorAd();
                break;
            default:
                Engine.Log.Error("----------- Ads Not Activated");
                break;
        }
        LastAdShownTime = (float)Engine.Clock.Time;
        RotationAdCheckCount = 0;
        setNextInterstitialAdIndex();
    }

    private static int CodeAt(List<int> rotation, int position) => position >= 0 && position < rotation.Count ? rotation[position] : EmptySlot;
}
