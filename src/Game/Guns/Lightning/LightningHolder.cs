using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Guns.Lightning;

/// <summary>A flash of lightning effects (on the boss robot): shown at once, hidden two seconds later.</summary>
public sealed class LightningHolder : Component
{
    public const float ShowTime = 2f;

    public GameObject[] effects = [];

    private static readonly Action<LightningHolder> HideAll = static h => h.SetAll(false);

    public void LightUp()
    {
        SetAll(true);
        if (UsefulMethods.Instance is { } useful)
            useful.DelayedCall(ShowTime, HideAll, this);
    }

    private void SetAll(bool value)
    {
        if (!IsAlive)
            return;
        for (var i = 0; i < effects.Length; i++)
        {
            if (!GameObject.IsNullOrDead(effects[i]))
                effects[i].SetActive(value);
        }
    }
}
