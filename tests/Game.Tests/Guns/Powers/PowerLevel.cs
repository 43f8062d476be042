using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Guns;
using Palmstorm.Game.Launch;

namespace Palmstorm.Game.Tests.Guns.Powers;

/// <summary>
/// A shipped level loaded headless on its start screen (the rig, its guns and pools as the level has them), with
/// shipped striking enemies set up where a test wants them, standing or knocked down.
/// </summary>
internal sealed class PowerLevel
{
    public PowerLevel(string scene = "Level5", string? prefs = null)
    {
        var data = Directory.CreateTempSubdirectory("palmstorm-powers").FullName;
        if (prefs != null)
            File.WriteAllText(Path.Combine(data, "prefs.json"), prefs);
        var (options, error) = LaunchOptions.Parse(["--headless", "--data-dir", data, "--seed", "3"]);
        Assert.True(options != null, error);
        Runtime = GameLauncher.CreateRuntime(options, Output);
        Runtime.InputSource = Input;
        Assert.True(Runtime.Scenes.LoadSceneNow(scene), Output.ToString());
        Content = (ContentLibrary)Runtime.Scenes.Source!;
        Host = new HeadlessHost(Runtime);
        Host.Step(2);
        Holder = Runtime.FindObjectOfType<GunsHolder>()!;
    }

    public GameRuntime Runtime { get; }

    public ContentLibrary Content { get; }

    public HeadlessHost Host { get; }

    public Engine.Input.ScriptedInput Input { get; } = new();

    public StringWriter Output { get; } = new();

    public GunsHolder Holder { get; }

    /// <summary>Where the tests' enemies stand: clear of the level's own points, ahead of the rig.</summary>
    public Vector3 Spot(float x, float z = 6f)
    {
        var camera = Holder.Transform.Position;
        return new Vector3(camera.X + x, 0f, camera.Z + z);
    }

    public T Gun<T>() where T : Gun
    {
        foreach (var gun in Holder.guns)
        {
            if (gun is T typed)
                return typed;
        }
        throw new InvalidOperationException($"the rig carries no {typeof(T).Name}");
    }

    /// <summary>A shipped striking enemy standing at a point; knocked down, it lies as a ragdoll there.</summary>
    public StrikingEnemy Enemy(Vector3 at, bool knockedDown = false)
    {
        var template = Content.GetPrefab("prefabs/Enemies/StrikingEnemy")!;
        var go = Runtime.Instantiate(template);
        go.Transform.Position = at;
        go.Transform.Rotation = Rotation.Euler(0f, 180f, 0f);
        Host.Step();
        if (knockedDown)
        {
            go.GetComponent<Ragdoll>()!.EnableRagdoll();
            Host.Step(30);
        }
        return go.GetComponent<StrikingEnemy>()!;
    }

    /// <summary>Turns a gun so its muzzle ray runs to <paramref name="point"/>.</summary>
    public static void Aim(Gun gun, Vector3 point)
    {
        var from = gun.rayPlace!.Position;
        gun.Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(point - from));
    }

    /// <summary>
    /// Where the tests aim at an enemy: the ground at its feet. A standing figure's bones take no rays, so a stream
    /// reaches it through its strike range around where the ray meets the ground, as it does in play.
    /// </summary>
    public static Vector3 Feet(StrikingEnemy enemy) => enemy.Transform.Position;

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public void AssertClean() =>
        Assert.True(Runtime.Log.ExceptionCount == 0, $"a handler threw: {Runtime.Log.LastException}\n{Output}");

    /// <summary>The active components of a kind (pooled shots in flight, explosions playing).</summary>
    public List<T> All<T>() where T : class
    {
        var list = new List<T>();
        Runtime.FindObjectsOfType(list);
        return list;
    }
}
