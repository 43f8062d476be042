namespace Palmstorm.Game.Level;

/// <summary>What the gun progress panel noted for the "self_power" event sent when a level is left.</summary>
public interface IPowerProgressStatistics
{
    string tj_power { get; set; }

    string tj_progress { get; set; }
}
