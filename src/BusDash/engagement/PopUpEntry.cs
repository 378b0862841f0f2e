using System.Numerics;
using BusDash.Platform;

namespace BusDash.Engagement;

/// <summary>How the promotional pop-ups enter: their panel slides down from above to its place.</summary>
public static class PopUpEntry
{
    public const float SlideSeconds = 0.4f;
    public const float SlideFrom = 1000f;

    public static void SlideIn(GameEngine engine, GameObject? popUp)
    {
        if (popUp is null)
            return;
        engine.Tweens.Cancel(popUp);
        popUp.Transform.LocalPosition = new Vector3(0, SlideFrom, 0);
        engine.Tweens.MoveLocal(popUp, Vector3.Zero, SlideSeconds).SetEase(Ease.Spring);
    }
}
