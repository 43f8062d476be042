using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Rendering.Effects;

/// <summary>
/// A ribbon behind a moving object: records its transform's position each frame (a new point once it has moved
/// <see cref="MinVertexDistance"/>), each point living <see cref="Time"/> seconds. Width and colour run from the
/// head (0) to the oldest end (1). Enabling starts a fresh trail.
/// </summary>
public sealed class TrailRenderer : Component, IPrewarmed
{
    private readonly Gradient colorGradient = Gradient.FromColors(Color.White, Color.White.WithAlpha(0f));
    private Vector3[] positions = [];
    private float[] ages = [];
    private int count;
    private Vector3 lastRecorded;
    private bool hasLastRecorded;

    internal int WorldIndex = -1;

    /// <summary>Seconds a point lives. (Hides the component's clock, which a trail does not use.)</summary>
    public new float Time { get; set; } = 0.5f;

    public float StartWidth { get; set; } = 0.3f;

    public float EndWidth { get; set; }

    /// <summary>Colour from the head (0) to the tail (1). Setting copies the keys; the getter returns the trail's own gradient.</summary>
    public Gradient ColorGradient
    {
        get => colorGradient;
        set
        {
            if (value != null)
                colorGradient.CopyFrom(value);
        }
    }

    /// <summary>Distance the object must move before a new point is kept.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>When false no points are added; the existing ones still age and vanish.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Upper bound on stored points; the oldest go first when it is reached.</summary>
    public int MaxPoints { get; set; } = 256;

    public ParticleBlendMode BlendMode { get; set; } = ParticleBlendMode.Additive;

    /// <summary>Points kept, oldest first (the live head at the transform is drawn in addition while emitting).</summary>
    public int PointCount => count;

    public Vector3 GetPosition(int index) => positions[index];

    /// <summary>Width and colour at a point, from its age.</summary>
    public float GetAgeFraction(int index) => Time <= 0f ? 1f : MathUtil.Clamp01(ages[index] / Time);

    public float WidthAt(float fraction) => MathUtil.LerpUnclamped(StartWidth, EndWidth, MathUtil.Clamp01(fraction));

    /// <summary>Where the head is drawn: the transform's position this frame.</summary>
    public Vector3 HeadPosition { get; private set; }

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        count = 0;
        hasLastRecorded = false;
    }

    /// <summary>Sizes the point buffers now, for trails that wait inactive (pooled shots) until they first fly.</summary>
    public void Prewarm() => EnsureCapacity();

    protected internal sealed override void OnEnable()
    {
        Clear();
        HeadPosition = Transform.Position;
        Runtime.Rendering.Effects.Register(this);
    }

    protected internal sealed override void OnDisable() => Runtime.Rendering.Effects.Unregister(this);

    protected internal sealed override void OnDestroy() => Runtime.Rendering.Effects.Unregister(this);

    private void EnsureCapacity()
    {
        var cap = Math.Clamp(MaxPoints, 2, 10_000);
        if (positions.Length == cap)
            return;
        var p = new Vector3[cap];
        var a = new float[cap];
        count = Math.Min(count, cap);
        Array.Copy(positions, p, count);
        Array.Copy(ages, a, count);
        positions = p;
        ages = a;
    }

    internal void Simulate(float dt)
    {
        EnsureCapacity();
        for (var i = 0; i < count; i++)
            ages[i] += dt;
        var expired = 0;
        var life = MathF.Max(0f, Time);
        while (expired < count && ages[expired] >= life)
            expired++;
        if (expired > 0)
            Drop(expired);

        var head = Transform.Position;
        HeadPosition = head;
        if (!Emitting)
            return;
        // Measured from the last recorded point, not the last kept one, so a resting object's trail fades out for good.
        if (!hasLastRecorded || Vector3.DistanceSquared(lastRecorded, head) >= MinVertexDistance * MinVertexDistance)
        {
            lastRecorded = head;
            hasLastRecorded = true;
            if (count == positions.Length)
                Drop(1);
            positions[count] = head;
            ages[count] = 0f;
            count++;
        }
    }

    private void Drop(int n)
    {
        Array.Copy(positions, n, positions, 0, count - n);
        Array.Copy(ages, n, ages, 0, count - n);
        count -= n;
    }
}
