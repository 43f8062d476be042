using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Enemies;

namespace Palmstorm.Game.Tests.Guns.Elemental;

/// <summary>A telekinesis object that stays collected until the test frees it, and records what the powers did.</summary>
internal sealed class PushTarget : Component, ITelekinesingObject
{
    public GameObject Center => GameObject;

    public bool IsCollected { get; set; }

    public List<(Transform? Place, Vector3 Position)> Collects { get; } = [];

    public List<Vector3> Launches { get; } = [];

    public void Collect(Transform? place, Vector3 placePosition)
    {
        IsCollected = true;
        Collects.Add((place, placePosition));
    }

    public void Launch(Vector3 velocity) => Launches.Add(velocity);
}
