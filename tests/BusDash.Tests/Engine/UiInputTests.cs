/*
 * Feeds pointer positions to a bare engine and checks which button gets the click, and where the
 * layout puts things at other window sizes. A click needs two calls of PointerAt, one with the
 * pointer down and one with it up, since a call runs a single frame.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Kit.Ui;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

public sealed class UiInputTests : IDisposable
{
    private readonly EngineFixture f = new();

    private void PointerAt(Vector2 p, bool down)
    {
        // The input's frame is opened before the pointer is set, and the engine's frame then acts
        // on the change.
        f.Engine.Input.BeginFrame();
        f.Engine.Input.SetPointer(p, down);
        f.Frames(1);
    }

    [Fact]
    public void A_click_is_a_press_and_a_release_over_the_same_button_and_a_cover_above_it_takes_the_click()
    {
        GameObject canvas = UiKit.Canvas(f.Scene, "c", 0);
        int clicks = 0;
        Button button = UiKit.Button(canvas.Transform, "Btn", "GO", new Vector2(100, 0), new Vector2(200, 80), Palette.Primary, () => clicks++);
        Vector2 center = UiTree.RectOf(button.GameObject, f.Engine.Ui.WindowSize)!.Value.Center;
        // The window's middle, (640, 360), plus the button's offset of 100 to the right.
        Assert.Equal(new Vector2(740, 360), center);

        PointerAt(center, true);
        Assert.True(button.IsPressed);
        PointerAt(center, false);
        Assert.Equal(1, clicks);

        PointerAt(center, true);
        // Let go 300 to the right, well outside a button that reaches 100 either side of its
        // centre.
        PointerAt(center + new Vector2(300, 0), false);
        Assert.Equal(1, clicks);

        // The higher order puts this canvas above the button's, so its dimming layer catches the
        // pointer.
        GameObject top = UiKit.Canvas(f.Scene, "top", 5);
        UiKit.Dim(top.Transform);
        PointerAt(center, true);
        PointerAt(center, false);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Layout_scales_with_the_window_and_anchors_stick_to_the_edges()
    {
        GameObject canvas = UiKit.Canvas(f.Scene, "c", 0);
        Image corner = UiKit.Box(canvas.Transform, "corner", new Vector2(-50, -50), new Vector2(100, 100), Color.White);
        corner.GameObject.GetComponent<UiRect>()!.Anchor = new Vector2(0.5f, 0.5f);
        RectF rect = UiTree.RectOf(corner.GameObject, new Vector2(2560, 1000))!.Value;
        // The smaller ratio counts: 1000 / 720 = 1.39, not 2560 / 1280 = 2. The box is then 138.9
        // pixels wide and touches the top and right edges.
        float scale = 1000 / 720f;
        Assert.Equal(2560 - 100 * scale, rect.X, 2);
        Assert.Equal(0, rect.Y, 2);
        Assert.Equal(100 * scale, rect.Width, 2);
    }

    public void Dispose() => f.Dispose();
}
