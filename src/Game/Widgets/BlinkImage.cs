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
        if (image == null)
            return;
        // One pooled sequence looping out and in until the image is switched off: a hint that blinks for a
        // whole level allocates nothing.
        var half = blinkPeriod * 0.5f;
        Runtime.Tweens.SequencePooled()
            .AppendFade(image, 0f, half)
            .AppendFade(image, 1f, half)
            .SetLoops(-1)
            .SetTarget(image);
    }

    protected override void OnDisable()
    {
        if (image != null)
            Runtime.Tweens.KillTweens(image);
    }
}
