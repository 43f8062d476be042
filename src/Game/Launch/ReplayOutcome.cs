using System.Globalization;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Rig;

namespace Palmstorm.Game.Launch;

/// <summary>
/// What a recorded run came to, as lines a replay must match: one per level won or lost (the scene, the frame,
/// the wallet and a hash of where the player, the enemies and every rigid body stood, how fast the bodies went and
/// the health of the player and of every enemy), then the frame count, the wallet and the same hash at the end.
/// Any drift of the simulation moves some body or takes some health and so changes a hash. Dead enemies leave the
/// scene before the level ends, so the hash is also taken every <see cref="SampleEvery"/> frames into a running
/// trace that each line carries.
/// </summary>
public sealed class ReplayOutcome
{
    private const uint FnvOffset = 2166136261;
    private const uint FnvPrime = 16777619;

    /// <summary>Frames between two samples of the state into the trace.</summary>
    public const int SampleEvery = 30;

    private readonly GameRuntime runtime;
    private readonly List<string> lines = [];
    private readonly List<Player> players = [];
    private readonly List<Enemy> enemies = [];
    private readonly List<Rigidbody> bodies = [];
    private readonly List<EnemyHealth> healths = [];
    private readonly List<PlayerHealth> playerHealths = [];
    private readonly Action won;
    private readonly Action lost;
    private Observer? watched;
    private uint trace = FnvOffset;
    private int frames;

    /// <summary>Listens from now on; make it before the first scene loads.</summary>
    public ReplayOutcome(GameRuntime runtime)
    {
        this.runtime = runtime;
        won = () => LevelEnded("won");
        lost = () => LevelEnded("lost");
        runtime.Scenes.SceneLoaded += Watch;
    }

    /// <summary>Called at the start of every frame, before the game reads its input, in a recorded run and in its replay alike.</summary>
    public void Tick()
    {
        if (++frames % SampleEvery == 0)
            trace = Add(trace, StateHash());
    }

    /// <summary>The level lines so far, then the end lines.</summary>
    public IReadOnlyList<string> Finish()
    {
        var result = new List<string>(lines)
        {
            string.Create(CultureInfo.InvariantCulture, $"frames {runtime.Time.FrameCount}"),
            string.Create(CultureInfo.InvariantCulture, $"coins {runtime.Preferences.GetMoney()}"),
            string.Create(CultureInfo.InvariantCulture, $"state {StateHash():X8} trace={trace:X8}"),
        };
        return result;
    }

    /// <summary>FNV-1a over the positions of the player, the enemies and the rigid bodies, the bodies' velocities and
    /// the health of the player and the enemies, in scene order.</summary>
    public uint StateHash()
    {
        var hash = FnvOffset;
        players.Clear();
        runtime.FindObjectsOfType(players);
        foreach (var p in players)
            hash = Add(hash, p.Transform.Position);
        enemies.Clear();
        runtime.FindObjectsOfType(enemies);
        foreach (var e in enemies)
            hash = Add(hash, e.Transform.Position);
        bodies.Clear();
        runtime.FindObjectsOfType(bodies);
        foreach (var b in bodies)
        {
            hash = Add(hash, b.Transform.Position);
            hash = Add(hash, b.Velocity);
        }
        playerHealths.Clear();
        runtime.FindObjectsOfType(playerHealths);
        foreach (var h in playerHealths)
            hash = Add(hash, BitConverter.SingleToUInt32Bits(h.CurrentHealth));
        healths.Clear();
        runtime.FindObjectsOfType(healths);
        foreach (var h in healths)
            hash = Add(hash, BitConverter.SingleToUInt32Bits(h.CurrentHealth));
        return hash;
    }

    private void Watch(Scene scene)
    {
        if (runtime.FindObjectOfType<Observer>() is not { } observer || ReferenceEquals(observer, watched))
            return;
        // The old hub went with its scene, and these handlers with it.
        watched = observer;
        observer.OnWinLevel += won;
        observer.OnLoseLevel += lost;
    }

    private void LevelEnded(string result) => lines.Add(string.Create(CultureInfo.InvariantCulture,
        $"level {lines.Count + 1} scene={runtime.Scenes.ActiveScene?.Name ?? "?"} result={result} frame={runtime.Time.FrameCount} coins={runtime.Preferences.GetMoney()} state={StateHash():X8} trace={trace:X8}"));

    private static uint Add(uint hash, System.Numerics.Vector3 p)
    {
        hash = Add(hash, BitConverter.SingleToUInt32Bits(p.X));
        hash = Add(hash, BitConverter.SingleToUInt32Bits(p.Y));
        return Add(hash, BitConverter.SingleToUInt32Bits(p.Z));
    }

    private static uint Add(uint hash, uint value)
    {
        for (var i = 0; i < 4; i++)
        {
            hash = (hash ^ (value & 0xFF)) * FnvPrime;
            value >>= 8;
        }
        return hash;
    }
}
