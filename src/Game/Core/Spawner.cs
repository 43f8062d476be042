/*
 * Runs one endless routine, begun in Start, that alternates waits with requests to the shared
 * ObjectPooler. A round takes about 2.5 seconds of waiting, three half seconds and one full
 * second, and the last three requests come together in one frame.
 */
using System.Collections;
using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;

namespace Palmstorm.Game.Core;

/// <summary>Demonstrates the pooler: spawns from pools "1", "2", "3" and three times from group "cubes", forever.</summary>
public sealed class Spawner : Component
{
    private static readonly WaitForSeconds HalfSecond = new(0.5f);
    private static readonly WaitForSeconds OneSecond = new(1f);

    protected override void Start() => StartRoutine(Spawn());

    private IEnumerator Spawn()
    {
        while (true)
        {
            yield return HalfSecond;
            // With no pooler the whole call is skipped, RandomPoint included, so no random numbers
            // are drawn.
            ObjectPooler.Instance?.SpawnObject("1", RandomPoint());
            Log.Info("Spawned concrete object 1!");
            yield return HalfSecond;
            ObjectPooler.Instance?.SpawnObject("2", RandomPoint());
            Log.Info("Spawned concrete object 2!");
            yield return HalfSecond;
            ObjectPooler.Instance?.SpawnObject("3", RandomPoint());
            Log.Info("Spawned concrete object 3!");
            yield return OneSecond;
            for (var i = 0; i < 3; i++)
                ObjectPooler.Instance?.SpawnRandomObject("cubes", RandomPoint());
            Log.Info("Spawned three random objects from group cubes!");
        }
    }

    private Vector3 RandomPoint()
    {
        var random = Runtime.Random;
        // The offset follows this object's own axes, so the area turns with it: draws of 2 and -1
        // give Position + 2 Up - Right.
        return Transform.Position + Transform.Up * random.Range(-3, 3) + Transform.Right * random.Range(-3, 3);
    }
}
