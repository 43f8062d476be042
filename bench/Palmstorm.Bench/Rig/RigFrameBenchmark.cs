/*
 * Measures frame time and allocation while a player rig fires at a point full of enemies. Run
 * gives GameStatics a new runtime, builds the managers, the control point with its enemies and
 * then the rig, and steps once before starting the game and pressing the pointer. BenchFrames.Run
 * does the warm-up and the timing, and the figures are reported only if shots were counted and an
 * enemy was found. CountingGuns and Reactions fill the interfaces the player and enemies need with
 * members that do almost nothing, so their own cost stays out of the figures.
 */
using System.Numerics;
using Palmstorm.Bench.Routines;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Input;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Level;
using Palmstorm.Game.Rig;

namespace Palmstorm.Bench.Rig;

/// <summary>
/// The rig standing at a point of 30 enemies with the pointer held: continuous fire every frame, the camera
/// turning to the nearest enemy and searching twice a second, player health ticking; headless, 600 measured frames.
/// </summary>
internal sealed class RigFrameBenchmark : IBenchmark
{
    private const int EnemyCount = 30;

    public string Name => "rig";

    public void Run(BenchReport report)
    {
        var runtime = new GameRuntime();
        GameStatics.Reset(runtime);
        var input = new ScriptedInput();
        runtime.InputSource = input;
        var host = new HeadlessHost(runtime);
        var scene = runtime.Scenes.CreateScene("Bench");
        var core = scene.CreateObject("Core");
        core.AddComponent<Observer>();
        core.AddComponent<UsefulMethods>();
        core.AddComponent<UpdateManager>();

        var point = scene.CreateObject("Point").AddComponent<ControlPoint>();
        point.playerPosition = scene.CreateObject("Stand", point.Transform).Transform;
        for (var i = 0; i < EnemyCount; i++)
            BuildEnemy(scene, point.Transform, i);

        var rig = scene.CreateObject("Rig");
        rig.Tag = Tags.Player;
        var player = rig.AddComponent<Player>();
        player.movementSpeed = 8f;
        player.camera = scene.CreateObject("Main Camera", rig.Transform).AddComponent<Camera>();
        player.controlPoints = [point];
        var guns = new CountingGuns();
        player.GunsInput = guns;
        rig.AddComponent<PlayerHealth>();

        // One frame runs before Observer.Instance is read. The null-forgiving operator adds no
        // check at run time, so a missing instance would throw here.
        host.Step();
        Observer.Instance!.OnStartGame();
        // The pointer is pressed once and not released in this method, which is what keeps the
        // fire continuous through warm-up and measurement.
        input.PointerDown(new Vector2(270f, 600f));

        var samples = BenchFrames.Run(host, out var bytesPerFrame, out var updates, FramePhase.Updates);
        // Fired also counts shots from the 120 warm-up frames, so at one shot a frame the 720
        // frames give 720 against a threshold of 600. The check stops an idle rig from being
        // reported as a fast one.
        if (guns.Fired < BenchFrames.Measured || player.NearestEnemy == null)
            throw new InvalidOperationException("the rig did not fire or never found an enemy");
        report.Distribution("rig.30_enemies_held_fire.frame", samples, "ms");
        report.Figure("rig.30_enemies_held_fire.updates.median", updates, "ms");
        report.Figure("rig.30_enemies_held_fire.bytes_per_frame", bytesPerFrame, "B");
        GameStatics.Reset(null);
    }

    private static void BuildEnemy(Scene scene, Transform parent, int index)
    {
        var body = scene.CreateObject("Enemy" + index, parent);
        // Lays the enemies out six to a row, centred on x = 0. The division is between integers,
        // so it yields the row number: index 17 gives column 5 and row 2, hence x = 5 and z = 16.
        // Thirty enemies fill five rows, from z = 10 to z = 22.
        body.Transform.Position = new Vector3((index % 6 - 2.5f) * 2f, 0f, 10f + index / 6 * 3f);
        // One component serves as all six reactions, so an enemy carries three components here.
        var reactions = body.AddComponent<Reactions>();
        var health = body.AddComponent<EnemyHealth>();
        health.maxHealth = 100f;
        health.firing = reactions;
        health.lightning = reactions;
        health.poisioning = reactions;
        health.freezing = reactions;
        health.telekinesing = reactions;
        health.inflating = reactions;
        var enemy = body.AddComponent<Enemy>();
        enemy.enemyHealth = health;
        enemy.lookAtAdditiveHeight = 1.5f;
    }

    private sealed class CountingGuns : IGunsInput
    {
        public int Fired;

        public bool HasCurrentGun => true;

        public Transform? CurrentGunTarget => null;

        public void TryShot(float attackDelay)
        {
        }

        public void Fire() => Fired++;

        public void ResetGuns()
        {
        }
    }

    /// <summary>Every reaction an enemy's health wants, none of which ever fires here.</summary>
    private sealed class Reactions : Component, IDamageOverTimeEffect, ITelekinesisReaction, IInflationReaction
    {
        /// <summary>
        /// Empty accessors satisfy the interface without a backing field: handlers are dropped on
        /// subscription, and nothing can be raised.
        /// </summary>
        public event Action<float>? OnDamagedByEffect { add { } remove { } }

        public event Action? OnStopEffect { add { } remove { } }

        public event Action? OnCollected { add { } remove { } }

        public event Action? OnLaunch { add { } remove { } }

        public event Action<float>? OnInflated { add { } remove { } }

        public void PrepareToDisable()
        {
        }

        public void Recover()
        {
        }
    }
}
