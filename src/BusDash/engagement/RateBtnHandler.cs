/*
 * Keeps the rate button in step with the saved IsRated flag: Start reads the flag once, and later
 * answers arrive through the static RatePage.RateSuccessCallBack event for as long as the
 * component is enabled.
 */
using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.Framework;
using BusDash.State;

namespace BusDash.Engagement;

/// <summary>The menu's rate button: opens the rate pop-up until it has been answered, then greys out.</summary>
public sealed class RateBtnHandler : Component
{
    protected override void OnEnable() => RatePage.RateSuccessCallBack += SuccessCallBack;

    /// <summary>
    /// The event is static, so a handler left on it would keep this component reachable and still
    /// be called after it is disabled.
    /// </summary>
    protected override void OnDisable() => RatePage.RateSuccessCallBack -= SuccessCallBack;

    protected override void Start()
    {
        if (GameRun.Prefs.GetString(SavedKeys.IsRated, SavedKeys.False) == SavedKeys.True)
        {
            SetClickable(false);
            return;
        }
        SetClickable(true);
        GameObject.GetComponent<Button>()?.AddListener(RateClicked);
    }

    public void RateClicked() => AdManager.instance?.ShowRatePopUp();

    public void SuccessCallBack() => SetClickable(false);

    public void FailCallBack() => SetClickable(true);

    private void SetClickable(bool clickable)
    {
        if (GameObject.GetComponent<Button>() is Button button)
            button.Interactable = clickable;
    }
}
