/*
 * A single component implements the interfaces the hub calls at level end, so their calls land in
 * one list and their relative order can be asserted. Tests set the gun properties as input, run
 * the hub, then read Calls and LastAttributes.
 */
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Tests.Core.Support;

/// <summary>Stands in for every collaborator of the hub's level end and records what it was told, in order.</summary>
internal sealed class LevelEndProbe : Component, ILevelManager, IPlayerProgress, ILevelEndFeedback, ILevelStatistics, IUsedGunsSource, ITryGunOffer
{
    public List<string> Calls { get; } = [];

    public List<KeyValuePair<string, string>> LastAttributes { get; } = [];

    public string UsedGuns { get; set; } = string.Empty;

    public bool UseTryGun { get; set; }

    public bool Tj_UseTryGun { get; set; }

    public GunType TriedGun { get; set; }

    public void UpdateCurrentScene() => Calls.Add("UpdateCurrentScene");

    public void UpdateCurrentUILevel() => Calls.Add("UpdateCurrentUILevel");

    public void PlayLevelWonSound() => Calls.Add("sound");

    public void PlaySuccessHaptic() => Calls.Add("haptic");

    /// <summary>
    /// Both arguments go into the entry, so level "4" with result "1" reads "finish 4 1".
    /// </summary>
    public void LevelFinish(string uiLevel, string result) => Calls.Add($"finish {uiLevel} {result}");

    public void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, string>> attributes)
    {
        Calls.Add(name);
        // Only the latest event's attributes are kept. They are copied, so later changes to the
        // caller's list do not show here.
        LastAttributes.Clear();
        LastAttributes.AddRange(attributes);
    }
}
