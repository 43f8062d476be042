using System.Collections;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;
using Palmstorm.Engine.UI;
using Palmstorm.Game.LevelEnd;
using Palmstorm.Game.Progression;

namespace Palmstorm.Game.Hud;

/// <summary>The two win figures, enemies defeated and coins earned, counted up from zero in one second.</summary>
public sealed class LevelProgressStats : Component, ILevelProgressStats
{
    private const float AnimationTime = 1f;

    public Text? defeatedEnemiesCountText;
    public Text? rewardForCurrentLevelText;

    [ContentIgnore] public int rewardForCurrentLevel;
    [ContentIgnore] public int defeatedEnemiesCount;

    private RoutineHandle animation = RoutineHandle.None;

    /// <summary>The coins text, which the level end counts on when the reward is doubled.</summary>
    public Text? RewardForCurrentLevelText => rewardForCurrentLevelText;

    protected override void Start() => HideStats();

    public void ShowStats()
    {
        SetTextsActive(true);
        AnimateStats();
        defeatedEnemiesCount = PlayerProgress.GetCurrentLevelEnemies().Length;
        rewardForCurrentLevel = PlayerProgress.RewardForCurrentLevel();
    }

    public void HideStats()
    {
        // A count-up still running would otherwise write into the hidden texts.
        if (!animation.IsNone)
            StopRoutine(animation);
        animation = RoutineHandle.None;
        SetTextsActive(false);
    }

    public void AnimateStats()
    {
        SetTextsActive(true);
        Write(defeatedEnemiesCountText, 0);
        Write(rewardForCurrentLevelText, 0);
        if (!GameObject.ActiveInHierarchy)
            return;
        animation = StartRoutine(CountUp());
    }

    private IEnumerator CountUp()
    {
        var timer = 0f;
        while (true)
        {
            timer += Time.FixedDeltaTime;
            var t = MathF.Min(timer / AnimationTime, 1f);
            Write(defeatedEnemiesCountText, (int)MathUtil.Lerp(0f, defeatedEnemiesCount, t));
            Write(rewardForCurrentLevelText, (int)MathUtil.Lerp(0f, rewardForCurrentLevel, t));
            if (t >= 1f)
                break;
            yield return WaitForFixedUpdate.Instance;
        }
        animation = RoutineHandle.None;
    }

    private void SetTextsActive(bool active)
    {
        defeatedEnemiesCountText?.GameObject.SetActive(active);
        rewardForCurrentLevelText?.GameObject.SetActive(active);
    }

    private static void Write(Text? text, int value)
    {
        if (text != null)
            text.Content = ILevelProgressStats.Figure(value);
    }
}
