using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tweening;

namespace Palmstorm.Game.LevelEnd;

/// <summary>Pops its object in with a short overshooting scale whenever it is shown.</summary>
public sealed class PopIn : Component
{
    public float fromScale = 0.6f;
    public float duration = 0.25f;

    private TweenHandle running;

    protected override void OnEnable()
    {
        base.OnEnable();
        running.Kill();
        Transform.LocalScale = new Vector3(fromScale);
        // Real time: the win screen comes up while the level end has the game paused. Pooled: panels pop in at
        // every level end.
        running = Transform.TweenScalePooled(Vector3.One, duration, Ease.OutBack, realtime: true);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        running.Kill();
        running = default;
        Transform.LocalScale = Vector3.One;
    }
}
