using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;

namespace Palmstorm.Engine.Rendering.Effects;

/// <summary>
/// Emits, moves and ages camera-facing particles; simulated by <see cref="EffectsWorld"/> once a frame after the
/// after-frame handlers. Settings may be changed at any time; the particle buffer holds <see cref="MaxParticles"/>.
/// A system on an object that becomes active plays if <see cref="PlayOnAwake"/>; deactivation clears it.
/// </summary>
public sealed class ParticleSystem : Component, IPrewarmed
{
    private const float Gravity = 9.81f;

    private readonly Gradient colorOverLifetime = new();
    private readonly MeshSurfaceSampler meshSampler = new();
    private Particle[] particles = [];
    private int count;
    private bool playing;
    private bool emitting;
    private float time;
    private float emitAccumulator;
    private float nextBurstWindowStart;
    private Vector3 lastEmitterPosition;
    private bool hasLastEmitterPosition;

    internal int WorldIndex = -1;

    // ---- main ----

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    public bool Loop { get; set; } = true;

    /// <summary>Starts playing each time the object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds a particle lives.</summary>
    public MinMaxValue StartLifetime { get; set; } = 5f;

    /// <summary>Units per second along the shape's direction.</summary>
    public MinMaxValue StartSpeed { get; set; } = 5f;

    /// <summary>Diameter of a particle in world units.</summary>
    public MinMaxValue StartSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Degrees around the view axis.</summary>
    public MinMaxValue StartRotation { get; set; } = 0f;

    /// <summary>Degrees per second around the view axis.</summary>
    public MinMaxValue RotationSpeed { get; set; } = 0f;

    /// <summary>Multiplier of Earth gravity (9.81 down); 0 floats, negative rises.</summary>
    public float GravityModifier { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Capacity of the particle buffer; emission beyond it is dropped.</summary>
    public int MaxParticles { get; set; } = 1000;

    // ---- emission ----

    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Particles emitted at once at given times of each cycle.</summary>
    public ParticleBurst[] Bursts { get; set; } = [];

    // ---- shape ----

    public ParticleShapeType ShapeType { get; set; } = ParticleShapeType.Cone;

    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    /// <summary>The renderer whose mesh is sampled when <see cref="ShapeType"/> is <see cref="ParticleShapeType.MeshRenderer"/>;
    /// may be replaced at run time. Points are taken in the renderer's transform.</summary>
    public MeshRenderer? ShapeMeshRenderer { get; set; }

    // ---- over lifetime ----

    public bool ColorOverLifetimeEnabled { get; set; }

    /// <summary>Multiplies the start colour over the particle's life. The getter returns the system's own gradient
    /// (changes to it apply at once); setting copies the given gradient's keys.</summary>
    public Gradient ColorOverLifetime
    {
        get => colorOverLifetime;
        set
        {
            if (value != null)
                colorOverLifetime.CopyFrom(value);
        }
    }

    public bool SizeOverLifetimeEnabled { get; set; }

    /// <summary>Size multiplier at birth; blends linearly to <see cref="SizeOverLifetimeEnd"/> at death.</summary>
    public float SizeOverLifetimeStart { get; set; } = 1f;

    public float SizeOverLifetimeEnd { get; set; }

    /// <summary>Fraction of speed lost per second (0 keeps it, 1 stops a particle within about a second).</summary>
    public float Damping { get; set; }

    /// <summary>Strength of a smooth swirling push, in units per second squared; 0 turns it off.</summary>
    public float NoiseStrength { get; set; }

    public float NoiseFrequency { get; set; } = 1f;

    // ---- collision ----

    /// <summary>Particles are tested against the physics world along their movement each frame.</summary>
    public bool CollisionEnabled { get; set; }

    public int CollisionLayerMask { get; set; } = Layers.DefaultRaycastMask;

    /// <summary>Fraction of speed kept when a particle bounces.</summary>
    public float CollisionBounce { get; set; } = 0.5f;

    /// <summary>Fraction of its lifetime a particle loses per collision (1 kills it).</summary>
    public float CollisionLifetimeLoss { get; set; }

    /// <summary>When set, a collision calls OnParticleCollision on the collider's object and on this system's object.</summary>
    public bool CollisionSendMessages { get; set; } = true;

    // ---- rendering ----

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    public ParticleBlendMode BlendMode { get; set; } = ParticleBlendMode.Additive;

    /// <summary>For stretched billboards: extra length per unit of speed.</summary>
    public float VelocityScale { get; set; } = 0.1f;

    /// <summary>For stretched billboards: length as a multiple of the size.</summary>
    public float LengthScale { get; set; } = 1f;

    // ---- state ----

    /// <summary>Emitting, or not yet finished after a cycle that ended on its own.</summary>
    [ContentIgnore]
    public bool IsPlaying => playing;

    [ContentIgnore]
    public bool IsEmitting => playing && emitting;

    [ContentIgnore]
    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    [ContentIgnore]
    public float PlaybackTime => time;

    /// <summary>The live particles, as simulated this frame.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Playing or holding particles, for this system alone or with its children.</summary>
    public bool IsAliveOrPlaying(bool withChildren = true)
    {
        if (playing || count > 0)
            return true;
        if (!withChildren)
            return false;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (AnyAliveBelow(t.GetChild(i)))
                return true;
        }
        return false;
    }

