using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;
using Palmstorm.Game.Progression;

namespace Palmstorm.Game.Hud;

/// <summary>One power button of the carousel: selecting it stores the power as the last selected and announces it.</summary>
public sealed class GunButton : Component
{
    public GunType gunType;
    public Button? button;
    public RectTransform? rectTransform;

    private static readonly Color UnselectedColor = new(1f / 3f, 1f / 3f, 1f / 3f, 1f);

    private Action? onClick;

    public GunType GunType => gunType;

    public RectTransform? RectTransform => rectTransform;

    /// <summary>The power cannot be used yet, or not in this level (the rig has no gun for it); such buttons are not shown.</summary>
    [ContentIgnore]
    public bool IsLocked { get; set; }

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        rectTransform ??= Transform as RectTransform;
    }

    public void Initialize()
    {
        onClick ??= OnChangeGun;
        if (button != null)
        {
            button.OnClick.RemoveListener(onClick);
            button.OnClick.AddListener(onClick);
        }
        var progressions = PlayerProgress.Instance?.progressionData?.gunProgression;
        if (progressions == null || progressions.Length == 0)
        {
            Log.Error("GunButton: the progression data holds no gun progression; every power button is shown");
            return;
        }
        // Powers below the first earned one are free for everyone.
        if ((int)gunType >= (int)progressions[0].gunToGet)
            IsLocked = !GunProgress.IsGunUnlockedToUse(gunType);
        // Owned but without a gun on this level's rig: not offered here, or the hands and the carousel would part.
        if (!IsLocked && Runtime.FindObjectOfType<ICarriedGuns>() is { } rig && !rig.Carries(gunType))
            IsLocked = true;
    }

    public void OnChangeGun()
    {
        var preferences = Runtime.Preferences;
        if (preferences.GetInt(PreferenceKeys.LastSelectedGun, 0) == (int)gunType)
            return;
        preferences.SetInt(PreferenceKeys.LastSelectedGun, (int)gunType);
        var observer = Observer.Instance;
        if (observer == null)
            return;
        observer.OnChangeGun(gunType);
        observer.OnPlayerSelectedGun(gunType);
    }

    public void SetColorAsSelected(bool selected)
    {
        var image = button?.TargetGraphic ?? GetComponent<Image>();
        if (image != null)
            image.Color = selected ? Color.White : UnselectedColor;
    }
}
