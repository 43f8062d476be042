using System.Globalization;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;
using Palmstorm.Game.Progression;

namespace Palmstorm.Game.Hud;

/// <summary>The coin counter: shows the wallet's balance whenever the money changes.</summary>
public sealed class MoneyViewer : Component
{
    // Unsubscribed from at the end: by then the level being unloaded may have lost its hub.
    private Observer? subscribed;

    public Text? moneyText;

    private Action? update;

    protected override void Awake()
    {
        update = UpdateMoneyTextInstantly;
        var observer = Observer.Instance;
        subscribed = observer;
        // The wallet beside this counter announces the stored balance when it wakes, after this subscription.
        if (observer != null)
            observer.OnMoneyChanged += update;
    }

    protected override void OnDestroy()
    {
        var observer = subscribed;
        if (observer != null && observer.IsAlive && update != null)
            observer.OnMoneyChanged = (observer.OnMoneyChanged - update)!;
    }

    public void UpdateMoneyTextInstantly()
    {
        if (moneyText != null)
            moneyText.Content = PlayerWallet.GetCurrentMoney().ToString(CultureInfo.InvariantCulture);
    }
}
