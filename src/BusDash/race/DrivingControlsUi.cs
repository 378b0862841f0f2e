/*
 * Builds the on-screen driving controls under the HUD and hands them to a DrivingControls
 * component through its fields. Build makes one group for that component, fills a touch subgroup
 * with both steering schemes, the pedals and the steering toggle, and adds a key hint beside that
 * subgroup. Anchored then ties the top-level pieces to the bottom left or bottom right corner.
 * Build also sets ui.Steer and ui.MobileControls, so it must run before BuildResetOffer, which
 * reads the latter.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Engine.Vehicles;
using BusDash.Kit.Sound;
using BusDash.Kit.Ui;

namespace BusDash.Race;

/// <summary>The on-screen driving controls: steering (wheel or arrows) on the left, pedals on the right.</summary>
public static class DrivingControlsUi
{
    public static DrivingControls Build(Transform hud, SoundManager sound, UIManager ui)
    {
        GameObject go = UiKit.Group(hud, "Controlls");
        DrivingControls controls = go.AddComponent<DrivingControls>();
        // Index 0 alone selects the arrow buttons; any other index selects the wheel. Both groups
        // are built whichever scheme is chosen.
        controls.Scheme = UIManager.SteerIndex == 0 ? SteeringScheme.Buttons : SteeringScheme.Wheel;
        GameObject touch = UiKit.Group(go.Transform, "TouchControls");
        controls.TouchControls = touch;
        // The hint hangs from the outer group, not from TouchControls, so hiding the touch
        // controls does not hide it too.
        BuildKeyHint(go.Transform, controls, hud.GameObject.Engine);

        GameObject wheelGroup = UiKit.Group(touch.Transform, "WheelGroup");
        Image wheel = Anchored(UiKit.Circle(wheelGroup.Transform, "SteeringWheel", new Vector2(150, 150), 190, new Color(20, 22, 34, 150)), -0.5f);
        (wheel.OutlineColor, wheel.OutlineWidth, wheel.RaycastTarget) = (Color.White.WithAlpha(0.85f), 10, true);
        UiKit.Circle(wheel.Transform, "Hub", Vector2.Zero, 54, Color.White.WithAlpha(0.75f));
        // Hub and marker are children of the wheel, so they turn with it.
        controls.WheelMarker = UiKit.Circle(wheel.Transform, "WheelMarker", new Vector2(0, 62), 30, Palette.Primary).Transform;
        controls.SteeringWheel = wheel.GameObject.AddComponent<Button>();

        GameObject buttons = UiKit.Group(touch.Transform, "ButtonsGroup");
        controls.LeftButton = Anchored(UiKit.Button(buttons.Transform, "LeftBtn", "<", new Vector2(100, 110), new Vector2(130, 130), new Color(20, 22, 34, 170), null, 70), -0.5f);
        controls.RightButton = Anchored(UiKit.Button(buttons.Transform, "RightBtn", ">", new Vector2(250, 110), new Vector2(130, 130), new Color(20, 22, 34, 170), null, 70), -0.5f);

        // Both pedals rest 45 units above the bottom edge: GO is centred at 130 with half height
        // 85, BRAKE at 100 with half height 55.
        controls.AccelerateButton = Anchored(UiKit.Button(touch.Transform, "AccelerateBtn", "GO", new Vector2(-110, 130), new Vector2(130, 170), Palette.Confirm.WithAlpha(0.85f), null, 40), 0.5f);
        controls.BrakeButton = Anchored(UiKit.Button(touch.Transform, "BrakeBtn", "BRAKE", new Vector2(-260, 100), new Vector2(130, 110), Palette.Danger.WithAlpha(0.85f), null, 30), 0.5f);

        Button toggle = Anchored(UiKit.Button(touch.Transform, "SteerToggleBtn", "", new Vector2(150, 290), new Vector2(170, 54), Palette.Ink, ui.ChangeSteer, 24), -0.5f);
        toggle.AddListener(sound.ButtonSound);
        ui.Steer = UiKit.Text(toggle.Transform, "Caption", UIManager.SteerIndex == 2 ? ui.ArrowIMg : ui.SteerImg, new Vector2(0, 2), new Vector2(170, 54), 24, Color.White, shadow: true);
        (controls.WheelGroup, controls.ButtonsGroup) = (wheelGroup, buttons);
        ui.MobileControls = controls;
        return controls;
    }

    /// <summary>A panel at the bottom left, where the wheel would be, naming the keys the player's bindings drive with.</summary>
    private static void BuildKeyHint(Transform parent, DrivingControls controls, GameEngine engine)
    {
        Image strip = Anchored(UiKit.Box(parent, "KeyHint", new Vector2(330, 66), new Vector2(620, 88), new Color(20, 22, 34, 190), 24), -0.5f);
        controls.KeyHintText = UiKit.Text(strip.Transform, "KeyHintText", "", new Vector2(0, 1), new Vector2(600, 88), 22, Color.White);
        controls.KeyHint = strip.GameObject;
        // The keyboard wording is worked out once, from the bindings as they are at build time.
        controls.KeyboardHint = KeyHints.Keyboard(engine.Bindings);
        controls.GamepadHint = "LEFT STICK  STEER\nRIGHT TRIGGER  GO     LEFT TRIGGER  BRAKE";
        strip.GameObject.SetActive(false);
    }

    private static T Anchored<T>(T element, float x) where T : Component
    {
        // The anchor is measured from the screen's centre, so -0.5 and 0.5 are opposite edges. An
        // element without a UiRect throws here.
        element.GameObject.GetComponent<UiRect>()!.Anchor = new Vector2(x, -0.5f);
        return element;
    }
}
