using BusDash.Engine.Core;
using BusDash.Race.Pages;

namespace BusDash.Race;

/// <summary>Tells the player when the rival reaches the finish first: <see cref="Banner"/> shows for a few seconds while the race goes on.</summary>
public sealed class RivalFinishedBanner : Component
{
    public const float ShowSeconds = 3f;

    public GameObject? Banner;

    private bool shown;

    protected override void Update()
    {
        if (shown || !LevelCompletePage.IsAiFirst || UIManager.Obj is not { IsLevelComplete: false, IsLevelFail: false })
            return;
        shown = true;
        Engine.Log.Info("------- the rival reached the finish first");
        Banner?.SetActive(true);
        Invoke(nameof(HideBanner), ShowSeconds);
    }

    public void HideBanner() => Banner?.SetActive(false);
}
