using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tweening;
using Palmstorm.Engine.UI;

namespace Palmstorm.Game.Hud;

/// <summary>The look of a pop-up word: it springs up from small, holds, then fades away.</summary>
internal static class UiPop
{
    /// <summary>Plays a pop on <paramref name="text"/>, ending the one it may still be playing;
    /// <paramref name="size"/> is the scale it settles at.</summary>
    public static TweenHandle Play(Text text, float size, float hold, Action? onDone)
    {
        var transform = text.Transform;
        var tweens = text.Runtime.Tweens;
        tweens.KillTweens(transform);
        tweens.KillTweens(text);
        transform.LocalScale = new Vector3(size * 0.3f);
        text.Alpha = 1f;
        // Pooled: a pop plays at every kill.
        var sequence = tweens.SequencePooled()
            .AppendScale(transform, new Vector3(size * 1.2f), 0.16f, Ease.OutBack)
            .AppendScale(transform, new Vector3(size), 0.1f)
            .AppendInterval(hold)
            .AppendFade(text, 0f, 0.3f);
        if (onDone != null)
            sequence.AppendCallback(onDone);
        // Targeted at the text, so the next pop's kill above ends this one and its fade cannot cut the next short.
        sequence.SetTarget(text).SetLink(text.GameObject);
        return sequence.Handle;
    }
}
