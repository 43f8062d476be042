using System.Numerics;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;

namespace Palmstorm.Engine.Rendering.Effects;

/// <summary>
/// Particle systems, trails and bolts: simulated once a frame after the after-frame handlers. Particle collisions
/// found during the step are reported after every system has moved, one call per system and collider a frame.
/// </summary>
public sealed class EffectsWorld
{
    private const int MaxCollisionEvents = 256;

    private readonly GameRuntime runtime;
    private readonly EffectList<ParticleSystem> systems = new(static p => p.WorldIndex, static (p, i) => p.WorldIndex = i);
    private readonly EffectList<TrailRenderer> trails = new(static t => t.WorldIndex, static (t, i) => t.WorldIndex = i);
    private readonly EffectList<LightningBoltRenderer> bolts = new(static b => b.WorldIndex, static (b, i) => b.WorldIndex = i);
    private readonly ParticleSystem[] eventSystems = new ParticleSystem[MaxCollisionEvents];
    private readonly Collider[] eventColliders = new Collider[MaxCollisionEvents];
    private int eventCount;
    private int queriesLeft;

    internal EffectsWorld(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>Ray casts particle collision may spend per frame, over all systems; particles past it skip the test that frame.</summary>
    public int MaxCollisionQueriesPerFrame { get; set; } = 1500;

    /// <summary>Scaled seconds the effects have run (drives the noise field).</summary>
    public float Clock { get; private set; }

    /// <summary>Live particles over every registered system after the last step.</summary>
    public int LiveParticleCount { get; private set; }

    public int ParticleSystemCount => systems.Count;

    /// <summary>A registered system, or null for a slot emptied during this frame.</summary>
    public ParticleSystem? GetParticleSystem(int index) => systems[index];

    public int TrailCount => trails.Count;

    public TrailRenderer? GetTrail(int index) => trails[index];

    public int BoltCount => bolts.Count;

    public LightningBoltRenderer? GetBolt(int index) => bolts[index];

    internal void Register(ParticleSystem system) => systems.Add(system);

    internal void Unregister(ParticleSystem system) => systems.Remove(system);

    internal void Register(TrailRenderer trail) => trails.Add(trail);

    internal void Unregister(TrailRenderer trail) => trails.Remove(trail);

    internal void Register(LightningBoltRenderer bolt) => bolts.Add(bolt);

    internal void Unregister(LightningBoltRenderer bolt) => bolts.Remove(bolt);

    internal void Simulate(float deltaTime, float unscaledDeltaTime)
    {
        Clock += deltaTime;
        queriesLeft = MaxCollisionQueriesPerFrame;
        eventCount = 0;
        var live = 0;

        systems.BeginWalk();
        try
        {
            for (var i = 0; i < systems.Count; i++)
            {
                var s = systems[i];
                if (s == null)
                    continue;
                s.Simulate(deltaTime, this);
                live += s.ParticleCount;
            }
        }
        finally
        {
            systems.EndWalk();
        }
        LiveParticleCount = live;

        for (var i = 0; i < trails.Count; i++)
            trails[i]?.Simulate(deltaTime);
        // Bolts flicker in real time, so a paused or slowed game still shows live lightning.
        for (var i = 0; i < bolts.Count; i++)
            bolts[i]?.Simulate(unscaledDeltaTime);

        DispatchCollisions();
    }

    /// <summary>Tests one particle's movement this frame; on a hit it bounces, loses lifetime and a message is queued.</summary>
    internal bool TryCollide(ParticleSystem system, Vector3 from, ref Particle p, bool local, in EmitterFrame frame)
    {
        if (queriesLeft <= 0)
            return false;
        var delta = p.WorldPosition - from;
        var length = delta.Length();
        if (length < 1e-6f)
            return false;
        queriesLeft--;
        var direction = delta / length;
        var found = runtime.Physics.Raycast(from, direction, out var hit, length, system.CollisionLayerMask);
        if (!found || hit.Collider == null)
            return false;
        var n = hit.Normal.LengthSquared() > 1e-8f ? Vector3.Normalize(hit.Normal) : -delta / length;
        var v = p.WorldVelocity;
        var bounced = (v - 2f * Vector3.Dot(v, n) * n) * system.CollisionBounce;
        var at = hit.Point + n * 0.01f;
        p.WorldPosition = at;
        p.WorldVelocity = bounced;
        if (local)
        {
            p.Position = Vector3.Transform(at, frame.Inverse);
            p.Velocity = Vector3.Transform(bounced, Quaternion.Inverse(frame.Rotation));
        }
        else
        {
            p.Position = at;
            p.Velocity = bounced;
        }
        p.Age += system.CollisionLifetimeLoss * p.Lifetime;
        if (system.CollisionSendMessages)
            Queue(system, hit.Collider);
        return true;
    }

    private void Queue(ParticleSystem system, Collider collider)
    {
        for (var i = 0; i < eventCount; i++)
        {
            if (ReferenceEquals(eventSystems[i], system) && ReferenceEquals(eventColliders[i], collider))
                return;
        }
        if (eventCount == MaxCollisionEvents)
            return;
        eventSystems[eventCount] = system;
        eventColliders[eventCount] = collider;
        eventCount++;
    }

    private void DispatchCollisions()
    {
        for (var i = 0; i < eventCount; i++)
        {
            var system = eventSystems[i];
            var collider = eventColliders[i];
            eventSystems[i] = null!;
            eventColliders[i] = null!;
            if (!system.IsAlive || !collider.IsAlive)
                continue;
            Send(collider.GameObject, system.GameObject);
            Send(system.GameObject, collider.GameObject);
        }
        eventCount = 0;
    }

    private void Send(GameObject target, GameObject other)
    {
        // Index loop: a handler may add or remove components on the target.
        for (var i = 0; i < target.ComponentCount; i++)
        {
            var c = target.GetComponentAt(i);
            if (!c.IsActiveAndEnabled)
                continue;
            try
            {
                c.OnParticleCollision(other);
            }
            catch (Exception e)
            {
                runtime.Lifecycle.Fault(c, nameof(Component.OnParticleCollision), e);
            }
        }
    }
}
