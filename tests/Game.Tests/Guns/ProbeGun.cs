using System.Numerics;
using Palmstorm.Engine.Physics;
using Palmstorm.Game.Guns;

namespace Palmstorm.Game.Tests.Guns;

/// <summary>A power that records what the holder asks of it and lets tests reach the base's aiming state.</summary>
internal sealed class ProbeGun : Gun
{
    public int Resets { get; private set; }

    public int Fires { get; private set; }

    public List<Vector3> Shots { get; } = [];

    public StreamedGunVisual? Visual { get; set; }

    public IEnumerable<Collider> Hits => hits.Take(hitsCount);

    public int HitsListLength => hits.Count;

    public override void ResetGun() => Resets++;

    public override void Fire() => Fires++;

    public override void Shot(Vector3 toPosition) => Shots.Add(toPosition);

    public void ResetLikeAStream() => ResetStream(Visual);
}
