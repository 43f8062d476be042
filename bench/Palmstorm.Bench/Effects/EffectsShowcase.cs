/*
 * Builds particle, bolt and trail effects in a runtime of its own, so a benchmark can simulate or
 * draw them. A caller picks one of two scenes: BuildShowcase, whose bolt and trail need Animate
 * before each frame, or BuildLoad, which has nothing to animate. Emitters are created inactive,
 * configured and then activated, so they start with their final settings. Animate works from the
 * time it is given and keeps no state, so the same time gives the same pose.
 */
using System.Numerics;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;
using Palmstorm.Engine.Rendering.Effects;

namespace Palmstorm.Bench.Effects;

/// <summary>The effects the benchmarks simulate and draw: a fire with embers, a smoke column, spark bursts,
/// a bolt through three moving points and a trail; or a plain load of about 5000 particles.</summary>
internal sealed class EffectsShowcase
{
    /// <summary>
    /// Filled by BuildShowcase, which is meant to run once per instance. After BuildLoad this stays
    /// empty and trailHead stays null, so Animate does nothing.
    /// </summary>
    private readonly List<Transform> boltPoints = [];
    private Transform? trailHead;

    /// <summary>
    /// A fixed default seed gives the runtime the same starting point in each run.
    /// </summary>
    public EffectsShowcase(int seed = 7) => Runtime = new GameRuntime(seed);

    public GameRuntime Runtime { get; }

    /// <summary>
    /// Reading this can create the scene when the runtime has no active one, so the build methods
    /// read it once and pass it on.
    /// </summary>
    public Scene Scene => Runtime.Scenes.ActiveScene ?? Runtime.Scenes.CreateScene("Effects");

    /// <summary>
    /// A quarter turn of -90 degrees about X takes local +Z to +Y, which is up.
    /// </summary>
    private static readonly Quaternion FacingUp = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

    public void BuildShowcase()
    {
        var scene = Scene;
        AddFire(scene, new Vector3(0f, 0f, 4f));
        AddSmoke(scene, new Vector3(-1.6f, 0f, 6f));
        AddSparks(scene, new Vector3(2.2f, 0.6f, 5f));

        var bolt = scene.CreateObject("Bolt").AddComponent<LightningBoltRenderer>();
        for (var i = 0; i < 3; i++)
        {
            var p = scene.CreateObject($"BoltPoint{i}").Transform;
            boltPoints.Add(p);
            // The same transform goes into both lists, so moving it through boltPoints also moves
            // the renderer's point.
            bolt.Points.Add(p);
        }

        var head = scene.CreateObject("TrailHead");
        var trail = head.AddComponent<TrailRenderer>();
        trail.Time = 0.6f;
        trail.StartWidth = 0.35f;
        trail.EndWidth = 0f;
        // The first list holds colours and the second alphas, each paired with a position from 0
        // to 1. Here the alpha falls evenly from 1 to 0 along the trail.
        trail.ColorGradient = new Gradient(
            [new(new Color(1f, 0.95f, 0.6f), 0f), new(new Color(1f, 0.45f, 0.1f), 0.4f), new(new Color(0.8f, 0.1f, 0.05f), 1f)],
            [new(1f, 0f), new(0f, 1f)]);
        trailHead = head.Transform;
        // Puts the points and the head in place for time 0; otherwise they would stay where they
        // were created until the caller's first Animate.
        Animate(0f);
    }

    /// <summary>Moves the bolt's points and the trail's head; call before each frame.</summary>
    public void Animate(float t)
    {
        if (boltPoints.Count == 3)
        {
            boltPoints[0].Position = new Vector3(-2.4f, 5.2f + 0.2f * MathF.Sin(t * 1.3f), 7f);
            boltPoints[1].Position = new Vector3(-0.2f + 0.6f * MathF.Sin(t * 0.9f), 4.2f, 6.5f);
            boltPoints[2].Position = new Vector3(2.4f, 4.6f + 0.4f * MathF.Cos(t * 1.1f), 7f);
        }
        // The head circles (0, 3) in the XZ plane with radius 1.4, one lap in 2π / 3, about 2.1 s.
        // Its height swings at twice that rate, so it bobs twice a lap. At t = 0 it is at (1.4,
        // 2.4, 3).
        if (trailHead != null)
            trailHead.Position = new Vector3(1.4f * MathF.Cos(t * 3f), 2.4f + 0.5f * MathF.Sin(t * 6f), 3f + 1.4f * MathF.Sin(t * 3f));
    }

