using System.Globalization;
using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;
using Palmstorm.Engine.Tweening;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Level;
using Palmstorm.Game.Rig;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Enemies.Health;

namespace Palmstorm.Game.Tests.Rig;

/// <summary>Stands in for the guns holder and writes down each call with the frame it came in.</summary>
internal sealed class RecordingGuns(TestWorld world) : IGunsInput
{
    private int firstFrame;

    public List<string> Calls { get; } = [];

    public string CallText => string.Join(", ", Calls);

    public bool HasCurrentGun { get; set; } = true;

    public Transform? CurrentGunTarget { get; set; }

    /// <summary>Frames are counted from the next one on: the first frame stepped after this is frame 1 (the count moves at the end of a frame).</summary>
    public void StartCounting() => firstFrame = world.Runtime.Time.FrameCount;

    public void TryShot(float attackDelay) => Record("shot " + attackDelay.ToString(CultureInfo.InvariantCulture));

    public void Fire() => Record("fire");

    public void ResetGuns() => Record("reset");

    private void Record(string call) => Calls.Add($"{world.Runtime.Time.FrameCount - firstFrame + 1}:{call}");
}

/// <summary>A level with the hub, the delayed calls, the custom update loop and a rig whose camera sits at its origin.</summary>
internal sealed class RigWorld
{
    public RigWorld(float frameLength = 1f / 60f)
    {
        World = new TestWorld(frameLength: frameLength);
        World.Runtime.Tweens.DefaultEase = Ease.Linear;
        GameConstants.UpgradeProgressions = new EnemyRig.Multiplier(1f);
        var core = World.Create("Core");
        core.AddComponent<Observer>();
        core.AddComponent<UsefulMethods>();
        core.AddComponent<UpdateManager>();
        var rig = World.Create("Rig");
        rig.Tag = Tags.Player;
        Player = rig.AddComponent<Player>();
        Player.movementSpeed = 10f;
        Camera = World.Add<Camera>("Main Camera", rig.Transform);
        Player.camera = Camera;
        Guns = new RecordingGuns(World);
        Player.GunsInput = Guns;
    }

    public TestWorld World { get; }

    public Player Player { get; }

    public Camera Camera { get; }

    public RecordingGuns Guns { get; }

    public ControlPoint AddPoint(Vector3 stand, MoveTypeToNextPoint move = MoveTypeToNextPoint.Move, float facingYaw = 0f)
    {
        var point = World.Add<ControlPoint>("Point" + Player.controlPoints.Length);
        point.MoveTypeToNextPoint = move;
        var marker = World.Create("Stand", point.Transform);
        marker.Transform.Position = stand;
        marker.Transform.Rotation = Palmstorm.Engine.Mathematics.Rotation.Euler(0f, facingYaw, 0f);
        point.playerPosition = marker.Transform;
        Player.controlPoints = [.. Player.controlPoints, point];
        return point;
    }

    /// <summary>An enemy below the point, with stand-in reactions so it can be killed or picked up.</summary>
    public TestEnemy AddEnemy(ControlPoint point, Vector3 position, float lookHeight = 0f)
    {
        var body = World.Create("Enemy", point.Transform);
        body.Transform.Position = position;
        var effects = new FakeDamageEffect[4];
        for (var i = 0; i < effects.Length; i++)
            effects[i] = body.AddComponent<FakeDamageEffect>();
        var telekinesis = body.AddComponent<FakeTelekinesis>();
        var inflation = body.AddComponent<FakeInflation>();
        var health = body.AddComponent<EnemyHealth>();
        health.maxHealth = 10f;
        health.firing = effects[0];
        health.lightning = effects[1];
        health.poisioning = effects[2];
        health.freezing = effects[3];
        health.telekinesing = telekinesis;
        health.inflating = inflation;
        var enemy = body.AddComponent<Enemy>();
        enemy.enemyHealth = health;
        enemy.lookAtAdditiveHeight = lookHeight;
        return new TestEnemy(enemy, effects[0], telekinesis);
    }

    /// <summary>Lets every object start, then raises the level's start.</summary>
    public void StartGame()
    {
        World.Step();
        Observer.Instance!.OnStartGame();
    }

    public void Pass(ControlPoint point) => Observer.Instance!.OnPointPassed(point);
}

internal sealed record TestEnemy(Enemy Enemy, FakeDamageEffect Damage, FakeTelekinesis Telekinesis)
{
    public void Kill() => Damage.Deal(1000f);

    public void PickUp() => Telekinesis.Collect();
}
