using System.Collections;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;
using Palmstorm.Engine.UI;

namespace Palmstorm.Game.Ads;

/// <summary>Greys out a group of controls (half opacity, not interactive) while no rewarded video is ready.</summary>
public sealed class RewardedVideoWaiter : Component
{
    public const float ReadyAlpha = 1f;
    public const float WaitingAlpha = 0.5f;

    private static readonly WaitForSecondsRealtime UpdateStep = new(0.2f);

    public CanvasGroup? disableWhileWait;

    /// <summary>Asked every step; the facade's answer by default. Tests put a video that is not ready here.</summary>
    [Palmstorm.Engine.Content.ContentIgnore] public Func<bool>? isRewardedReady;

    protected override void OnEnable()
    {
        if (GameObject.ActiveInHierarchy)
            StartRoutine(Wait());
    }

    private IEnumerator Wait()
    {
        while (true)
        {
            var ready = isRewardedReady?.Invoke() ?? ADManager.Instance?.IsRewardedReady() ?? false;
            if (disableWhileWait != null)
            {
                disableWhileWait.Alpha = ready ? ReadyAlpha : WaitingAlpha;
                disableWhileWait.Interactable = ready;
            }
            yield return UpdateStep;
        }
    }
}
