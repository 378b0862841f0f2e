/*
 * Builds the coin store popup in code: three coloured packs with buy buttons, a free-coins video
 * button and a close button. Each pack gets an Animator that starts disabled, and the page
 * receives them in pack order, so StorePage.Open can switch on one per opening. Presses on a
 * pack's button go to StorePage.Buy, while the video offer runs the action the caller passes in.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Tweens;
using BusDash.Engine.UI;
using BusDash.Kit.Motion;
using BusDash.Kit.Sound;
using BusDash.Kit.Ui;

namespace BusDash.Kit.Pages;

/// <summary>The coin store page, built on a canvas of whichever scene opens it.</summary>
public static class StorePageBuilder
{
    /// <param name="watchVideo">the page's free-coins video offer</param>
    public static StorePage Build(Transform canvas, SoundManager sound, Action watchVideo)
    {
        (GameObject go, Transform c) = UiKit.Popup(canvas, "StorePage", "COIN STORE", Palette.Confirm, new Vector2(1060, 540), 460);
        StorePage page = go.AddComponent<StorePage>();

        (string Title, string Price, Color Color)[] packs =
        [
            ("HANDFUL", "$0.99", Palette.Primary),
            ("BAG OF COINS", "$2.99", Color.Hex("#1E88E5")),
            ("TREASURE", "$4.99", Color.Hex("#7E57C2")),
        ];
        page.AllAnimators = new Animator[packs.Length];
        for (int i = 0; i < packs.Length; i++)
        {
            // The button's lambda keeps this copy; a for loop has one i for all passes, so
            // capturing it would hand each button 3.
            int index = i;
            Image pack = UiKit.Box(c, "Pack" + i, new Vector2(-330 + i * 330, -10), new Vector2(290, 380), packs[i].Color, 28);
            (pack.OutlineColor, pack.OutlineWidth) = (Palette.Ink, 4);
            UiKit.Text(pack.Transform, "Title", packs[i].Title, new Vector2(0, 140), new Vector2(270, 50), 30, Color.White, shadow: true);
            // Pack i shows i + 1 coins, 80 apart and centred: for i = 2 they stand at x -80, 0 and
            // 80, each 12 higher than the last.
            for (int k = 0; k <= i; k++)
                UiKit.Coin(pack.Transform, "Coin" + k, new Vector2(-40 * i + 80 * k, 40 + 12 * k), 90);
            UiKit.Text(pack.Transform, "Amount", "+" + StorePage.PackCoins, new Vector2(0, -50), new Vector2(270, 50), 38, Color.White, shadow: true);
            UiKit.Button(pack.Transform, "BuyBtn" + i, packs[i].Price, new Vector2(0, -135), new Vector2(220, 70), Palette.Confirm, () => page.Buy(index), 34).AddListener(sound.ButtonSound);
            Animator attention = pack.GameObject.AddComponent<Animator>();
            // Clips 1 and 2 write absolute positions, so they must match the pack's place: the
            // shake swings about X 0, where pack 1 stands, and the hop rises from the Y of -10 set
            // above.
            attention.Clip = AttentionClip(i);
            attention.Enabled = false;
            page.AllAnimators[i] = attention;
        }
        UiKit.Button(c, "StoreVideoBtn", "WATCH VIDEO: FREE COINS", new Vector2(0, -262), new Vector2(440, 64), Color.Hex("#7E57C2"), watchVideo, 28).AddListener(sound.ButtonSound);
        UiKit.CloseButton(c, "StoreCloseBtn", new Vector2(500, 245), page.Close).AddListener(sound.ButtonSound);
        PageMotion.Enter(go, c);
        return page;
    }

    /// <summary>The three ways a pack asks to be looked at: a pulse, a shake and a hop.</summary>
    private static Action<GameObject, double> AttentionClip(int kind) => kind switch
    {
        0 => (o, t) => o.Transform.LocalScale = new Vector3(1 + 0.05f * MathF.Sin((float)t * 6f), 1 + 0.05f * MathF.Sin((float)t * 6f), 1),
        1 => (o, t) => o.Transform.LocalPosition = o.Transform.LocalPosition with { X = 8f * MathF.Sin((float)t * 14f) * MathF.Max(0, MathF.Sin((float)t * 1.5f)) },
        _ => (o, t) => o.Transform.LocalPosition = o.Transform.LocalPosition with { Y = -10 + 18 * MathF.Abs(MathF.Sin((float)t * 4f)) },
    };
}