    /// <summary>Five emitters that settle at about 1000 live particles each.</summary>
    public void BuildLoad()
    {
        var scene = Scene;
        for (var i = 0; i < 5; i++)
        {
            var go = scene.CreateObject($"Load{i}");
            go.SetActive(false);
            // The five emitters stand in a row at x -4, -2, 0, 2 and 4.
            go.Transform.SetPositionAndRotation(new Vector3(-4f + 2f * i, 0f, 8f), FacingUp);
            var ps = go.AddComponent<ParticleSystem>();
            // 500 particles a second that live 2 s settle at 1000, just below this cap. Raising
            // the rate or lifetime by more than a tenth would hit the cap, and the figures would
            // no longer match their names.
            ps.MaxParticles = 1100;
            ps.RateOverTime = 500f;
            ps.StartLifetime = 2f;
            ps.StartSpeed = new MinMaxValue(1f, 3f);
            ps.StartSize = new MinMaxValue(0.1f, 0.3f);
            ps.ShapeAngle = 20f;
            ps.ShapeRadius = 0.3f;
            ps.GravityModifier = 0.1f;
            // The emitters differ on purpose in what they exercise: 0, 2 and 4 simulate in world
            // space, 1 and 3 in local space, only 2 has noise and only 4 blends with alpha.
            ps.SimulationSpace = i % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
            ps.ColorOverLifetimeEnabled = true;
            ps.ColorOverLifetime = FireGradient();
            ps.SizeOverLifetimeEnabled = true;
            ps.SizeOverLifetimeEnd = 0.2f;
            ps.NoiseStrength = i == 2 ? 1f : 0f;
            ps.Damping = 0.2f;
            ps.BlendMode = i == 4 ? ParticleBlendMode.Alpha : ParticleBlendMode.Additive;
            go.SetActive(true);
        }
    }

    /// <summary>
    /// Builds a new gradient on each call, so emitters do not share one. Alpha rises from 0 to 0.55
    /// in the first tenth of a particle's life and fades to 0 at its end, so particles neither pop
    /// in nor vanish abruptly.
    /// </summary>
    public static Gradient FireGradient() => new(
        [
            new(new Color(1f, 0.85f, 0.4f), 0f),
            new(new Color(1f, 0.45f, 0.08f), 0.3f),
            new(new Color(0.8f, 0.1f, 0.03f), 0.65f),
            new(new Color(0.2f, 0.02f, 0.02f), 1f),
        ],
        [new(0f, 0f), new(0.55f, 0.1f), new(0.4f, 0.55f), new(0f, 1f)]);

    /// <summary>
    /// Returns the emitter with its object still inactive; the caller sets the fields and must
    /// activate it, or nothing is emitted.
    /// </summary>
    private static ParticleSystem Emitter(Scene scene, string name, Vector3 position, Transform? parent = null)
    {
        var go = scene.CreateObject(name, parent);
        go.SetActive(false);
        go.Transform.SetPositionAndRotation(position, FacingUp);
        return go.AddComponent<ParticleSystem>();
    }

    private static void AddFire(Scene scene, Vector3 at)
    {
        var fire = Emitter(scene, "Fire", at);
        fire.MaxParticles = 400;
        // 90 a second with a mean life of 1 s keeps about 90 alive, well below the cap of 400.
        fire.RateOverTime = 90f;
        fire.StartLifetime = new MinMaxValue(0.8f, 1.2f);
        fire.StartSpeed = new MinMaxValue(1.6f, 2.8f);
        fire.StartSize = new MinMaxValue(0.45f, 0.8f);
        fire.StartRotation = new MinMaxValue(0f, 360f);
        fire.RotationSpeed = new MinMaxValue(-90f, 90f);
        fire.ShapeRadius = 0.3f;
        fire.ShapeAngle = 8f;
        // Negative, so gravity lifts the flames instead of pulling them down.
        fire.GravityModifier = -0.5f;
        fire.NoiseStrength = 2f;
        fire.NoiseFrequency = 1.5f;
        fire.ColorOverLifetimeEnabled = true;
        fire.ColorOverLifetime = FireGradient();
        fire.SizeOverLifetimeEnabled = true;
        fire.SizeOverLifetimeStart = 1f;
        fire.SizeOverLifetimeEnd = 0.35f;
        fire.GameObject.SetActive(true);

        var embers = Emitter(scene, "Embers", Vector3.Zero, fire.Transform);
        // Emitter has just set a world pose, so the local pose is reset to make the embers sit
        // exactly on the fire. The identity rotation inherits the fire's upward turn; keeping
        // FacingUp here would apply it twice.
        embers.Transform.LocalPosition = Vector3.Zero;
        embers.Transform.LocalRotation = Quaternion.Identity;
        embers.MaxParticles = 200;
        embers.RateOverTime = 30f;
        embers.StartLifetime = new MinMaxValue(1f, 1.8f);
        embers.StartSpeed = new MinMaxValue(2f, 4f);
        embers.StartSize = new MinMaxValue(0.05f, 0.1f);
        embers.StartColor = new Color(1f, 0.7f, 0.25f);
        embers.ShapeRadius = 0.3f;
        embers.ShapeAngle = 20f;
        embers.SimulationSpace = ParticleSimulationSpace.World;
        embers.GravityModifier = -0.1f;
        embers.NoiseStrength = 4f;
        embers.NoiseFrequency = 2f;
        embers.ColorOverLifetimeEnabled = true;
        embers.ColorOverLifetime = new Gradient([new(new Color(1f, 0.9f, 0.5f), 0f), new(new Color(1f, 0.3f, 0.05f), 1f)], [new(1f, 0f), new(1f, 0.7f), new(0f, 1f)]);
        embers.RenderMode = ParticleRenderMode.StretchedBillboard;
        embers.VelocityScale = 0.05f;
        embers.GameObject.SetActive(true);
    }

