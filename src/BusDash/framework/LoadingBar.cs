using BusDash.Engine.Core;
using BusDash.Engine.UI;

namespace BusDash.Framework;

/// <summary>Keeps the loading overlay's bar and dots moving on unscaled time.</summary>
public sealed class LoadingBar : Component
{
    private static readonly string[] captions = ["LOADING", "LOADING.", "LOADING..", "LOADING..."];

    public Image? Bar;
    public Label? Caption;

    protected override void Update()
    {
        double t = Engine.Clock.RealTime;
        if (Bar is not null)
            Bar.FillAmount = (float)(t % 1.6 / 1.6);
        if (Caption is not null)
            Caption.Text = captions[(int)(t * 3 % captions.Length)];
    }
}
