using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tweening;

namespace Palmstorm.Game.Services;

/// <summary>Sets the target frame rate and the tweens' default ease before the first frame.</summary>
public sealed class TweeningSetup : Component
{
    public const int TargetFrameRate = 60;

    protected override void Start()
    {
        Time.TargetFrameRate = TargetFrameRate;
        Runtime.Tweens.DefaultEase = Ease.Linear;
    }
}
