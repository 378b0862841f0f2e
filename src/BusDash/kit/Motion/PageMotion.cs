using BusDash.Engine.Core;
using BusDash.Engine.UI;
using BusDash.State;

namespace BusDash.Kit.Motion;

/// <summary>How a page enters each time it opens: its dim fades in to its own depth and its card slides in from one side.</summary>
public static class PageMotion
{
    public const float SlideSeconds = 0.45f;
    public const float FadeSeconds = 0.25f;

    /// <summary>Call once the card stands at its resting place: the slide takes that place on its first showing.</summary>
    public static void Enter(GameObject page, Transform card, eMOVE_MODE from = eMOVE_MODE.Up)
    {
        if (page.Transform.Find("Dim")?.GameObject is GameObject dim && dim.GetComponent<Image>() is Image shade)
        {
            FadeEffectHandler fade = dim.AddComponent<FadeEffectHandler>();
            (fade._fademode, fade.fadeAmount, fade.fadeTime) = (eFADE_MODE.FadeIn, shade.Color.Alpha, FadeSeconds);
        }
        SlideIn(card.GameObject, from);
    }

    public static MoveEffectHandler SlideIn(GameObject element, eMOVE_MODE from, float delay = 0)
    {
        MoveEffectHandler move = element.AddComponent<MoveEffectHandler>();
        (move._moveMode, move.moveTime, move.moveDelay) = (from, SlideSeconds, delay);
        return move;
    }
}
