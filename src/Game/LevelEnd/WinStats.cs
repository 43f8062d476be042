/*
 * ShowStats turns the texts on, starts the count and sets the two totals from the player's
 * progress; HideStats stops the count and turns the texts off, which is also the state Start
 * leaves. The count itself is the CountUp routine, which rewrites both texts once per fixed update
 * until the totals are reached.
 */
using System.Collections;
using System.Globalization;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Progression;

namespace Palmstorm.Game.LevelEnd;

/// <summary>The win screen's two figures, enemies defeated and coins earned, counting up from 0 over a second.</summary>
public sealed class WinStats : Component, ILevelProgressStats
{
    private const float AnimationTime = 1f;

    public Text? defeatedEnemiesCountText;
    public Text? rewardForCurrentLevelText;
    public int rewardForCurrentLevel;
    public int defeatedEnemiesCount;

    /// <summary>
    /// None when no count is held: CountUp puts it back at its end, HideStats after stopping one.
    /// </summary>
    private RoutineHandle animation = RoutineHandle.None;

    public Text? RewardForCurrentLevelText => rewardForCurrentLevelText;

    protected override void Start() => HideStats();

    public void ShowStats()
    {
        SetTextsActive(true);
        AnimateStats();
        // CountUp reads these fields anew at each step, so totals set after its start still decide
        // where the figures end.
        defeatedEnemiesCount = PlayerProgress.GetCurrentLevelEnemies().Length;
        rewardForCurrentLevel = PlayerProgress.RewardForCurrentLevel();
    }

    public void HideStats()
    {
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
        // An inactive object starts no count, and the texts stay at x0.
        if (!GameObject.ActiveInHierarchy)
            return;
        animation = StartRoutine(CountUp());
    }

    /// <summary>"x" and the whole number, as both figures are written.</summary>
    public static string Figure(int value) => "x" + value.ToString(CultureInfo.InvariantCulture);

    private IEnumerator CountUp()
    {
        var timer = 0f;
        while (true)
        {
            timer += Time.FixedDeltaTime;
            // Capped at 1 so that the last write shows the full totals. The casts below drop the
            // fraction: 37 enemies read x18 at t = 0.5.
            var t = MathF.Min(timer / AnimationTime, 1f);
            Write(defeatedEnemiesCountText, (int)(defeatedEnemiesCount * t));
            Write(rewardForCurrentLevelText, (int)(rewardForCurrentLevel * t));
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
            text.Content = Figure(value);
    }
}
