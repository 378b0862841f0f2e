using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.UI;

namespace BusDash.Kit.Ui;

/// <summary>
/// The painted city behind the front-end pages: sky, skyline, a road and a bus. The sky's lower
/// colour is laid only between the upper sky and the pavement (and below the road, for windows
/// taller than the reference), not under them: under a software renderer every pixel painted over
/// again costs, and a full-window layer costs most.
/// </summary>
public static class CityBackdrop
{
    /// <summary>Where the upper sky starts and the pavement's top edge, in reference pixels from the centre.</summary>
    private const float SkyHighFrom = 200, PavementTop = -60, RoadBottom = -390;

    public static void Build(Transform parent, bool withBus = true)
    {
        UiKit.Box(parent, "Sky", new Vector2(0, (SkyHighFrom + PavementTop) / 2), new Vector2(8000, SkyHighFrom - PavementTop), Palette.SkyBottom);
        UiKit.Box(parent, "SkyBelowRoad", new Vector2(0, RoadBottom - 2000), new Vector2(8000, 4000), Palette.SkyBottom);
        UiKit.Box(parent, "SkyHigh", new Vector2(0, SkyHighFrom + 2000), new Vector2(8000, 4000), Palette.SkyTop);
        UiKit.Circle(parent, "Sun", new Vector2(470, 172), 150, Color.Hex("#FFE27A"));
        float[] far = [150, 220, 120, 260, 180, 300, 140, 210, 250, 160, 230, 190];
        for (int i = 0; i < far.Length; i++)
            UiKit.Box(parent, $"FarBlock{i}", new Vector2(-700 + i * 125, -40 + far[i] / 2), new Vector2(110, far[i]), Palette.SkylineFar);
        float[] near = [120, 190, 150, 240, 110, 170, 210, 130, 180, 220];
        for (int i = 0; i < near.Length; i++)
        {
            Image block = UiKit.Box(parent, $"Block{i}", new Vector2(-660 + i * 145, -60 + near[i] / 2), new Vector2(120, near[i]), Palette.Skyline);
            int rows = (int)(near[i] / 45);
            for (int row = 0; row < rows; row++)
            {
                for (int column = 0; column < 2; column++)
                    UiKit.Box(block.Transform, $"Window{row}{column}", new Vector2(-25 + column * 50, near[i] / 2 - 28 - row * 45), new Vector2(26, 18), Color.Hex("#FFE9A8"));
            }
        }
        UiKit.Box(parent, "Pavement", new Vector2(0, -95), new Vector2(8000, 70), Palette.Kerb);
        UiKit.Box(parent, "Road", new Vector2(0, -260), new Vector2(8000, 260), Palette.Asphalt);
        for (int i = 0; i < 14; i++)
            UiKit.Box(parent, $"Lane{i}", new Vector2(-780 + i * 120, -260), new Vector2(64, 10), Palette.LaneMark);
        if (withBus)
            BuildBus(parent, new Vector2(-250, -215));
    }

    private static void BuildBus(Transform parent, Vector2 at)
    {
        Image body = UiKit.Box(parent, "Bus", at, new Vector2(420, 130), Palette.BusYellow, 22);
        body.OutlineColor = Palette.Ink;
        body.OutlineWidth = 4;
        for (int i = 0; i < 5; i++)
            UiKit.Box(body.Transform, $"Window{i}", new Vector2(-160 + i * 70, 22), new Vector2(56, 44), Palette.Glass, 8);
        UiKit.Box(body.Transform, "Stripe", new Vector2(0, -28), new Vector2(420, 14), Palette.Primary);
        UiKit.Box(body.Transform, "Door", new Vector2(178, -4), new Vector2(40, 96), Palette.Glass, 6);
        foreach (float x in new[] { -120f, 120f })
        {
            Image wheel = UiKit.Circle(body.Transform, "Wheel", new Vector2(x, -66), 68, Palette.Ink);
            UiKit.Circle(wheel.Transform, "Hub", Vector2.Zero, 28, Palette.Kerb);
        }
    }
}