    /// <summary>Starts (or resumes) emission; a system that is already playing goes on unchanged.</summary>
    public void Play(bool withChildren = true)
    {
        if (!playing)
        {
            playing = true;
            emitting = true;
            time = 0f;
            emitAccumulator = 0f;
            nextBurstWindowStart = 0f;
            hasLastEmitterPosition = false;
        }
        if (withChildren)
            ForEachChildSystem(Transform, ChildAction.Play, false);
    }

    /// <summary>Stops emission; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        playing = false;
        emitting = false;
        if (clear)
            count = 0;
        if (withChildren)
            ForEachChildSystem(Transform, clear ? ChildAction.StopAndClear : ChildAction.Stop, false);
    }

    /// <summary>Removes every live particle; emission state is unchanged.</summary>
    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren)
            ForEachChildSystem(Transform, ChildAction.Clear, false);
    }

    /// <summary>Emits n particles now, whether playing or not.</summary>
    public void Emit(int n)
    {
        if (n <= 0)
            return;
        EnsureCapacity();
        ResolveFrame(out var frame);
        var origin = frame.Position;
        for (var i = 0; i < n; i++)
            EmitOne(frame, origin);
    }

    protected internal sealed override void OnEnable()
    {
        Runtime.Rendering.Effects.Register(this);
        // Take the buffer now (usually at scene load) rather than at the first emission during play.
        EnsureCapacity();
        if (PlayOnAwake)
            Play(withChildren: false);
    }

    protected internal sealed override void OnDisable()
    {
        Runtime.Rendering.Effects.Unregister(this);
        playing = false;
        emitting = false;
        count = 0;
    }

    protected internal sealed override void OnDestroy() => Runtime.Rendering.Effects.Unregister(this);

    // ---- simulation ----

    internal void Simulate(float dt, EffectsWorld world)
    {
        if (dt <= 0f && count == 0)
            return;
        ResolveFrame(out var frame);
        if (playing && emitting && dt > 0f)
            RunEmission(dt, frame);
        hasLastEmitterPosition = true;
        lastEmitterPosition = frame.Position;

        var gravity = new Vector3(0f, -Gravity * GravityModifier, 0f);
        if (SimulationSpace == ParticleSimulationSpace.Local)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(frame.Rotation));
        var keep = Damping > 0f ? MathF.Max(0f, 1f - Damping * dt) : 1f;
        var useGradient = ColorOverLifetimeEnabled;
        var useSize = SizeOverLifetimeEnabled;
        var noise = NoiseStrength;
        var freq = NoiseFrequency;
        var collide = CollisionEnabled && dt > 0f;
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        var matrix = frame.Matrix;
        var worldTime = world.Clock;

        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity += gravity * dt;
            if (noise != 0f)
                p.Velocity += Swirl(p.Position * freq, worldTime * freq + p.Seed * 10f) * (noise * dt);
            p.Velocity *= keep;
            var previousWorld = p.WorldPosition;
            p.Position += p.Velocity * dt;
            p.Rotation += p.RotationSpeed * dt;
            if (local)
            {
                p.WorldPosition = Vector3.Transform(p.Position, matrix);
                p.WorldVelocity = Vector3.TransformNormal(p.Velocity, matrix);
            }
            else
            {
                p.WorldPosition = p.Position;
                p.WorldVelocity = p.Velocity;
            }
            if (collide && world.TryCollide(this, previousWorld, ref p, local, frame))
            {
                if (p.Age >= p.Lifetime)
                {
                    particles[i] = particles[--count];
                    continue;
                }
            }
            var t = p.Age / p.Lifetime;
            p.Color = useGradient ? p.StartColor * colorOverLifetime.Evaluate(t) : p.StartColor;
            p.Size = useSize ? p.StartSize * MathUtil.LerpUnclamped(SizeOverLifetimeStart, SizeOverLifetimeEnd, t) : p.StartSize;
            i++;
        }
        if (playing && !emitting && count == 0)
            playing = false;
    }

    private void RunEmission(float dt, in EmitterFrame frame)
    {
        EnsureCapacity();
        var duration = MathF.Max(1e-3f, Duration);
        var start = time;
        var end = time + dt;
        var stopAfter = false;
        if (end >= duration && !Loop)
        {
            end = duration;
            stopAfter = true;
        }
        var origin = frame.Position;
        var from = hasLastEmitterPosition && SimulationSpace == ParticleSimulationSpace.World ? lastEmitterPosition : origin;

        // Rate: a running fraction so odd frame lengths still give rate × time; the small bias absorbs float drift.
        emitAccumulator += RateOverTime * (end - start);
        var n = (int)(emitAccumulator + 1e-4f);
        if (n > 0)
        {
            emitAccumulator -= n;
            for (var k = 0; k < n; k++)
            {
                // Spread the frame's particles along the emitter's path so a fast emitter leaves no gaps.
                var at = n == 1 ? origin : Vector3.Lerp(from, origin, (k + 1f) / n);
                EmitOne(frame, at);
            }
        }

        var bursts = Bursts;
        if (bursts != null)
        {
            var windowEnd = MathF.Min(end, duration);
            FireBursts(bursts, nextBurstWindowStart, windowEnd, stopAfter, frame, origin);
            nextBurstWindowStart = windowEnd;
            if (Loop && end >= duration)
            {
                // The cycle wrapped: bursts of the new cycle up to the overshoot fire now.
                var overshoot = MathUtil.Repeat(end - duration, duration);
                FireBursts(bursts, 0f, overshoot, false, frame, origin);
                nextBurstWindowStart = overshoot;
            }
        }

        if (stopAfter)
        {
            time = duration;
            emitting = false;
        }
        else
        {
            time = end >= duration ? MathUtil.Repeat(end - duration, duration) : end;
        }
    }

    private void FireBursts(ParticleBurst[] bursts, float windowStart, float windowEnd, bool includeEnd, in EmitterFrame frame, Vector3 origin)
    {
        for (var b = 0; b < bursts.Length; b++)
        {
            var bt = bursts[b].Time;
            if (bt >= windowStart && (bt < windowEnd || (includeEnd && bt <= windowEnd)))
            {
                for (var k = 0; k < bursts[b].Count; k++)
                    EmitOne(frame, origin);
            }
        }
    }

    private void EmitOne(in EmitterFrame frame, Vector3 worldOrigin)
    {
        if (count >= particles.Length)
            return;
        var random = Runtime.EffectsRandom;
        SampleShape(random, out var localPos, out var localDir, out var shapeInWorld);
        var speed = StartSpeed.Pick(random);
        ref var p = ref particles[count++];
        Vector3 worldPos, worldDir;
        if (shapeInWorld)
        {
            worldPos = localPos;
            worldDir = localDir;
        }
        else
        {
            worldPos = worldOrigin + Vector3.Transform(localPos * frame.Scale, frame.Rotation);
            worldDir = Vector3.Transform(localDir, frame.Rotation);
        }
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            p.Position = worldPos;
            p.Velocity = worldDir * speed;
        }
        else
        {
            p.Position = Vector3.Transform(worldPos, frame.Inverse);
            p.Velocity = Vector3.Transform(worldDir, Quaternion.Inverse(frame.Rotation)) * speed;
        }
        p.WorldPosition = worldPos;
        p.WorldVelocity = worldDir * speed;
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, StartLifetime.Pick(random));
        p.StartSize = StartSize.Pick(random);
        p.StartColor = StartColor;
        p.Rotation = StartRotation.Pick(random);
        p.RotationSpeed = RotationSpeed.Pick(random);
        p.Seed = random.Value;
        p.Color = ColorOverLifetimeEnabled ? p.StartColor * colorOverLifetime.Evaluate(0f) : p.StartColor;
        p.Size = SizeOverLifetimeEnabled ? p.StartSize * SizeOverLifetimeStart : p.StartSize;
    }

    /// <summary>A birth point and direction in the emitter's space, or in world space when the mesh renderer shape
    /// already placed it on a renderer elsewhere.</summary>
    private void SampleShape(GameRandom random, out Vector3 position, out Vector3 direction, out bool inWorld)
    {
        inWorld = false;
        switch (ShapeType)
        {
            case ParticleShapeType.Sphere:
                direction = random.OnUnitSphere;
                position = direction * (ShapeRadius * MathF.Cbrt(random.Value));
                return;
            case ParticleShapeType.Cone:
                {
                    var disc = random.InsideUnitCircle;
                    var angle = MathUtil.Clamp(ShapeAngle, 0f, 89f) * MathUtil.Deg2Rad;
                    position = new Vector3(disc.X * ShapeRadius, disc.Y * ShapeRadius, 0f);
                    // Particles from the rim lean out by the full angle, from the centre go straight: the cone widens evenly.
                    var spread = MathF.Tan(angle);
                    direction = Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1f));
                    return;
                }
            case ParticleShapeType.Box:
                {
                    var s = ShapeBoxSize;
                    position = new Vector3(random.Range(-0.5f, 0.5f) * s.X, random.Range(-0.5f, 0.5f) * s.Y, random.Range(-0.5f, 0.5f) * s.Z);
                    direction = Vector3.UnitZ;
                    return;
                }
            case ParticleShapeType.MeshRenderer:
                {
                    var renderer = ShapeMeshRenderer;
                    if (renderer != null && renderer.IsAlive && renderer.Mesh != null && meshSampler.Sample(renderer.Mesh, random, out var mp, out var mn))
                    {
                        var rt = renderer.Transform;
                        position = rt.TransformPoint(mp);
                        direction = MathUtil.NormalizedOrZero(rt.TransformDirection(mn));
                        inWorld = true;
                        return;
                    }
                    position = Vector3.Zero;
                    direction = random.OnUnitSphere;
                    return;
                }
            default:
                position = Vector3.Zero;
                direction = random.OnUnitSphere;
                return;
        }
    }

    /// <summary>Sizes the particle buffer now, so a system that first plays in the middle of a fight allocates nothing then.</summary>
    public void Prewarm() => EnsureCapacity();

    private void EnsureCapacity()
    {
        var cap = Math.Clamp(MaxParticles, 0, 100_000);
        if (particles.Length == cap)
            return;
        var next = new Particle[cap];
        count = Math.Min(count, cap);
        Array.Copy(particles, next, count);
        particles = next;
    }

    private void ResolveFrame(out EmitterFrame frame)
    {
        var t = Transform;
        var m = t.LocalToWorldMatrix;
        frame.Matrix = m;
        frame.Position = m.Translation;
        frame.Rotation = t.Rotation;
        frame.Scale = t.LossyScale;
        if (!Matrix4x4.Invert(m, out frame.Inverse))
            frame.Inverse = Matrix4x4.Identity;
    }

    // A cheap divergence-ish field from sines: smooth, deterministic, no random draws per frame.
    private static Vector3 Swirl(Vector3 p, float t) => new(
        MathF.Sin(p.Y * 1.7f + t) + MathF.Sin(p.Z * 2.3f - t * 0.7f),
        MathF.Sin(p.Z * 1.9f + t * 1.3f) + MathF.Sin(p.X * 2.1f - t),
        MathF.Sin(p.X * 1.5f - t * 1.1f) + MathF.Sin(p.Y * 2.7f + t * 0.5f));

    private enum ChildAction
    {
        Play,
        Stop,
        StopAndClear,
        Clear,
    }

    private static void ForEachChildSystem(Transform parent, ChildAction action, bool includeSelf)
    {
        if (includeSelf)
        {
            var own = parent.GameObject.GetComponent<ParticleSystem>();
            if (own != null)
            {
                switch (action)
                {
                    case ChildAction.Play: own.Play(false); break;
                    case ChildAction.Stop: own.Stop(false); break;
                    case ChildAction.StopAndClear: own.Stop(false, true); break;
                    case ChildAction.Clear: own.Clear(false); break;
                }
            }
        }
        for (var i = 0; i < parent.ChildCount; i++)
            ForEachChildSystem(parent.GetChild(i), action, true);
    }

    private static bool AnyAliveBelow(Transform t)
    {
        var ps = t.GameObject.GetComponent<ParticleSystem>();
        if (ps != null && (ps.playing || ps.count > 0))
            return true;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (AnyAliveBelow(t.GetChild(i)))
                return true;
        }
        return false;
    }
}
