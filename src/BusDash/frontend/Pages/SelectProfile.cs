/*
 * Lets the player pick a picture and type a name, then go on to the main menu. SelectPic animates
 * the pictures and stores the index in a static that MultiPlayerPage reads, while Update saves the
 * name and reveals the next button. There is no separate confirm step: OpenMenu only switches
 * pages.
 */
using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Tweens;
using BusDash.Engine.UI;
using BusDash.Kit.Pages;
using BusDash.State;

namespace BusDash.Frontend.Pages;

/// <summary>The profile page: a name (saved) and a picture (held for this run only).</summary>
public sealed class SelectProfile : GamePage
{
    public const float ChosenScale = 1.5f;

    [ThreadStatic]
    public static SelectProfile? obj;

    /// <summary>Index of the chosen picture; 0 again at every launch.</summary>
    [ThreadStatic]
    public static int SelectPicNum;

    public GameObject[] AllPics = [];
    public GameObject? NextBtn;

    /// <summary>True while a picture animation runs: picture taps are ignored meanwhile.</summary>
    public bool isClickable;

    public Menu? _menu;
    public LevelSelectionPage? _levelselection;
    public InputField? PlayerName;

    protected override void Awake()
    {
        obj = this;
        NextBtn?.SetActive(false);
        // The key's own text serves as the default name, so the lobby has something to show.
        if (!GameRun.Prefs.HasKey(SavedKeys.PlayerName))
            GameRun.Prefs.SetString(SavedKeys.PlayerName, SavedKeys.PlayerName);
    }

    public override void Open()
    {
        base.Open();
        NextBtn?.SetActive(false);
        // The choice is static and can outlive the picture objects, so its enlarged look is
        // applied again on opening.
        if (SelectPicNum >= 0 && SelectPicNum < AllPics.Length)
            Engine.Tweens.Scale(AllPics[SelectPicNum], new Vector3(ChosenScale, ChosenScale, 1), 0.3f).SetEase(Ease.OutSine);
    }

    public void SelectPic(int Index)
    {
        if (isClickable || Index < 0 || Index >= AllPics.Length)
            return;
        isClickable = true;
        NextBtn?.SetActive(false);
        foreach (GameObject pic in AllPics)
            Engine.Tweens.Scale(pic, Vector3.One, 0.5f).SetEase(Ease.InSine);
        // Growth starts 0.25 s into the 0.5 s shrink that all pictures get, the chosen one
        // included.
        Engine.Tweens.Scale(AllPics[Index], new Vector3(ChosenScale, ChosenScale, 1), 0.3f).SetDelay(0.25f).SetEase(Ease.OutSine);
        SelectPicNum = Index;
        Invoke(nameof(EnableClikOption), 0.5f);
    }

    public void ShowNext() => NextBtn?.SetActive(true);

    public void EnableClikOption() => isClickable = false;

    public void OpenMenu()
    {
        Close();
        _menu?.Open();
    }

    protected override void Update()
    {
        string name = PlayerName?.Text ?? "";
        // A name needs two characters: typing "Al" saves it, and deleting the "l" leaves "Al"
        // saved. This also brings back the button SelectPic hides.
        if (name.Length > 1)
        {
            GameRun.Prefs.SetString(SavedKeys.PlayerName, name);
            ShowNext();
        }
    }
}
