using BusDash.Engine.Core;
using BusDash.Engine.Tweens;
using BusDash.Engine.UI;
using BusDash.State;

namespace BusDash.Kit.Motion;

/// <summary>
/// Fades its image every time it is shown: from transparent (fade in) or opaque (fade out) to
/// <see cref="fadeAmount"/>, keeping the colour. Runs on real time like the slide-in.
/// </summary>
public sealed class FadeEffectHandler : Component
{
    public eFADE_MODE _fademode;
    public float fadeAmount = 1f;
    public float fadeTime = 0.3f;
    public float fadeDelay;

    private Image? image;
    private Tween? fade;

    protected override void OnEnable()
    {
        fade?.Cancel();
        SetToDefaultValue();
        RequestToFadeFrom(fadeTime, fadeDelay, fadeAmount);
    }

    public void SetToDefaultValue() => OnUpdateProcess(StartAlpha);

    public void RequestToFadeFrom(float time, float delay, float amount) =>
        fade = Engine.Tweens.Value(GameObject, StartAlpha, amount, time, OnUpdateProcess).SetDelay(delay).SetIgnoreTimeScale();

    public void OnUpdateProcess(float value)
    {
        image ??= GameObject.GetComponent<Image>();
        if (image is not null)
            image.Color = image.Color.WithAlpha(value);
    }

    private float StartAlpha => _fademode == eFADE_MODE.FadeIn ? 0f : 1f;
}
