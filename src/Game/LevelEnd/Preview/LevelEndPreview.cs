using Palmstorm.Engine.Input;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.LevelEnd.Preview;

/// <summary>
/// Drives the level-end preview scene from the keyboard: W wins the first level, O wins the fifth (so the power
/// offers come up), L loses, N presses the decline button of the offer on screen. With <see cref="showVideoButtons"/> the offers' video buttons are shown as if a
/// video were ready, since the preview has no ad channel.
/// </summary>
public sealed class LevelEndPreview : Component
{
    public bool showVideoButtons = true;

    /// <summary>Wins needed so far towards the next power when O is pressed.</summary>
    public int progressBeforeOfferWin = 1;

    private readonly List<RewardedPanel> panels = [];

    protected override void Update()
    {
        var observer = Observer.Instance;
        if (observer == null)
            return;
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.W))
            End(observer, win: true, uiLevel: 1);
        else if (input.GetKeyDown(Key.O))
            End(observer, win: true, uiLevel: 5);
        else if (input.GetKeyDown(Key.L))
            End(observer, win: false, uiLevel: 3);
        var decline = input.GetKeyDown(Key.N);
        Runtime.FindObjectsOfType(panels);
        for (var i = 0; i < panels.Count; i++)
        {
            if (showVideoButtons)
                panels[i].getRewardButton?.GameObject.SetActive(true);
            var noThanks = panels[i].noThanksButton;
            if (decline && noThanks != null && noThanks.GameObject.ActiveInHierarchy)
                noThanks.OnClick.Invoke();
        }
        panels.Clear();
    }

    private void End(Observer observer, bool win, int uiLevel)
    {
        Runtime.Preferences.SetCurrentUILevel(uiLevel);
        if (uiLevel >= 5)
            Runtime.Preferences.SetNextGunProgress(progressBeforeOfferWin);
        observer.IsGameLaunched = true;
        if (win)
            observer.CallOnWinLevel(0f);
        else
            observer.CallOnLoseLevel();
    }
}
