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
        animation = StartRoutine(freeCounts.Count > 0 ? freeCounts.Pop() : new CountUpRun(this));
    }

    // One physics step of the count-up from the start of its run; false once it shows the full figures.
    private bool CountUpStep(ref float timer)
    {
        timer += Time.FixedDeltaTime;
        var t = MathF.Min(timer / AnimationTime, 1f);
        Write(defeatedEnemiesCountText, (int)MathUtil.Lerp(0f, defeatedEnemiesCount, t));
        Write(rewardForCurrentLevelText, (int)MathUtil.Lerp(0f, rewardForCurrentLevel, t));
        if (t < 1f)
            return true;
        animation = RoutineHandle.None;
        return false;
    }

    private readonly Stack<CountUpRun> freeCounts = new();

    // One run made with the component: its one use a level allocates nothing then.
    public LevelProgressStats() => freeCounts.Push(new CountUpRun(this));

    /// <summary>A count-up, back in the pool once done, so the win screen's count allocates nothing. One stopped
    /// early (the stats hidden) is simply never reused.</summary>
    private sealed class CountUpRun(LevelProgressStats stats) : IEnumerator
    {
        private float timer;

        public object Current => WaitForFixedUpdate.Instance;

        public bool MoveNext()
        {
            if (stats.CountUpStep(ref timer))
                return true;
            timer = 0f;
            stats.freeCounts.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private void SetTextsActive(bool active)
    {
        defeatedEnemiesCountText?.GameObject.SetActive(active);
        rewardForCurrentLevelText?.GameObject.SetActive(active);
    }

    private void Write(Text? text, int value)
    {
        if (text == null)
            return;
        text.Content = (uint)value < (uint)figures.Length && figures[value] is { } made ? made : ILevelProgressStats.Figure(value);
    }

    // The texts of the values the count-up passes, by value, made when the level starts: the win counts up in the
    // middle of its frames. A value without one (the figures changed since) is written as it comes.
    private string?[] figures = [];

    // The largest figure whose count-up texts are made ahead.
    private const int MaxPreparedFigure = 10_000;

    public void PrepareFigures(int enemies, int reward)
    {
        var top = Math.Clamp(Math.Max(enemies, reward), 0, MaxPreparedFigure);
        figures = new string?[top + 1];
        figures[0] = ILevelProgressStats.Figure(0);
        Prepare(Math.Clamp(enemies, 0, top));
        Prepare(Math.Clamp(reward, 0, top));
    }

    // The steps CountUpStep takes, to the same floats.
    private void Prepare(int total)
    {
        var timer = 0f;
        var step = Time.FixedDeltaTime;
        if (!(step > 0f))
            return;
        while (true)
        {
            timer += step;
            var t = MathF.Min(timer / AnimationTime, 1f);
            var value = (int)MathUtil.Lerp(0f, total, t);
            if ((uint)value < (uint)figures.Length)
                figures[value] ??= ILevelProgressStats.Figure(value);
            if (t >= 1f)
                return;
        }
    }
}
