using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Input;
using BusDash.Engine.UI;
using BusDash.Kit.Ui;

namespace BusDash.Framework;

/// <summary>
/// The back key (Escape): online, or with a web page in play, it goes to the web exit page through
/// the bridge; offline, or without an exit link, it opens and closes the built-in exit page.
/// </summary>
public sealed class ExitPopUp : Component
{
    public const float YesDelay = 0.4f;
    public const float NoDelay = 0.5f;
    public const float GrowSeconds = 0.5f;

    [ThreadStatic]
    public static ExitPopUp? instance;

    public GameObject? ExitInNoNet;
    public GameObject? PopUp;
    public GameObject? YesBtn;
    public GameObject? NoBtn;
    public bool isNativeExtiOpened;

    /// <summary>An advert was on screen at the end of the last frame: the press that closes it this frame is the advert's, whichever of the two runs first.</summary>
    private bool advertWasShowing;

    public static ExitPopUp Build(Transform canvas)
    {
        GameObject holder = UiKit.Group(canvas, "ExitPopUp");
        ExitPopUp exit = holder.AddComponent<ExitPopUp>();
        GameObject page = UiKit.Group(holder.Transform, "ExitInNoNet");
        exit.ExitInNoNet = page;
        UiKit.Dim(page.Transform);
        Image card = UiKit.Card(page.Transform, "PopUp", Vector2.Zero, new Vector2(620, 380));
        exit.PopUp = card.GameObject;
        Image ribbon = UiKit.Box(card.Transform, "Ribbon", new Vector2(0, 190), new Vector2(420, 84), Palette.Danger, 26);
        (ribbon.OutlineColor, ribbon.OutlineWidth) = (Palette.Ink, 4);
        UiKit.Text(ribbon.Transform, "Title", "EXIT", new Vector2(0, 2), new Vector2(420, 84), 42, Color.White, shadow: true);
        UiKit.Text(card.Transform, "Question", "Do you really want to quit?", new Vector2(0, 50), new Vector2(560, 60), 32);
        UiKit.Text(card.Transform, "Hint", "Your coins and buses are saved.", new Vector2(0, 0), new Vector2(560, 40), 24, Palette.Skyline);
        exit.YesBtn = UiKit.Button(card.Transform, "ExitYesBtn", "YES", new Vector2(-130, -100), new Vector2(220, 84), Palette.Danger, exit.YesClick).GameObject;
        exit.NoBtn = UiKit.Button(card.Transform, "ExitNoBtn", "NO", new Vector2(130, -100), new Vector2(220, 84), Palette.Confirm, exit.NoClick).GameObject;
        return exit;
    }

    protected override void Awake()
    {
        instance = this;
        ExitInNoNet?.SetActive(false);
    }

    /// <summary>Late in the frame, so a dialog that closes on the back key takes the press first in its update.</summary>
    protected override void LateUpdate()
    {
        if (!BackKeyTakenElsewhere() && Engine.Input.TakeKeyPress(Key.Escape))
            BackKey();
        advertWasShowing = AdvertPage.instance is { IsShowing: true };
    }

    /// <summary>One press of the back key.</summary>
    public void BackKey()
    {
        WebViewController? web = WebViewController.instance;
        bool online = AdManager.instance?.isWifi_OR_Data_Availble() ?? false;
        if (online || web is { showWebView: true } || web is { showExitView: true })
        {
            if (isNativeExtiOpened)
                NoClick();
            else if (web is not null && AdManager.instance is { ExitLink.Length: > 0 })
                web.BackPressedAction();
            else
                OpenNativeExit();
        }
        else if (isNativeExtiOpened)
        {
            NoClick();
        }
        else
        {
            OpenNativeExit();
        }
    }

    public void NoClick()
    {
        ExitInNoNet?.SetActive(false);
        isNativeExtiOpened = false;
    }

    /// <summary>Quits through the host's normal shutdown, which closes the window and the engine.</summary>
    public void YesClick()
    {
        Engine.Log.Info("------- ExitPopUp YesClick: quitting");
        Engine.Quit();
    }

    /// <summary>The built-in page slides in, and its buttons grow in one after the other; both in real time, so a frozen game does not hold them.</summary>
    private void OpenNativeExit()
    {
        ExitInNoNet?.SetActive(true);
        PopUpEntry.SlideIn(Engine, PopUp, realTime: true);
        foreach (GameObject? button in new[] { YesBtn, NoBtn })
        {
            if (button is not null)
                button.Transform.LocalScale = Vector3.One;
        }
        PopUpEntry.GrowInLate(Engine, YesBtn, YesDelay, GrowSeconds, realTime: true);
        PopUpEntry.GrowInLate(Engine, NoBtn, NoDelay, GrowSeconds, realTime: true);
        isNativeExtiOpened = true;
    }

    /// <summary>An advert on screen takes the key for itself (to skip or close), and so does a scene that says it keeps it.</summary>
    private bool BackKeyTakenElsewhere() =>
        advertWasShowing || AdvertPage.instance is { IsShowing: true }
        || (Engine.Scenes.ActiveScene.Services.TryGet(out IBackKeyOwner? owner) && owner.TakesBackKey);
}
