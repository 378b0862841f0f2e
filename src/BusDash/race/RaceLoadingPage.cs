using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Kit.Ui;

namespace BusDash.Race;

/// <summary>What a window shows while the race scene is built over several frames: the loading cover with a bar of the share built.</summary>
public sealed class RaceLoadingPage : Component
{
    public Image? Bar;

    public static void Build(Scene scene)
    {
        GameObject page = UiKit.Group(UiKit.Canvas(scene, "LoadingCanvas", 50).Transform, "RaceLoadingPage");
        UiKit.Box(page.Transform, "Cover", Vector2.Zero, UiKit.FullScreen, new Color(18, 40, 78, 240), catchesPointer: true);
        UiKit.Text(page.Transform, "Caption", "LOADING...", new Vector2(0, 40), new Vector2(700, 100), 64, Color.White, shadow: true);
        Image track = UiKit.Box(page.Transform, "Track", new Vector2(0, -50), new Vector2(520, 34), new Color(255, 255, 255, 60), 17);
        RaceLoadingPage progress = page.AddComponent<RaceLoadingPage>();
        progress.Bar = UiKit.Box(track.Transform, "Fill", Vector2.Zero, new Vector2(520, 34), Palette.Coin, 17);
        progress.Bar.FillAmount = 0;
    }

    protected override void Update()
    {
        if (Bar is not null)
            Bar.FillAmount = Engine.Scenes.LoadProgress;
    }
}
