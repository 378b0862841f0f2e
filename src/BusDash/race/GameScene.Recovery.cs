using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Kit.Sound;
using BusDash.Kit.Ui;

namespace BusDash.Race;

public static partial class GameScene
{
    /// <summary>
    /// The offer to put the bus back on the road, on a canvas of its own above the HUD: the keyboard's
    /// focus reaches its button as it does a page's, which it does not on the HUD, whose arrow keys drive.
    /// </summary>
    private static void BuildResetOffer(Scene scene, UIManager ui, SoundManager sound)
    {
        Transform canvas = UiKit.Canvas(scene, "ResetCanvas", 12).Transform;
        BackOnTheRoad recovery = canvas.GameObject.AddComponent<BackOnTheRoad>();
        Image offer = UiKit.Box(canvas, "ResetOffer", new Vector2(0, 150), new Vector2(520, 150), new Color(20, 22, 34, 215), 26);
        recovery.Prompt = UiKit.Text(offer.Transform, "ResetPrompt", BackOnTheRoad.StuckText, new Vector2(0, 40), new Vector2(500, 50), 32, Palette.Coin);
        UiKit.Button(offer.Transform, "ResetBtn", "BACK ON THE ROAD  (R)", new Vector2(0, -26), new Vector2(440, 72), Palette.Confirm, recovery.PutBack, 28)
            .AddListener(sound.ButtonSound);
        (recovery.Offer, recovery.Controls) = (offer.GameObject, ui.MobileControls);
    }
}
