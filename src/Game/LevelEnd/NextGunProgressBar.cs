using System.Collections;
using System.Globalization;
using Palmstorm.Engine.Time;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Bars;
using Palmstorm.Game.Core;
using Palmstorm.Game.Progression;

namespace Palmstorm.Game.LevelEnd;

/// <summary>The level end's bar towards the next power, with its percentage and the power's icon.</summary>
public sealed class NextGunProgressBar : GOLineProgressBar
{
    private const float UpdateDelay = 0.5f;
    private const float TextAnimationTime = 1f;

    private static readonly string[] PercentTexts = BuildPercentTexts();

    public Text? progressText;
    public Image? nextGunIcon;
    public Image? nextGunIconBG;
    public int levelsCountToGetNextGun;
    public int lastGunProgress;

    private readonly Action updateNow;

    public NextGunProgressBar() => updateNow = UpdateNow;

    /// <summary>Percent of <paramref name="progress"/> wins out of <paramref name="levelsCount"/>, truncated; 0 for a count of 0.</summary>
    public static int Percent(int progress, int levelsCount) => levelsCount == 0 ? 0 : progress * 100 / levelsCount;

    /// <summary>Restarts the bar from the stored progress towards the next power.</summary>
    public void Initialize()
    {
        var next = GunProgress.NextGunToUnlockToShop();
        lastGunProgress = GunProgress.NextGunProgress();
        levelsCountToGetNextGun = GunProgress.LevelsCountToGet(next);
        SetPercentText(Percent(lastGunProgress, levelsCountToGetNextGun));
        var icon = GunProgress.GunImage(next);
        if (icon == null)
            Runtime.UI.Sprites.TryGet(next.ToString(), out icon!);
        if (nextGunIcon != null)
            nextGunIcon.Sprite = icon;
        if (nextGunIconBG != null)
            nextGunIconBG.Sprite = icon;
        Initialize(0f, levelsCountToGetNextGun, lastGunProgress);
    }

    /// <summary>Half a second later, moves the bar and its text to the stored progress (to the full bar when the power was just earned).</summary>
    public void UpdateProgress()
    {
        var delays = UsefulMethods.Instance;
        if (delays != null)
            delays.DelayedCall(UpdateDelay, updateNow);
        else
            UpdateNow();
    }

    /// <summary>Counts the percentage text from the last shown progress to <paramref name="currentProgress"/> over a second.</summary>
    public void AnimateProgressText(int currentProgress)
    {
        lastGunProgress = Percent(lastGunProgress, levelsCountToGetNextGun);
        var target = Percent(currentProgress, levelsCountToGetNextGun);
        if (!GameObject.ActiveInHierarchy)
        {
            SetPercentText(target);
            return;
        }
        StartRoutine(AnimateText(lastGunProgress, target));
    }

    private void UpdateNow()
    {
        if (!IsAlive)
            return;
        var progress = GunProgress.NextGunProgress();
        // The counter is reset to 0 the moment a power is earned: show that as a full bar.
        var shown = progress != 0 ? progress : levelsCountToGetNextGun;
        AnimateProgressText(shown);
        UpdateCurrentProgress(shown);
    }

    private IEnumerator AnimateText(int from, int to)
    {
        var elapsed = 0f;
        while (true)
        {
            elapsed += Time.FixedDeltaTime;
            var t = MathF.Min(elapsed / TextAnimationTime, 1f);
            SetPercentText((int)(from + ((to - from) * t)));
            if (t >= 1f)
                yield break;
            yield return WaitForFixedUpdate.Instance;
        }
    }

    private void SetPercentText(int percent)
    {
        if (progressText == null)
            return;
        progressText.Content = percent >= 0 && percent < PercentTexts.Length ? PercentTexts[percent] : percent.ToString(CultureInfo.InvariantCulture) + "%";
    }

    private static string[] BuildPercentTexts()
    {
        var texts = new string[101];
        for (var i = 0; i < texts.Length; i++)
            texts[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return texts;
    }
}
