using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;
using Palmstorm.Game.Level;

namespace Palmstorm.Game.Tests.Level.Support;

/// <summary>Stands in for the try-a-power offer (not built yet) and the power progress panel's statistics.</summary>
internal sealed class LentGunProbe : Component, ILentGunOffer, IPowerProgressStatistics
{
    public bool UseTryGun { get; set; }

    public bool Tj_UseTryGun { get; set; }

    public GunType TriedGun { get; set; }

    public GunType BeforeGun { get; set; }

    public string tj_power { get; set; } = string.Empty;

    public string tj_progress { get; set; } = string.Empty;
}
