using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Rendering.Effects;

/// <summary>
/// A jagged glowing bolt through an ordered list of path points, rebuilt every frame through their current
/// positions. The jagged offsets, the forks and the brightness are re-rolled <see cref="FlickerRate"/> times a
/// second. Drawn while its object is active.
/// </summary>
public sealed class LightningBoltRenderer : Component, IPrewarmed
{
    /// <summary>Vertices per fork, the anchor on the main bolt included.</summary>
    public const int BranchVertices = 4;

    private List<Transform> points = [];
    private Vector3[] path = [];
    // The most vertices this bolt has needed so far.
    private int longest;
    private int pathCount;
    private Vector2[] jitter = [];
    private Vector3[] branches = [];
    private int branchCount;
    private int[] branchAnchor = [];
    private Vector3[] branchDirection = [];
    private Vector2[] branchJitter = [];
    private int rolledBranches;
    private float flickerTimer;

    internal int WorldIndex = -1;

    /// <summary>The path points in order; the bolt runs from the first to the last.</summary>
    public List<Transform> Points
    {
        get => points;
        set => points = value ?? [];
    }

    public int Count => Points.Count;

    /// <summary>Colour of the bright core.</summary>
    public Color Color { get; set; } = new(0.85f, 0.93f, 1f);

    /// <summary>Colour of the wide translucent halo around the core.</summary>
    public Color GlowColor { get; set; } = new(0.3f, 0.55f, 1f, 0.55f);

    /// <summary>Width of the core in world units.</summary>
    public float Width { get; set; } = 0.07f;

    /// <summary>Width of the halo in world units.</summary>
    public float GlowWidth { get; set; } = 0.6f;

    /// <summary>Largest sideways offset of a bolt vertex, as a fraction of the span's length.</summary>
    public float Jaggedness { get; set; } = 0.12f;

    /// <summary>Largest sideways offset in world units, so long spans do not turn into scribbles.</summary>
    public float MaxOffset { get; set; } = 0.8f;

    public int SegmentsPerSpan { get; set; } = 10;

    /// <summary>Re-rolls of the jagged shape per second.</summary>
    public float FlickerRate { get; set; } = 25f;

    /// <summary>Lowest brightness of a flicker (1 is full).</summary>
    public float MinBrightness { get; set; } = 0.6f;

    public bool Branches { get; set; } = true;

    /// <summary>Chance that a span grows a fork at each re-roll.</summary>
    public float BranchChance { get; set; } = 0.5f;

    /// <summary>Length of a fork as a fraction of its span.</summary>
    public float BranchLength { get; set; } = 0.3f;

    /// <summary>Brightness of the current flicker, in [<see cref="MinBrightness"/>, 1].</summary>
    [ContentIgnore]
    public float Brightness { get; private set; } = 1f;

    /// <summary>The bolt's vertices this frame, first point to last.</summary>
    public ReadOnlySpan<Vector3> Path => path.AsSpan(0, pathCount);

    /// <summary>Forks this frame, <see cref="BranchVertices"/> vertices each, starting on the main bolt.</summary>
    public ReadOnlySpan<Vector3> BranchPath => branches.AsSpan(0, branchCount * BranchVertices);

    public int BranchCount => branchCount;

    /// <summary>Inserts a point; the index is clamped to [0, Count].</summary>
    public void Insert(int index, Transform point)
    {
        ArgumentNullException.ThrowIfNull(point);
        Points.Insert(Math.Clamp(index, 0, Points.Count), point);
    }

    /// <summary>Drops every point but the last (the bolt's fixed end).</summary>
    public void KeepOnlyLast()
    {
        if (Points.Count > 1)
            Points.RemoveRange(0, Points.Count - 1);
    }

    protected internal sealed override void OnEnable()
    {
        flickerTimer = 0f;
        Runtime.Rendering.Effects.Register(this);
    }

    protected internal sealed override void OnDisable() => Runtime.Rendering.Effects.Unregister(this);

    protected internal sealed override void OnDestroy() => Runtime.Rendering.Effects.Unregister(this);

    // Room for a chain of this many targets is taken when the bolt is made, so a chain in a fight allocates nothing.
    private const int PrewarmedSpans = 16;

    public void Prewarm()
    {
        var segments = Math.Clamp(SegmentsPerSpan, 1, 64);
        EnsureRoom(PrewarmedSpans * segments + 1, PrewarmedSpans);
        if (points.Capacity < PrewarmedSpans + 1)
            points.Capacity = PrewarmedSpans + 1;
    }

    private void EnsureRoom(int needed, int spans)
    {
        if (path.Length >= needed && branchAnchor.Length >= spans)
            return;
        // Room for twice the bolt: a chain that grows by one target at a time does not reallocate each time.
        var pathRoom = Math.Max(needed, path.Length * 2);
        var spanRoom = Math.Max(spans, branchAnchor.Length * 2);
        path = new Vector3[pathRoom];
        jitter = new Vector2[pathRoom];
        branchAnchor = new int[spanRoom];
        branchDirection = new Vector3[spanRoom];
        branchJitter = new Vector2[spanRoom * BranchVertices];
        branches = new Vector3[spanRoom * BranchVertices];
    }

