using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Services;

/// <summary>The rate-us hook on the wins of UI levels 3 and 20; there is no prompt to show.</summary>
public sealed class NativeRateUs : Component
{
    private Observer? observer;

    public static void ShowNativeRateUs()
    {
    }

    protected override void Awake()
    {
        var level = Runtime.Preferences.GetCurrentUILevel();
        if (level != 3 && level != 20)
            return;
        observer = Observer.Instance;
        if (observer != null)
            observer.OnWinLevel += ShowNativeRateUs;
    }

    protected override void OnDestroy()
    {
        if (observer != null)
            observer.OnWinLevel = (observer.OnWinLevel - ShowNativeRateUs)!;
    }
}
