using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Progression;

/// <summary>
/// The coin balance in the preference store; every change but the maintenance ones is announced. The balance
/// stays between 0 and <see cref="int.MaxValue"/>: a gain past the top keeps the top, a cost past the balance leaves 0.
/// </summary>
public sealed class PlayerWallet : Component
{
    // Money displays read the stored balance when the wallet appears.
    protected override void Awake() => RaiseMoneyChanged();

    public static int GetCurrentMoney() => GameStatics.Runtime?.Preferences.GetMoney() ?? GameConstants.DefaultMoney;

    public static void IncreaseMoney(int value)
    {
        SetMoney(Clamp((long)GetCurrentMoney() + value));
        RaiseMoneyChanged();
    }

    /// <summary>Takes coins; callers check that the balance covers the cost, and a cost beyond it leaves 0.</summary>
    public static void DecreaseMoney(int value)
    {
        SetMoney(Clamp((long)GetCurrentMoney() - value));
        RaiseMoneyChanged();
    }

    public void Add1000Money() => SetMoney(Clamp((long)GetCurrentMoney() + 1000));

    public void ResetMoney() => SetMoney(0);

    // In 64 bits first, so a sum past the top of an int cannot wrap round to a debt.
    private static int Clamp(long balance) => (int)Math.Clamp(balance, 0L, int.MaxValue);

    private static void SetMoney(int value) => GameStatics.Runtime?.Preferences.SetMoney(value);

    private static void RaiseMoneyChanged() => Observer.Instance?.OnMoneyChanged();
}
