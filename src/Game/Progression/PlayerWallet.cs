using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Progression;

/// <summary>The coin balance in the preference store; every change but the maintenance ones is announced.</summary>
public sealed class PlayerWallet : Component
{
    // Money displays read the stored balance when the wallet appears.
    protected override void Awake() => RaiseMoneyChanged();

    public static int GetCurrentMoney() => GameStatics.Runtime?.Preferences.GetMoney() ?? GameConstants.DefaultMoney;

    public static void IncreaseMoney(int value)
    {
        SetMoney(GetCurrentMoney() + value);
        RaiseMoneyChanged();
    }

    /// <summary>Takes coins without checking the balance: callers check that it covers the cost.</summary>
    public static void DecreaseMoney(int value)
    {
        SetMoney(GetCurrentMoney() - value);
        RaiseMoneyChanged();
    }

    public void Add1000Money() => SetMoney(GetCurrentMoney() + 1000);

    public void ResetMoney() => SetMoney(0);

    private static void SetMoney(int value) => GameStatics.Runtime?.Preferences.SetMoney(value);

    private static void RaiseMoneyChanged() => Observer.Instance?.OnMoneyChanged();
}