    internal void Simulate(float unscaledDt)
    {
        var segments = Math.Clamp(SegmentsPerSpan, 1, 64);
        var spans = Math.Max(0, points.Count - 1);
        var needed = spans * segments + 1;
        if (needed > longest)
        {
            // A longer bolt than ever before shows its new shape at once.
            longest = needed;
            flickerTimer = 0f;
        }
        EnsureRoom(needed, spans);
        flickerTimer -= unscaledDt;
        if (flickerTimer <= 0f)
        {
            Reroll(needed, spans, segments);
            flickerTimer += FlickerRate > 0f ? 1f / FlickerRate : float.PositiveInfinity;
            if (flickerTimer <= 0f)
                flickerTimer = FlickerRate > 0f ? 1f / FlickerRate : float.PositiveInfinity;
        }
        Build(points, segments);
    }

    private void Reroll(int vertices, int spans, int segments)
    {
        var random = Runtime.EffectsRandom;
        for (var i = 0; i < vertices; i++)
            jitter[i] = new Vector2(random.Range(-1f, 1f), random.Range(-1f, 1f));
        Brightness = random.Range(MathUtil.Clamp01(MinBrightness), 1f);
        rolledBranches = 0;
        if (!Branches)
            return;
        for (var s = 0; s < spans; s++)
        {
            if (random.Value >= BranchChance)
                continue;
            branchAnchor[rolledBranches] = s * segments + random.Range(1, Math.Max(2, segments));
            branchDirection[rolledBranches] = random.OnUnitSphere;
            for (var k = 0; k < BranchVertices; k++)
                branchJitter[rolledBranches * BranchVertices + k] = new Vector2(random.Range(-1f, 1f), random.Range(-1f, 1f));
            rolledBranches++;
        }
    }

    private void Build(List<Transform> points, int segments)
    {
        pathCount = 0;
        branchCount = 0;
        var previous = Vector3.Zero;
        var havePrevious = false;
        for (var i = 0; i < points.Count; i++)
        {
            var t = points[i];
            // A destroyed point is left out: the bolt closes the gap instead of breaking.
            if (t == null || !t.GameObject.IsAlive)
                continue;
            var p = t.Position;
            if (!havePrevious)
            {
                path[pathCount++] = p;
                previous = p;
                havePrevious = true;
                continue;
            }
            AddSpan(previous, p, segments);
            previous = p;
        }
        if (pathCount < 2)
            return;
        for (var b = 0; b < rolledBranches; b++)
        {
            var anchor = branchAnchor[b];
            if (anchor >= pathCount - 1)
                continue;
            AddBranch(b, anchor, segments);
        }
    }

    private void AddSpan(Vector3 a, Vector3 b, int segments)
    {
        var delta = b - a;
        var length = delta.Length();
        Basis(delta, length, out var side, out var up);
        var amplitude = MathF.Min(Jaggedness * length, MaxOffset);
        for (var j = 1; j <= segments; j++)
        {
            var f = j / (float)segments;
            var v = a + delta * f;
            if (j < segments)
            {
                // Offsets fade towards the points so the bolt always touches them.
                var envelope = MathF.Sqrt(MathF.Sin(f * MathF.PI));
                var o = jitter[pathCount];
                v += (side * o.X + up * o.Y) * (amplitude * envelope);
            }
            path[pathCount++] = v;
        }
    }

    private void AddBranch(int b, int anchor, int segments)
    {
        var start = path[anchor];
        var along = path[Math.Min(anchor + 1, pathCount - 1)] - path[Math.Max(anchor - 1, 0)];
        var spanLength = along.Length() * segments * 0.5f;
        var forward = MathUtil.NormalizedOrZero(along);
        var dir = MathUtil.NormalizedOrZero(forward * 0.8f + branchDirection[b]);
        if (dir == Vector3.Zero)
            return;
        var length = BranchLength * spanLength;
        Basis(dir, 1f, out var side, out var up);
        var baseIndex = branchCount * BranchVertices;
        branches[baseIndex] = start;
        for (var k = 1; k < BranchVertices; k++)
        {
            var f = k / (float)(BranchVertices - 1);
            var o = branchJitter[b * BranchVertices + k];
            branches[baseIndex + k] = start + dir * (length * f) + (side * o.X + up * o.Y) * (length * 0.25f);
        }
        branchCount++;
    }

    private static void Basis(Vector3 direction, float length, out Vector3 side, out Vector3 up)
    {
        var d = length > 1e-6f ? direction / length : Vector3.UnitZ;
        var helper = MathF.Abs(d.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        side = Vector3.Normalize(Vector3.Cross(d, helper));
        up = Vector3.Cross(d, side);
    }
}
