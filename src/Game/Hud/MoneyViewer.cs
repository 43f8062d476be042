using System.Globalization;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;
using Palmstorm.Game.Progression;

namespace Palmstorm.Game.Hud;

/// <summary>The coin counter: shows the wallet's balance whenever the money changes.</summary>
public sealed class MoneyViewer : Component
{
    public Text? moneyText;

    private Action? update;

    protected override void Awake()
    {
        update = UpdateMoneyTextInstantly;
        var observer = Observer.Instance;
        // The wallet beside this counter announces the stored balance when it wakes, after this subscription.
        if (observer != null)
            observer.OnMoneyChanged += update;
    }

    protected override void OnDestroy()
    {
        var observer = Observer.Instance;
        if (observer != null && observer.IsAlive && update != null)
            observer.OnMoneyChanged = (observer.OnMoneyChanged - update)!;
    }

    public void UpdateMoneyTextInstantly()
    {
        if (moneyText != null)
            moneyText.Content = PlayerWallet.GetCurrentMoney().ToString(CultureInfo.InvariantCulture);
    }
}
