using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tweening;
using Palmstorm.Engine.UI;

namespace Palmstorm.Game.Hud;

/// <summary>The look of a pop-up word: it springs up from small, holds, then fades away.</summary>
internal static class UiPop
{
    /// <summary>Plays a pop on <paramref name="text"/>; <paramref name="size"/> is the scale it settles at.</summary>
    public static Tween Play(Text text, float size, float hold, Action? onDone)
    {
        var transform = text.Transform;
        var tweens = text.Runtime.Tweens;
        tweens.KillTweens(transform);
        tweens.KillTweens(text);
        transform.LocalScale = new Vector3(size * 0.3f);
        text.Alpha = 1f;
        var sequence = tweens.Sequence();
        sequence.Append(transform.TweenScale(size * 1.2f, 0.16f).SetEase(Ease.OutBack));
        sequence.Append(transform.TweenScale(size, 0.1f));
        sequence.AppendInterval(hold);
        sequence.Append(tweens.Fade(text, 0f, 0.3f));
        if (onDone != null)
            sequence.AppendCallback(onDone);
        sequence.SetLink(text.GameObject);
        return sequence;
    }
}
