/*
 * Builds a hidden full-window cover with a caption and a bar, and animates both once it is shown.
 * Build wires the two widgets into the component and returns the overlay object, which the caller
 * activates when a load begins. Update works from the clock alone, so the bar loops and says
 * nothing about real progress.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Kit.Ui;

namespace BusDash.Framework;

/// <summary>Keeps the loading overlay's bar and dots moving on unscaled time.</summary>
public sealed class LoadingBar : Component
{
    private static readonly string[] captions = ["LOADING", "LOADING.", "LOADING..", "LOADING..."];

    public Image? Bar;
    public Label? Caption;

    /// <summary>The overlay that covers the window while a scene loads, hidden until then.</summary>
    public static GameObject Build(Transform parent)
    {
        GameObject overlay = UiKit.Group(parent, "Loading");
        UiKit.Box(overlay.Transform, "Cover", Vector2.Zero, UiKit.FullScreen, new Color(18, 40, 78, 235), catchesPointer: true);
        LoadingBar bar = overlay.AddComponent<LoadingBar>();
        bar.Caption = UiKit.Text(overlay.Transform, "LoadingText", "LOADING", new Vector2(0, 40), new Vector2(600, 80), 54, Color.White, shadow: true);
        Image track = UiKit.Box(overlay.Transform, "Track", new Vector2(0, -50), new Vector2(520, 34), new Color(255, 255, 255, 60), 17);
        bar.Bar = UiKit.Box(track.Transform, "Fill", Vector2.Zero, new Vector2(520, 34), Palette.Coin, 17);
        overlay.SetActive(false);
        return overlay;
    }

    protected override void Update()
    {
        double t = Engine.Clock.RealTime;
        // Fills once every 1.6 seconds, then starts over: at t = 4.0 the remainder is 0.8, so the
        // bar is half full.
        if (Bar is not null)
            Bar.FillAmount = (float)(t % 1.6 / 1.6);
        // Steps three captions a second. The remainder stays below 4, so the cast gives 0 to 3: at
        // t = 2.5, 7.5 % 4 = 3.5 picks index 3.
        if (Caption is not null)
            Caption.Text = captions[(int)(t * 3 % captions.Length)];
    }
}
