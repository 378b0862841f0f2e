/*
 * Shows an advert picture that fades in over the menu, with a close button that grows in later.
 * Awake publishes the page in a per-thread instance and hides it; Open only schedules showMenuAd,
 * which activates the page and starts both animations. A click on the picture opens the link held
 * by AdManager and then closes the page. The picture arrives separately, through SetMenuAdTexture.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Kit.Ui;

namespace BusDash.Framework;

/// <summary>The full-window house advert shown once per run on arrival in the menu.</summary>
public sealed class MenuAdPage : Component
{
    public const float FadeSeconds = 1f;
    public const float CloseDelay = 2.5f;
    public const float CloseGrowSeconds = 0.4f;

    [ThreadStatic]
    public static MenuAdPage? instance;

    public Image? MenuAdImg;
    public GameObject? CloseBtn;

    /// <summary>
    /// True from Open until showMenuAd runs, so that IsUp already holds during the delay, while the
    /// page is still hidden.
    /// </summary>
    private bool due;

    /// <summary>Whether the advert is on screen or on its way there.</summary>
    public bool IsUp => due || GameObject.ActiveSelf;

    public static MenuAdPage Build(Transform canvas)
    {
        GameObject pageObject = UiKit.Group(canvas, "MenuAdPage");
        MenuAdPage page = pageObject.AddComponent<MenuAdPage>();
        UiKit.Dim(pageObject.Transform);
        Image frame = UiKit.Card(pageObject.Transform, "Frame", Vector2.Zero, new Vector2(1000, 580));
        page.MenuAdImg = UiKit.Box(frame.Transform, "MenuAdImg", Vector2.Zero, new Vector2(976, 556), Color.White, catchesPointer: true);
        page.MenuAdImg.GameObject.AddComponent<Button>().AddListener(page.MenuAdClick);
        page.CloseBtn = UiKit.CloseButton(frame.Transform, "MenuAdCloseBtn", new Vector2(490, 280), page.Close).GameObject;
        return page;
    }

    protected override void Awake()
    {
        instance = this;
        GameObject.SetActive(false);
    }

    public void Open()
    {
        due = true;
        Invoke(nameof(showMenuAd), AdManager.instance?.menuAdDelay ?? 1f);
    }

    public void showMenuAd()
    {
        due = false;
        GameObject.SetActive(true);
        if (MenuAdImg is Image picture)
        {
            // Alpha drops to 0 before the tween starts, so the picture does not flash at full
            // strength first. The tween ignores the time scale and so also runs while game time is
            // stopped.
            picture.Color = picture.Color.WithAlpha(0);
            Engine.Tweens.Value(picture.GameObject, 0, 1, FadeSeconds, a => picture.Color = picture.Color.WithAlpha(a)).SetIgnoreTimeScale();
        }
        PopUpEntry.GrowInLate(Engine, CloseBtn, CloseDelay, CloseGrowSeconds);
    }

    public void MenuAdClick()
    {
        string link = AdManager.instance?.MenuAdLinkTo ?? "";
        Engine.Log.Info("MenuAdLink=" + link);
        Engine.Platform.OpenUrl(link, Engine.Log);
        Close();
    }

    public void Close() => GameObject.SetActive(false);

    public void SetMenuAdTexture()
    {
        // Without an AdManager this clears the picture instead of keeping the previous one.
        if (MenuAdImg is not null)
            MenuAdImg.Picture = AdManager.instance?.menuAdImg;
    }
}
