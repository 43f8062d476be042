using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Enemies;

namespace Palmstorm.Game.Tests.Guns;

/// <summary>A telekinesis target that records grabs and throws with the frame time they came at.</summary>
internal class TelekinesisTarget : Component, ITelekinesingObject
{
    /// <summary>Ignore grabs, as a shielded enemy or a laser not yet torn off does.</summary>
    public bool RefuseGrab { get; set; }

    public List<(Transform? Place, Vector3 Position, float Time)> Collects { get; } = [];

    public List<(Vector3 Velocity, float Time)> Launches { get; } = [];

    public GameObject Center => GameObject;

    public bool IsCollected { get; private set; }

    public void Collect(Transform? place, Vector3 placePosition)
    {
        Collects.Add((place, placePosition, Time.Now));
        if (!RefuseGrab)
            IsCollected = true;
    }

    public void Launch(Vector3 velocity) => Launches.Add((velocity, Time.Now));
}

/// <summary>An enemy's telekinesis reaction: the kind its health listens to.</summary>
internal sealed class EnemyTelekinesisTarget : TelekinesisTarget, ITelekinesisReaction
{
    public event Action? OnCollected
    {
        add { }
        remove { }
    }

    public event Action? OnLaunch
    {
        add { }
        remove { }
    }

    public void Recover()
    {
    }
}
