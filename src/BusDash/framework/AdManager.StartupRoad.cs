using System.Collections;
using BusDash.Engine.Core;
using BusDash.Engine.Scheduling;
using BusDash.Engine.Settings;
using BusDash.State;

namespace BusDash.Framework;

public sealed partial class AdManager
{
    public const int MenuSceneIndex = 1;
    public const float MenuAdWaitLimit = 8f;

    /// <summary>
    /// The start-up decision: the welcome gift until the player has left its page once (the page marks
    /// the gift as got then, so a run that ends on the page offers it again), else the road to the menu.
    /// </summary>
    public void LoadFirstScene()
    {
        Engine.Log.Info("------- LoadFirstScene");
        Loading?.SetActive(false);
        SettingsStore prefs = GameRun.Prefs;
        if (!prefs.HasKey(SavedKeys.IsGotWelcomeGift))
        {
            if (LoadedServices.Find<IWelcomeGift>(Engine) is { } page)
            {
                page.Open();
                return;
            }
            Engine.Log.Error("------- WelcomeGiftPage missing from the first scene");
        }
        if (IsMenuLoaded)
            return;
        Loading?.SetActive(true);
        StartCoroutine(OpenMenuScene(menuAdImg is not null ? 0f : MenuAdWaitLimit, false));
    }

    /// <summary>Waits, then loads the menu scene unless a load has already started.</summary>
    public IEnumerator OpenMenuScene(float waitTime, bool IsFromXml)
    {
        yield return new WaitForSeconds(waitTime);
        // Checked again because another OpenMenuScene may have loaded the menu during the wait.
        if (IsMenuLoaded)
            yield break;
        Engine.Log.Info("-------- CallToOpenMenuScene IsFromXml=" + IsFromXml);
        Engine.Scenes.LoadScene(MenuSceneIndex);
        IsMenuLoaded = true;
    }

    public void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        Engine.Log.Info(mode.ToString());
        if (scene.BuildIndex != MenuSceneIndex)
            return;
        Loading?.SetActive(false);
        // Once IsMenuAdOpened is set, coming back to the menu does not reopen the advert.
        if (IsAdInPage(0) && menuAdImg is not null && !IsMenuAdOpened)
        {
            MenuAdPage.instance?.Open();
            IsMenuAdOpened = true;
        }
    }

    /// <summary>Whether the machine reports the internet as reachable; makes no request.</summary>
    public bool isWifi_OR_Data_Availble() => Engine.Platform.InternetReachability != NetworkReachability.NotReachable;

    public void ShowToast(string msg) => WebViewController.instance?.ShowToastMsg(msg);

    public void GoToPush() => Engine.Scenes.LoadScene("PushController");
}
