using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Input;
using BusDash.Engine.UI;
using BusDash.Framework;
using BusDash.Kit;
using BusDash.Kit.Ui;

namespace BusDash.Engagement;

/// <summary>
/// The interactive sign-in of a driver whose profile has no name: asks for the name the driver is known
/// by on the leaderboard, prefilled with "Driver" (<see cref="DriverName"/>). Enter or OK answers with
/// the name, Escape or the cross cancels.
/// </summary>
public sealed class SignInDialog : Component
{
    public const int MaxNameLength = DriverName.MaxLength;

    public GameObject? PopUp;
    public InputField? Name;
    public Button? OkBtn;

    /// <summary>Null while the dialog waits; true for OK, false for a cancel.</summary>
    public bool? Answer { get; private set; }

    /// <summary>The name as answered: what was typed, trimmed.</summary>
    public string EnteredName => Name?.Text.Trim() ?? "";

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>Whether the dialog may come up now: not over the menu's advert, nor just before it shows.</summary>
    public static bool MayOpen => MenuAdPage.instance is not { IsUp: true };

    public static SignInDialog Build(Scene scene)
    {
        GameObject canvas = UiKit.Canvas(scene, "SignInCanvas", 160);
        canvas.AddComponent<DontDestroyOnLoad>();
        (GameObject page, Transform c) = UiKit.Popup(canvas.Transform, "SignInDialog", "SIGN IN", Palette.Confirm, new Vector2(720, 440), 420);
        SignInDialog dialog = page.AddComponent<SignInDialog>();
        dialog.PopUp = c.GameObject;
        UiKit.Text(c, "SignInHint", "Your name on the leaderboard", new Vector2(0, 120), new Vector2(640, 50), 32);
        Image field = UiKit.Box(c, "SignInNameField", new Vector2(0, 35), new Vector2(560, 84), Palette.PanelShade, 20, catchesPointer: true);
        (field.OutlineColor, field.OutlineWidth) = (Palette.Ink, 3);
        field.GameObject.AddComponent<Button>();
        InputField input = field.GameObject.AddComponent<InputField>();
        input.TextLabel = UiKit.Text(field.Transform, "SignInNameText", "", new Vector2(10, 0), new Vector2(520, 74), 40, align: TextAlign.Left);
        (input.Placeholder, input.TextColor, input.CharacterLimit) = ("Type your name", Palette.Ink, MaxNameLength);
        dialog.Name = input;
        UiKit.Text(c, "SignInLimit", $"Up to {MaxNameLength} letters", new Vector2(0, -32), new Vector2(560, 36), 22, Palette.Skyline);
        UiKit.Button(c, "SignInCancelBtn", "CANCEL", new Vector2(-150, -130), new Vector2(250, 84), Palette.Danger, dialog.CancelClick, 36);
        dialog.OkBtn = UiKit.Button(c, "SignInOkBtn", "OK", new Vector2(150, -130), new Vector2(250, 84), Palette.Confirm, dialog.OkClick, 40);
        UiKit.CloseButton(c, "SignInCloseBtn", new Vector2(330, 190), dialog.CancelClick);
        page.SetActive(false);
        return dialog;
    }

    public void Open(string name)
    {
        Answer = null;
        GameObject.SetActive(true);
        if (Name is not null)
        {
            Name.Text = name.Length > MaxNameLength ? name[..MaxNameLength] : name;
            Name.Focus();
        }
        PopUpEntry.SlideIn(Engine, PopUp);
    }

    /// <summary>Answers with the name; an empty name is no answer, the dialog stays.</summary>
    public void OkClick()
    {
        if (EnteredName.Length == 0)
            return;
        Answer = true;
        GameObject.SetActive(false);
    }

    public void CancelClick()
    {
        Answer = false;
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (OkBtn is not null)
            OkBtn.Interactable = EnteredName.Length > 0;
        InputState input = Engine.Input;
        if (input.WasKeyPressed(Key.Escape))
        {
            // Taken here even when the name field took it first, so nothing under the dialog answers it.
            input.TakeKeyPress(Key.Escape);
            CancelClick();
        }
        else if (input.WasKeyPressed(Key.Enter))
            OkClick();
        else if (Name is { IsFocused: false })
            Name.Focus();
    }
}
