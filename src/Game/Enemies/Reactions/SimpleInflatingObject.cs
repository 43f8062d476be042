namespace Palmstorm.Game.Enemies;

/// <summary>A prop's answer to the inflation power: it swells, bursts and drifts away; it tells nobody.</summary>
public sealed class SimpleInflatingObject : InflatingBody
{
}
