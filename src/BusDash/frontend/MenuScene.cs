/*
 * Builds the menu scene's contents in code: one canvas that carries the city backdrop, the title
 * and a coin bar with its icon and number. The backdrop is added first and the bar's own parts are
 * children of the bar, so they move with it.
 */
using System.Numerics;
using BusDash.Platform;
using BusDash.State;

namespace BusDash.Frontend;

/// <summary>The menu scene: for now the city backdrop, the title and the coin balance.</summary>
public static class MenuScene
{
    public const string Name = "Menu";
    public const int BuildIndex = 1;

    public static void Build(Scene scene)
    {
        GameObject canvas = UiKit.Canvas(scene, "MenuCanvas", 0);
        CityBackdrop.Build(canvas.Transform);
        UiKit.Text(canvas.Transform, "Title", "BUS DASH", new Vector2(0, 200), new Vector2(1000, 140), 120, Color.White, shadow: true);
        Image bar = UiKit.Box(canvas.Transform, "CoinBar", new Vector2(-180, -60), new Vector2(300, 76), new Color(20, 22, 34, 200), 38);
        bar.GameObject.GetComponent<UiRect>()!.Anchor = new Vector2(0.5f, 0.5f);
        UiKit.Coin(bar.Transform, "CoinIcon", new Vector2(-110, 0), 56);
        // The balance is read once, while the scene is built; this label is not tied to later
        // changes.
        UiKit.Text(bar.Transform, "CoinsText", StoreManager.GET_COINS().ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(30, 0), new Vector2(200, 70), 36, Color.White, TextAlign.Left);
    }
}