    private static void AddSmoke(Scene scene, Vector3 at)
    {
        var smoke = Emitter(scene, "Smoke", at);
        smoke.MaxParticles = 200;
        smoke.RateOverTime = 18f;
        // About 3 s of life at 18 a second keeps some 54 puffs alive, below the cap of 200.
        smoke.StartLifetime = new MinMaxValue(2.6f, 3.4f);
        smoke.StartSpeed = new MinMaxValue(0.8f, 1.3f);
        smoke.StartSize = new MinMaxValue(0.6f, 0.9f);
        smoke.StartRotation = new MinMaxValue(0f, 360f);
        smoke.RotationSpeed = new MinMaxValue(-25f, 25f);
        smoke.StartColor = new Color(0.7f, 0.7f, 0.72f);
        smoke.ShapeRadius = 0.3f;
        smoke.ShapeAngle = 10f;
        smoke.GravityModifier = -0.02f;
        smoke.NoiseStrength = 0.6f;
        smoke.NoiseFrequency = 0.7f;
        smoke.BlendMode = ParticleBlendMode.Alpha;
        smoke.ColorOverLifetimeEnabled = true;
        smoke.ColorOverLifetime = new Gradient(
            [new(new Color(0.9f, 0.9f, 0.9f), 0f), new(new Color(0.6f, 0.6f, 0.62f), 1f)],
            [new(0f, 0f), new(0.75f, 0.12f), new(0.45f, 0.6f), new(0f, 1f)]);
        smoke.SizeOverLifetimeEnabled = true;
        // Each puff grows from 0.6 to 2.6 times its start size while its alpha fades, so the
        // column widens as it thins out.
        smoke.SizeOverLifetimeStart = 0.6f;
        smoke.SizeOverLifetimeEnd = 2.6f;
        smoke.GameObject.SetActive(true);
    }

    private static void AddSparks(Scene scene, Vector3 at)
    {
        var sparks = Emitter(scene, "Sparks", at);
        sparks.MaxParticles = 300;
        sparks.Duration = 0.9f;
        // No steady stream: the particles come only from the burst of 70 at time 0. The longest
        // life, 0.8 s, is shorter than the 0.9 s duration, so a burst has died out before another
        // cycle could begin.
        sparks.RateOverTime = 0f;
        sparks.Bursts = [new ParticleBurst(0f, 70)];
        sparks.StartLifetime = new MinMaxValue(0.35f, 0.8f);
        sparks.StartSpeed = new MinMaxValue(3.5f, 8f);
        sparks.StartSize = new MinMaxValue(0.06f, 0.11f);
        sparks.ShapeType = ParticleShapeType.Sphere;
        sparks.ShapeRadius = 0.1f;
        sparks.GravityModifier = 0.8f;
        sparks.Damping = 0.8f;
        sparks.SimulationSpace = ParticleSimulationSpace.World;
        sparks.RenderMode = ParticleRenderMode.StretchedBillboard;
        sparks.VelocityScale = 0.06f;
        sparks.ColorOverLifetimeEnabled = true;
        sparks.ColorOverLifetime = new Gradient(
            [new(new Color(1f, 1f, 0.85f), 0f), new(new Color(1f, 0.75f, 0.2f), 0.4f), new(new Color(1f, 0.3f, 0.05f), 1f)],
            [new(1f, 0f), new(1f, 0.6f), new(0f, 1f)]);
        sparks.GameObject.SetActive(true);
    }
}
