namespace Palmstorm.Game.Progression;

/// <summary>The state at one upgrade level: what buying it costs and the value it gives (step 0 is the base).</summary>
[Serializable]
public sealed class UpgradeProgressionStep
{
    public int cost;
    public float resultValue;
}
