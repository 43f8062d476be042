using System.Collections;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;

namespace Palmstorm.Game.Widgets;

/// <summary>Fades an image out and in again, over and over, while enabled.</summary>
public sealed class BlinkImage : Component
{
    public Image? image;

    /// <summary>Seconds of one fade-out plus fade-in.</summary>
    public float blinkPeriod = 1f;

    protected override void OnEnable()
    {
        image ??= GetComponent<Image>();
        if (image != null)
            StartRoutine(Blink());
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        if (image != null)
            Runtime.Tweens.KillTweens(image);
    }

    private IEnumerator Blink()
    {
        while (true)
        {
            yield return Runtime.Tweens.Fade(image!, 0f, blinkPeriod * 0.5f);
            yield return Runtime.Tweens.Fade(image!, 1f, blinkPeriod * 0.5f);
        }
    }
}
