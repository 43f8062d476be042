using System.Numerics;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Rendering.Effects;
using Raylib_cs;
using Color = Palmstorm.Engine.Mathematics.Color;

namespace Palmstorm.Engine.Desktop.Rendering.Effects;

/// <summary>
/// Draws the runtime's particles, trails and bolts inside a camera's 3D pass: camera-facing quads of one soft
/// sprite, batched per blend mode (alpha-blended effects first, then additive light), depth tested without
/// depth writes. Allocates nothing per frame.
/// </summary>
public sealed class EffectsLayer(GameRuntime runtime) : IWorldLayer
{
    // Stay well under rlgl's default batch so a flush never lands inside a Begin/End pair.
    private const int QuadsPerBatch = 1024;

    private Texture2D dot;
    private bool ready;
    private int quadsInBatch;

    public void Initialize()
    {
        dot = GpuTextures.Get(SoftDot.Create());
        Raylib.SetTextureFilter(dot, TextureFilter.Bilinear);
        ready = true;
    }

    public void Shutdown() => ready = false;

    public void Draw(in WorldView view)
    {
        if (!ready)
            return;
        var effects = runtime.Rendering.Effects;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();

        Raylib.BeginBlendMode(BlendMode.Alpha);
        DrawPass(effects, view, ParticleBlendMode.Alpha);
        Raylib.EndBlendMode();

        Raylib.BeginBlendMode(BlendMode.Additive);
        DrawPass(effects, view, ParticleBlendMode.Additive);
        BeginQuads();
        for (var i = 0; i < effects.BoltCount; i++)
        {
            var bolt = effects.GetBolt(i);
            if (bolt != null)
                DrawBolt(bolt, view);
        }
        EndQuads();
        Raylib.EndBlendMode();

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawPass(EffectsWorld effects, in WorldView view, ParticleBlendMode mode)
    {
        BeginQuads();
        for (var i = 0; i < effects.ParticleSystemCount; i++)
        {
            var ps = effects.GetParticleSystem(i);
            if (ps != null && ps.BlendMode == mode && ps.ParticleCount > 0)
                DrawParticles(ps, view);
        }
        for (var i = 0; i < effects.TrailCount; i++)
        {
            var trail = effects.GetTrail(i);
            if (trail != null && trail.BlendMode == mode)
                DrawTrail(trail, view);
        }
        EndQuads();
    }

    // ---- particles ----

    private void DrawParticles(ParticleSystem ps, in WorldView view)
    {
        var right = view.Right;
        var up = view.Up;
        var forward = view.Forward;
        var stretched = ps.RenderMode == ParticleRenderMode.StretchedBillboard;
        var velocityScale = ps.VelocityScale;
        var lengthScale = ps.LengthScale;
        foreach (ref readonly var p in ps.Particles)
        {
            var half = p.Size * 0.5f;
            if (half <= 0f || p.Color.A <= 0.002f)
                continue;
            SetColor(p.Color);
            var c = p.WorldPosition;
            // An explosion's flash a few metres off would otherwise fill the whole view with white.
            half = MathF.Min(half, Vector3.Distance(c, view.Position) * MaxParticleHalfPerMetre);
            if (stretched)
            {
                var v = p.WorldVelocity - Vector3.Dot(p.WorldVelocity, forward) * forward;
                var speed = v.Length();
                if (speed > 1e-4f)
                {
                    var axis = v / speed;
                    var side = Vector3.Normalize(Vector3.Cross(axis, forward)) * half;
                    var length = p.Size * lengthScale + speed * velocityScale;
                    var head = c + axis * half;
                    var tail = c - axis * MathF.Max(half, length - half);
                    Quad(tail - side, tail + side, head + side, head - side);
                    continue;
                }
            }
            Vector3 r, u;
            if (p.Rotation != 0f)
            {
                var a = p.Rotation * MathUtil.Deg2Rad;
                var (sin, cos) = MathF.SinCos(a);
                r = (right * cos + up * sin) * half;
                u = (up * cos - right * sin) * half;
            }
            else
            {
                r = right * half;
                u = up * half;
            }
            Quad(c - r - u, c + r - u, c + r + u, c - r + u);
        }
    }

    // ---- trails ----

    private void DrawTrail(TrailRenderer trail, in WorldView view)
    {
        var n = trail.PointCount;
        var emitting = trail.Emitting;
        // Newest first: the live head (while emitting), then the kept points back to the oldest.
        var total = n + (emitting ? 1 : 0);
        if (total < 2)
            return;
        var gradient = trail.ColorGradient;
        Vector3 prevLeft = default, prevRight = default;
        var prevColor = default(Color);
        var hasPrev = false;
        for (var k = 0; k < total; k++)
        {
            var p = TrailPoint(trail, k, emitting, out var f);
            // Each point's edge is shared by the quads on both sides of it, so the ribbon has no seams.
            var ahead = TrailPoint(trail, Math.Max(0, k - 1), emitting, out _);
            var behind = TrailPoint(trail, Math.Min(total - 1, k + 1), emitting, out _);
            var side = Vector3.Cross(behind - ahead, view.Position - p);
            var len = side.Length();
            if (len < 1e-6f)
            {
                // The head sits on the point just recorded: no direction yet, and no edge to join from.
                if (!hasPrev)
                    continue;
                side = prevRight - prevLeft;
                len = side.Length();
                if (len < 1e-6f)
                    continue;
            }
            side *= trail.WidthAt(f) * 0.5f / len;
            var left = p - side;
            var right = p + side;
            var color = gradient.Evaluate(f);
            if (hasPrev)
                StripQuad(prevLeft, prevRight, right, left, prevColor, color);
            hasPrev = true;
            prevLeft = left;
            prevRight = right;
            prevColor = color;
        }
        if (emitting)
        {
            // A round cap instead of a square cut at the moving end.
            SetColor(gradient.Evaluate(0f));
            Sprite(trail.HeadPosition, trail.WidthAt(0f) * 0.5f, view);
        }
    }

    private static Vector3 TrailPoint(TrailRenderer trail, int k, bool emitting, out float fraction)
    {
        if (emitting)
        {
            if (k == 0)
            {
                fraction = 0f;
                return trail.HeadPosition;
            }
            k--;
        }
        var i = trail.PointCount - 1 - k;
        fraction = trail.GetAgeFraction(i);
        return trail.GetPosition(i);
    }

    // ---- bolts ----

    private void DrawBolt(LightningBoltRenderer bolt, in WorldView view)
    {
        var path = bolt.Path;
        if (path.Length < 2)
            return;
        var k = bolt.Brightness;
        var halo = bolt.GlowColor;
        halo = new Color(halo.R, halo.G, halo.B, halo.A * k);
        var core = bolt.Color;
        core = new Color(core.R * k, core.G * k, core.B * k, core.A);
        var hot = new Color(1f, 1f, 1f, k);

        // The halo is a chain of soft sprites: smooth along the bolt and round at the bends, unlike quads.
        Glow(path, bolt.GlowWidth, halo, view);
        Polyline(path, bolt.Width * 2.2f, core, view);
        Polyline(path, bolt.Width * 0.8f, hot, view);

        var branches = bolt.BranchPath;
        const int n = LightningBoltRenderer.BranchVertices;
        for (var b = 0; b < bolt.BranchCount; b++)
        {
            var fork = branches.Slice(b * n, n);
            Glow(fork, bolt.GlowWidth * 0.6f, new Color(halo.R, halo.G, halo.B, halo.A * 0.7f), view);
            Polyline(fork, bolt.Width * 1.2f, core, view);
        }
    }

    private void Polyline(ReadOnlySpan<Vector3> points, float width, Color color, in WorldView view)
    {
        SetColor(color);
        for (var i = 0; i < points.Length - 1; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var side = Vector3.Cross(b - a, view.Position - a);
            var len = side.Length();
            if (len < 1e-6f)
                continue;
            // Thin near the eye: a bolt passing the lens stays a line instead of a band across the screen.
            var near = Vector3.Distance((a + b) * 0.5f, view.Position) * MaxLineWidthPerMetre;
            var half = MathF.Min(width, near) * 0.5f;
            side *= half / len;
            // A little overlap past each end closes the gaps at the bends.
            var along = Vector3.Normalize(b - a) * (half * 0.3f);
            a -= along;
            b += along;
            Quad(a - side, a + side, b + side, b - side, stripUv: true);
        }
    }

    // Sprites nearer than this to the eye fade out: a bolt leaving the hands would otherwise lay its halo, a few
    // centimetres from the lens, over half the screen, and several bolts at once wash it white.
    private const float GlowFadeStart = 0.8f;
    private const float GlowFadeLength = 2.2f;
    private const float GlowShare = 0.45f;
    private const float MaxLineWidthPerMetre = 0.03f;
    private const float MaxGlowHalfPerMetre = 0.08f;
    private const float MaxParticleHalfPerMetre = 0.3f;

    private void Glow(ReadOnlySpan<Vector3> points, float width, Color color, in WorldView view)
    {
        var half = width * 0.5f;
        var step = MathF.Max(0.01f, width * 0.3f);
        // Neighbouring sprites overlap about three deep and add up: each carries a share of the halo's alpha, so a
        // bolt glows its colour instead of burning white.
        color = new Color(color.R, color.G, color.B, color.A * GlowShare);
        GlowSprite(points[0], half, color, view);
        for (var i = 0; i < points.Length - 1; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var length = Vector3.Distance(a, b);
            var steps = Math.Min(64, (int)MathF.Ceiling(length / step));
            for (var k = 1; k <= steps; k++)
                GlowSprite(Vector3.Lerp(a, b, k / (float)steps), half, color, view);
        }
    }

    private void GlowSprite(Vector3 c, float half, Color color, in WorldView view)
    {
        var distance = Vector3.Distance(c, view.Position);
        var fade = Math.Clamp((distance - GlowFadeStart) / GlowFadeLength, 0f, 1f);
        if (fade <= 0f)
            return;
        SetColor(new Color(color.R, color.G, color.B, color.A * fade));
        Sprite(c, MathF.Min(half, distance * MaxGlowHalfPerMetre), view);
    }

    private void Sprite(Vector3 c, float half, in WorldView view)
    {
        var r = view.Right * half;
        var u = view.Up * half;
        Quad(c - r - u, c + r - u, c + r + u, c - r + u);
    }

    // ---- rlgl batch ----

    private void BeginQuads()
    {
        Rlgl.CheckRenderBatchLimit(QuadsPerBatch * 4);
        Rlgl.SetTexture(dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        quadsInBatch = 0;
    }

    private void EndQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void NextQuad()
    {
        if (++quadsInBatch < QuadsPerBatch)
            return;
        EndQuads();
        BeginQuads();
    }

    private static void SetColor(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
    }

    /// <summary>Corners in order bottom-left, bottom-right, top-right, top-left; the full sprite, or its middle
    /// row stretched along the quad for a soft-edged strip.</summary>
    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, bool stripUv = false)
    {
        NextQuad();
        Vertex(a, stripUv ? 0f : 0f, stripUv ? 0.5f : 1f);
        Vertex(b, stripUv ? 1f : 1f, stripUv ? 0.5f : 1f);
        Vertex(c, stripUv ? 1f : 1f, stripUv ? 0.5f : 0f);
        Vertex(d, stripUv ? 0f : 0f, stripUv ? 0.5f : 0f);
    }

    private void StripQuad(Vector3 a0, Vector3 a1, Vector3 b1, Vector3 b0, Color ca, Color cb)
    {
        NextQuad();
        SetColor(ca);
        Vertex(a0, 0f, 0.5f);
        Vertex(a1, 1f, 0.5f);
        SetColor(cb);
        Vertex(b1, 1f, 0.5f);
        Vertex(b0, 0f, 0.5f);
    }

    // The 3D pass's model-view matrix already mirrors engine space into GL, so vertices go in as they are.
    private static void Vertex(Vector3 engine, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(engine.X, engine.Y, engine.Z);
    }
}
