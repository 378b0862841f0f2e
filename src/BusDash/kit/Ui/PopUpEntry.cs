using System.Numerics;
using BusDash.Engine.Core;
using BusDash.Engine.Tweens;

namespace BusDash.Kit.Ui;

/// <summary>How the pop-ups enter: their panel slides down from above to its place, and a close button grows in only after a while; the slide serves every sliding element.</summary>
public static class PopUpEntry
{
    public const float SlideSeconds = 0.4f;
    public const float SlideFrom = 1000f;

    /// <param name="realTime">whether it moves while the game's time stands still (over the pause page)</param>
    public static void SlideIn(GameEngine engine, GameObject? popUp, bool realTime = false)
    {
        if (popUp is null)
            return;
        engine.Tweens.Cancel(popUp);
        Slide(engine, popUp, new Vector3(0, SlideFrom, 0), Vector3.Zero, SlideSeconds, Ease.Spring, realTime);
    }

    /// <summary>Puts <paramref name="element"/> at <paramref name="from"/> (local) and moves it to <paramref name="rest"/> after <paramref name="delay"/> seconds.</summary>
    public static Tween Slide(GameEngine engine, GameObject element, Vector3 from, Vector3 rest, float seconds, Ease ease, bool realTime, float delay = 0)
    {
        element.Transform.LocalPosition = from;
        return engine.Tweens.MoveLocal(element, rest, seconds).SetDelay(delay).SetEase(ease).SetIgnoreTimeScale(realTime);
    }

    /// <summary>Shrinks <paramref name="button"/> to nothing (so it catches no click) and grows it back after <paramref name="delay"/> seconds.</summary>
    public static void GrowInLate(GameEngine engine, GameObject? button, float delay, float seconds, bool realTime = false)
    {
        if (button is null)
            return;
        engine.Tweens.Cancel(button);
        float depth = button.Transform.LocalScale.Z;
        button.Transform.LocalScale = new Vector3(0, 0, depth);
        engine.Tweens.Scale(button, new Vector3(1, 1, depth), seconds).SetDelay(delay).SetEase(Ease.Spring).SetIgnoreTimeScale(realTime);
    }
}
