/*
 * Walks the transform tree of each active canvas and sends its graphics to Raylib, a parent before
 * its children. PrepareFont may run first to do the slow font work early; Initialize must run
 * before Draw can show text, and Shutdown unloads the font. Draw stores the runtime and the screen
 * height that the helpers read. DrawNode hands alpha and the pressed-button transform down as
 * arguments, while masks share one stack that is pushed and popped around the children. Local and
 * world y grow upward, so points are flipped against the screen height just before they are drawn.
 */
using System.Numerics;
using Palmstorm.Engine.Desktop.Host;
using Palmstorm.Engine.Desktop.Rendering;
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.UI;
using Raylib_cs;
using EngineColor = Palmstorm.Engine.Mathematics.Color;
using Image = Palmstorm.Engine.UI.Image;
using Rect = Palmstorm.Engine.UI.Rect;

namespace Palmstorm.Engine.Desktop.UI;

/// <summary>
/// Draws the canvases over the 3D scene, bottom canvas first and each in hierarchy order: images (simple,
/// sliced, filled), raw images, text with alignment, colour runs, outline and shadow. Canvas-group alpha
/// multiplies; masks clip with a scissor rectangle. Allocates nothing per frame for unchanged text.
/// </summary>
public sealed class UiDrawPass : IDrawPass
{
    private const int RlTriangles = 0x0004;
    private const int RlQuads = 0x0007;
    private const int MaxMaskDepth = 16;

    private readonly List<string> texts = [];
    /// <summary>
    /// Held unread until the first font library is made, then cleared so the sequence is enumerated
    /// once.
    /// </summary>
    private IEnumerable<string>? pendingTexts;
    private Task<FontLibrary>? preparing;
    private readonly Rect[] maskStack = new Rect[MaxMaskDepth];
    private int maskDepth;
    /// <summary>
    /// Pixels, refreshed at the start of each Draw; the y flips and the scissor rectangle depend on
    /// it.
    /// </summary>
    private int screenHeight;
    /// <summary>
    /// Raylib's default white pixel. Graphics without a texture use it, so they take the same path
    /// as textured ones and show their plain colour.
    /// </summary>
    private uint whiteTexture;
    /// <summary>
    /// Null until Initialize, which is also what IsInitialized reports.
    /// </summary>
    private FontLibrary? fonts;
    private GameRuntime? current;
    private string? fontPath;

    /// <param name="fontPath">a font file to prefer (the --font setting)</param>
    /// <param name="texts">every text the game may show, so their glyphs are in the atlas; read when the pass is initialised</param>
    public UiDrawPass(string? fontPath = null, IEnumerable<string>? texts = null)
    {
        this.fontPath = fontPath;
        pendingTexts = texts;
    }

    public bool IsInitialized => fonts != null;

    public FontLibrary Fonts => fonts ?? throw new InvalidOperationException("the UI pass is not initialised yet");

    /// <summary>
    /// Starts choosing the font and rasterising its atlas on another thread (it needs no window), reading the texts
    /// there; <see cref="Initialize"/> takes the result and uploads it.
    /// </summary>
    public void PrepareFont(Log log)
    {
        // A second call, or one after Initialize, does nothing, so two tasks never read the texts
        // at once.
        if (fonts != null || preparing != null)
            return;
        preparing = Task.Run(() =>
        {
            var library = NewFontLibrary(log);
            library.Prepare();
            return library;
        });
    }

    public void Initialize(GameRuntime runtime)
    {
        // Waits for the background task if one was started, and an exception thrown there surfaces
        // here with its own type. Without PrepareFont the library is made on this thread.
        fonts = preparing?.GetAwaiter().GetResult() ?? NewFontLibrary(runtime.Log);
        preparing = null;
        fonts.Load();
        whiteTexture = Rlgl.GetTextureIdDefault();
    }

    public void Draw(GameRuntime runtime)
    {
        current = runtime;
        var ui = runtime.UI;
        // Layout comes first because the rectangles and matrices read below depend on it.
        ui.UpdateLayout();
        screenHeight = Raylib.GetScreenHeight();
        // Queued geometry is drawn with the state in force when the batch is flushed, so earlier
        // work goes out before culling changes. Culling is off because winding varies here: a
        // radial fill emits its triangles in either direction, and a negative scale mirrors a
        // quad.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < ui.CanvasCount; i++)
        {
            var canvas = ui.GetCanvas(i);
            if (canvas.RectTransform is { } root && canvas.IsActiveAndEnabled)
                DrawNode(root, 1f, Matrix4x4.Identity, 1f);
        }
        // Flushes the UI while culling is still off; enabling it first would apply it to the quads
        // still queued.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Shutdown() => fonts?.Unload();

    /// <summary>
    /// Runs on the worker thread when called through PrepareFont, otherwise on the thread of
    /// Initialize.
    /// </summary>
    private FontLibrary NewFontLibrary(Log log)
    {
        if (pendingTexts != null)
        {
            texts.AddRange(pendingTexts);
            pendingTexts = null;
        }
        var library = new FontLibrary(log, fontPath);
        library.AddTexts(texts);
        return library;
    }

    /// <param name="visual">extra screen-space transform of pressed ancestors; <paramref name="visualScale"/> is its scale</param>
    private void DrawNode(RectTransform rt, float alpha, Matrix4x4 visual, float visualScale)
    {
        if (!rt.GameObject.ActiveInHierarchy)
            return;
        // Under a parent alpha of 0.5, a group of 0.4 gives 0.2, or 0.4 if it ignores its parents.
        // The result applies to this node and all below it.
        if (rt.Group is { } group && group.IsActiveAndEnabled)
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        // 0.002 of 255 is about half a colour step, so nothing would show; the whole subtree is
        // skipped.
        if (alpha <= 0.002f)
            return;
        if (rt.Selectable is { State: SelectionState.Pressed, PressedScale: var k } && k != 1f && k > 0f)
        {
            // The pivot goes through the ancestors' transform first, so a pressed element inside
            // another pressed one shrinks about the place where it now appears. With the pivot at
            // x 100 and a scale of 0.9, a point at 200 moves to 190. The matrices apply from left
            // to right.
            var pivot = Vector3.Transform(rt.Position, visual);
            visual *= Matrix4x4.CreateTranslation(-pivot) * Matrix4x4.CreateScale(k, k, 1f) * Matrix4x4.CreateTranslation(pivot);
            visualScale *= k;
        }
        var m = rt.LocalToWorldMatrix * visual;
        var mask = rt.Mask is { } mk && mk.IsActiveAndEnabled ? mk : null;
        // The node's own graphic is drawn before its mask is pushed, so the mask clips only the
        // children. Hiding that graphic does not stop the clipping.
        if (rt.Graphic is { } g && g.IsActiveAndEnabled && (mask == null || mask.ShowMaskGraphic))
            DrawGraphic(g, rt, m, alpha, visualScale);
        if (mask != null)
            PushMask(ScreenBounds(rt.Rect, m));
        for (var i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is RectTransform child)
                DrawNode(child, alpha, visual, visualScale);
        }
        // Tests the same variable as the push, with no return in between, which keeps the stack
        // balanced.
        if (mask != null)
            PopMask();
    }

    private void DrawGraphic(Graphic g, RectTransform rt, Matrix4x4 m, float alpha, float visualScale)
    {
        // Text receives the alpha and not this colour, because it works out colours per run,
        // outline and shadow itself.
        var color = ToRaylib(g.DrawColor(alpha));
        if (color.A == 0)
            return;
        switch (g)
        {
            case Image image:
                DrawImage(image, rt, m, color);
                break;
            case RawImage raw:
                DrawRaw(raw, rt, m, color);
                break;
            case Text text:
                DrawText(text, rt, m, alpha, visualScale);
                break;
        }
    }

    private void DrawImage(Image image, RectTransform rt, Matrix4x4 m, Color color)
    {
        var r = rt.Rect;
        var sprite = image.Sprite;
        uint tex = whiteTexture;
        Vector2 uv0 = Vector2.Zero, uv1 = Vector2.One;
        if (sprite != null)
        {
            tex = GpuTextures.Get(sprite.Texture).Id;
            var w = (float)sprite.Texture.Width;
            var h = (float)sprite.Texture.Height;
            // Region pixels become fractions of the texture: x 32 to 64 in a texture 128 wide
            // gives 0.25 to 0.5.
            uv0 = new Vector2(sprite.Region.X / w, sprite.Region.Y / h);
            uv1 = new Vector2(sprite.Region.XMax / w, sprite.Region.YMax / h);
            // Sliced images are left out because their middle is meant to stretch.
            if (image.PreserveAspect && image.Type != ImageType.Sliced && sprite.Height > 0f && r.Height > 0f)
                r = FitAspect(r, sprite.Width / sprite.Height);
        }
        if (image.Type == ImageType.Sliced && sprite != null && sprite.Border != Vector4.Zero)
        {
            DrawSliced(image, sprite, r, m, tex, uv0, uv1, color);
            return;
        }
        var f = image.FillAmount;
        if (image.Type == ImageType.Filled && f <= 0f)
            return;
        if (image.Type == ImageType.Filled && sprite != null && sprite.Border != Vector4.Zero && image.FillMethod != FillMethod.Radial360)
        {
            // A sliced sprite fills by shrinking its rectangle, so a rounded bar keeps both rounded ends (also when full).
            DrawSliced(image, sprite, FillRect(r, image.FillMethod, image.FillOrigin, MathF.Min(f, 1f)), m, tex, uv0, uv1, color);
            return;
        }
        if (image.Type != ImageType.Filled || f >= 1f)
        {
            Quad(tex, m, r, uv0, uv1, color);
            return;
        }
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                {
                    // Rectangle and texture range are cut by the same fraction, so the picture is
                    // cropped and not squeezed: 200 wide at 0.25 draws 50 units with a quarter of
                    // the u range. Origin 1 keeps the right edge fixed, other values the left.
                    var w = r.Width * f;
                    var du = (uv1.X - uv0.X) * f;
                    if (image.FillOrigin == 1)
                        Quad(tex, m, new Rect(r.XMax - w, r.Y, w, r.Height), new Vector2(uv1.X - du, uv0.Y), uv1, color);
                    else
                        Quad(tex, m, new Rect(r.X, r.Y, w, r.Height), uv0, new Vector2(uv0.X + du, uv1.Y), color);
                    break;
                }
            case FillMethod.Vertical:
                {
                    var h = r.Height * f;
                    var dv = (uv1.Y - uv0.Y) * f;
                    // Texture v grows downward while local y grows upward.
                    if (image.FillOrigin == 1)
                        Quad(tex, m, new Rect(r.X, r.YMax - h, r.Width, h), uv0, new Vector2(uv1.X, uv0.Y + dv), color);
                    else
                        Quad(tex, m, new Rect(r.X, r.Y, r.Width, h), new Vector2(uv0.X, uv1.Y - dv), uv1, color);
                    break;
                }
            default:
                Radial(tex, m, r, uv0, uv1, f, image.FillOrigin, image.FillClockwise, color);
                break;
        }
    }

    private void DrawSliced(Image image, Sprite sprite, Rect r, Matrix4x4 m, uint tex, Vector2 uv0, Vector2 uv1, Color color)
    {
        var b = sprite.Border;
        // Converts border pixels to local units: at 100 pixels per unit and a multiplier of 1 they
        // are equal, at 200 a border of 20 becomes 10. The lower bound keeps a zero multiplier
        // from dividing by zero.
        var unit = sprite.PixelsPerUnit / 100f * MathF.Max(1e-4f, image.PixelsPerUnitMultiplier);
        float left = b.X / unit, bottom = b.Y / unit, right = b.Z / unit, top = b.W / unit;
        // Borders that do not fit shrink together, so a short bar stays a rounded pill.
        var sx = left + right > r.Width ? r.Width / (left + right) : 1f;
        // Borders of 30 and 30 in a width of 40 scale by 40/60 to 20 each, leaving a middle column
        // of no width that the loop skips.
        var sy = bottom + top > r.Height ? r.Height / (bottom + top) : 1f;
        left *= sx;
        right *= sx;
        bottom *= sy;
        top *= sy;
        Span<float> xs = [r.XMin, r.XMin + left, r.XMax - right, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + bottom, r.YMax - top, r.YMax];
        var tw = (float)sprite.Texture.Width;
        var th = (float)sprite.Texture.Height;
        // Texture cuts use the full border even when the drawn border was shrunk, so corners are
        // scaled down and not cropped.
        Span<float> us = [uv0.X, uv0.X + b.X / tw, uv1.X - b.Z / tw, uv1.X];
        // v for the local y rows: bottom row maps to the bottom of the region.
        Span<float> vs = [uv1.Y, uv1.Y - b.Y / th, uv0.Y + b.W / th, uv0.Y];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0f || ys[j + 1] - ys[j] <= 0f)
                    continue;
                Quad(tex, m, new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]),
                    new Vector2(us[i], vs[j + 1]), new Vector2(us[i + 1], vs[j]), color);
            }
        }
    }

    private void DrawRaw(RawImage raw, RectTransform rt, Matrix4x4 m, Color color)
    {
        var uv = raw.UvRect;
        if (raw.RenderTexture is { } target)
        {
            // No device texture exists for the target yet, so there is nothing to show.
            if (target.DeviceTextureId == 0)
                return;
            // Render targets are stored bottom row first.
            Quad(target.DeviceTextureId, m, rt.Rect, new Vector2(uv.X, uv.YMax), new Vector2(uv.XMax, uv.Y), color);
            return;
        }
        var tex = raw.Texture != null ? GpuTextures.Get(raw.Texture).Id : whiteTexture;
        // UvRect counts v from the bottom and the texture from the top: a range of 0 to 0.25, the
        // bottom quarter, becomes 0.75 to 1.
        Quad(tex, m, rt.Rect, new Vector2(uv.X, 1f - uv.YMax), new Vector2(uv.XMax, 1f - uv.Y), color);
    }

    private void DrawText(Text text, RectTransform rt, Matrix4x4 m, float alpha, float visualScale)
    {
        var lib = fonts;
        var editing = current?.UI.FocusedInput is { } input && input.TextComponent == text;
        // An empty text goes on while it is being edited, so that its caret still shows.
        if (lib == null || text.Codepoints.Length == 0 && !editing)
            return;
        var r = rt.Rect;
        // The layout is kept on the text itself, so each text reuses its own arrays between
        // frames.
        if (text.DrawCache is not TextLayout layout)
        {
            layout = new TextLayout();
            text.DrawCache = layout;
        }
        if (!layout.IsCurrent(text, r.Size, lib.Generation))
        {
            layout.Build(text, r.Size, lib);
            // Build reports the codepoints the font lacks. After the reload it runs again, to take
            // the advances and the generation of the library as they now stand.
            if (lib.HasMissing)
            {
                // The atlas is replaced mid-frame, so what was queued with the old one is drawn first.
                Rlgl.DrawRenderBatchActive();
                lib.ReloadIfMissing();
                layout.Build(text, r.Size, lib);
            }
        }
        // Raylib's glyph call takes a size and no matrix, so the scale is worked out separately.
        // LossyScale knows nothing of the pressed effect, which arrives as visualScale.
        var scale = rt.LossyScale.Y * visualScale;
        var size = text.FontSize * scale;
        if (size < 1f)
            return;
        var font = lib.Font;
        var baseColor = text.DrawColor(alpha);
        var bold = text.Bold;
        // Multiplying by the face's alpha fades the outline with the text: 0.8 under 0.5 gives
        // 0.4. The default colour has alpha 0, which makes the loop skip that pass; the shadow
        // works likewise.
        var outline = text.OutlineColor.A > 0f ? ToRaylib(text.OutlineColor.WithAlpha(text.OutlineColor.A * baseColor.A)) : default;
        var shadow = text.ShadowColor.A > 0f ? ToRaylib(text.ShadowColor.WithAlpha(text.ShadowColor.A * baseColor.A)) : default;
        var ow = text.OutlineWidth * scale;
        // The offset is given with y up, while screen y grows downward.
        var shadowOffset = new Vector2(text.ShadowOffset.X, -text.ShadowOffset.Y) * scale;
        var runCount = text.RunCount;
        // Blinks twice a second in real time, so a paused game still shows where typing goes.
        if (editing && ((int)(current!.Time.UnscaledNow * 2f) & 1) == 0)
        {
            // Drawn while twice the time truncates to an even number: 1.3 s gives 2 and shows it,
            // 1.6 s gives 3 and hides it. Layout y runs down from the top edge, hence YMax minus
            // End.Y.
            var caretTop = Vector3.Transform(new Vector3(r.XMin + layout.End.X, r.YMax - layout.End.Y, 0f), m);
            Raylib.DrawRectangleV(new Vector2(caretTop.X + 1f, screenHeight - caretTop.Y), new Vector2(MathF.Max(2f, size * 0.06f), size), ToRaylib(baseColor));
        }
        // Shadow, outline and face each run over the whole text before the next starts, so no
        // glyph's shadow or outline covers a neighbour's face.
        for (var pass = 0; pass < 3; pass++)
        {
            if (pass == 0 && shadow.A == 0 || pass == 1 && outline.A == 0)
                continue;
            for (var i = 0; i < layout.Count; i++)
            {
                var cp = layout.Codepoints[i];
                if (cp == ' ')
                    continue;
                var local = layout.Positions[i];
                var world = Vector3.Transform(new Vector3(r.XMin + local.X, r.YMax - local.Y, 0f), m);
                var pos = new Vector2(world.X, screenHeight - world.Y);
                switch (pass)
                {
                    case 0:
                        Raylib.DrawTextCodepoint(font, cp, pos + shadowOffset, size, shadow);
                        break;
                    case 1:
                        for (var k = 0; k < 8; k++)
                        {
                            var d = OutlineOffsets[k] * ow;
                            Raylib.DrawTextCodepoint(font, cp, pos + d, size, outline);
                        }
                        break;
                    default:
                        var c = baseColor;
                        var run = layout.RunOfGlyph[i];
                        var isBold = bold;
                        // Fails for a text without runs, whose glyphs all carry run 0; they keep
                        // the base colour and the text's own bold setting.
                        if (run < runCount)
                        {
                            var tr = text.GetRun(run);
                            // A run's colour replaces the text's colour but is still multiplied by
                            // its alpha, so coloured words fade with their group.
                            if (tr.HasColor)
                                c = tr.Color.WithAlpha(tr.Color.A * baseColor.A);
                            isBold |= tr.Bold;
                        }
                        var rc = ToRaylib(c);
                        // Bold is the same glyph drawn again slightly to the right: 1.4 pixels at
                        // size 40, and at least 1 for small text.
                        Raylib.DrawTextCodepoint(font, cp, pos, size, rc);
                        if (isBold)
                            Raylib.DrawTextCodepoint(font, cp, pos + new Vector2(MathF.Max(1f, size * 0.035f), 0f), size, rc);
                        break;
                }
            }
        }
    }

    /// <summary>
    /// All eight have a length of about 1 (0.707 is the cosine of 45 degrees), so the outline is
    /// equally wide straight and diagonally.
    /// </summary>
    private static readonly Vector2[] OutlineOffsets =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.707f, 0.707f), new(-0.707f, 0.707f), new(0.707f, -0.707f), new(-0.707f, -0.707f),
    ];

    /// <summary>One textured quad of a local rectangle; uv0 is the top-left of the texture region, uv1 the bottom-right.</summary>
    private void Quad(uint tex, Matrix4x4 m, Rect r, Vector2 uv0, Vector2 uv1, Color color)
    {
        // Each corner is transformed on its own, so rotated rectangles come out right.
        var tl = ToScreen(new Vector2(r.XMin, r.YMax), m);
        var bl = ToScreen(new Vector2(r.XMin, r.YMin), m);
        var br = ToScreen(new Vector2(r.XMax, r.YMin), m);
        var tr = ToScreen(new Vector2(r.XMax, r.YMax), m);
        // Begin first: switching the primitive mode resets the batch's texture.
        Rlgl.Begin(RlQuads);
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(uv0.X, uv0.Y);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uv0.X, uv1.Y);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uv1.X, uv1.Y);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uv1.X, uv0.Y);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A radial fill: triangles from the centre, split at the rectangle's corners so each edge is exact.</summary>
    private void Radial(uint tex, Matrix4x4 m, Rect r, Vector2 uv0, Vector2 uv1, float fill, int origin, bool clockwise, Color color)
    {
        // Degrees run counter-clockwise from the right: 1 starts at the right, 2 at the top, 3 at
        // the left and other values at the bottom.
        var start = origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        var sweep = fill * 360f * (clockwise ? -1f : 1f);
        var c = r.Center;
        Span<float> corners = stackalloc float[4];
        var half = r.Size * 0.5f;
        // Angle of the top-right corner seen from the centre; the others follow by symmetry. A 200
        // by 100 rectangle gives about 26.6, 153.4, 206.6 and 333.4.
        var ca = MathF.Atan2(half.Y, half.X) * 180f / MathF.PI;
        corners[0] = ca;
        corners[1] = 180f - ca;
        corners[2] = 180f + ca;
        corners[3] = 360f - ca;
        Span<float> angles = stackalloc float[8];
        var n = 0;
        angles[n++] = 0f;
        // Offsets (in sweep direction) of corners that fall inside the sweep, in order.
        Span<float> offs = stackalloc float[4];
        var k = 0;
        for (var i = 0; i < 4; i++)
        {
            // For a square with start 90, clockwise and half filled, the corners lie 45, 315, 225
            // and 135 degrees along the sweep. Only 45 and 135 are below 180, so the angles become
            // 0, 45, 135, 180 and three triangles are drawn.
            var d = clockwise ? Wrap(start - corners[i]) : Wrap(corners[i] - start);
            if (d > 0f && d < MathF.Abs(sweep))
                offs[k++] = d;
        }
        // Corners were tested in a fixed order, but neighbouring angles must follow the sweep for
        // the triangles not to overlap.
        offs[..k].Sort();
        for (var i = 0; i < k; i++)
            angles[n++] = offs[i];
        angles[n++] = MathF.Abs(sweep);
        Rlgl.Begin(RlTriangles);
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i + 1 < n; i++)
        {
            var a0 = start + (clockwise ? -angles[i] : angles[i]);
            var a1 = start + (clockwise ? -angles[i + 1] : angles[i + 1]);
            var p0 = EdgePoint(c, half, a0);
            var p1 = EdgePoint(c, half, a1);
            Vertex(c, r, m, uv0, uv1);
            Vertex(p0, r, m, uv0, uv1);
            Vertex(p1, r, m, uv0, uv1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Vertex(Vector2 local, Rect r, Matrix4x4 m, Vector2 uv0, Vector2 uv1)
    {
        // The lower bound avoids dividing by zero in a flat rectangle.
        var tx = (local.X - r.XMin) / MathF.Max(1e-6f, r.Width);
        var ty = (local.Y - r.YMin) / MathF.Max(1e-6f, r.Height);
        Rlgl.TexCoord2f(uv0.X + (uv1.X - uv0.X) * tx, uv1.Y + (uv0.Y - uv1.Y) * ty);
        var s = ToScreen(local, m);
        Rlgl.Vertex2f(s.X, s.Y);
    }

    private static Vector2 EdgePoint(Vector2 c, Vector2 half, float degrees)
    {
        var rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        // Distance along the ray to the vertical and the horizontal sides; the nearer one is the
        // edge. With half sizes 100 and 50 at 45 degrees these are 141.4 and 70.7, giving the
        // offset (50, 50). A ray parallel to a side never reaches it, hence MaxValue.
        var tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        return c + d * MathF.Min(tx, ty);
    }

    private static float Wrap(float degrees)
    {
        // The remainder keeps the sign of its input, so -45 stays -45 and needs 360 added to give
        // 315.
        var d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }

    private Vector2 ToScreen(Vector2 local, Matrix4x4 m)
    {
        var w = Vector3.Transform(new Vector3(local, 0f), m);
        return new Vector2(w.X, screenHeight - w.Y);
    }

    private static Rect ScreenBounds(Rect r, Matrix4x4 m)
    {
        // Min and Abs keep the size positive when a negative scale swaps the corners. Y still
        // grows upward here; ApplyScissor flips it.
        var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    private static Rect FillRect(Rect r, FillMethod method, int origin, float f)
    {
        // The caller has ruled out radial fills, so whatever is not horizontal is treated as
        // vertical. Origin 1 anchors the bar at the right or the top.
        if (method == FillMethod.Horizontal)
            return origin == 1 ? new Rect(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height) : new Rect(r.X, r.Y, r.Width * f, r.Height);
        return origin == 1 ? new Rect(r.X, r.YMax - r.Height * f, r.Width, r.Height * f) : new Rect(r.X, r.Y, r.Width, r.Height * f);
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        var w = r.Width;
        var h = r.Height;
        // Shrinks the side that is too long and centres the result: 200 by 100 at aspect 1 becomes
        // 100 by 100.
        if (w / h > aspect)
            w = h * aspect;
        else
            h = w / aspect;
        return new Rect(r.Center.X - w * 0.5f, r.Center.Y - h * 0.5f, w, h);
    }

    private void PushMask(Rect screen)
    {
        // Each stored rectangle is already cut by those around it, so intersecting with the top
        // one is enough, and an inner mask can never show more than its parent.
        var clip = maskDepth > 0 ? Rect.Intersect(maskStack[maskDepth - 1], screen) : screen;
        if (maskDepth < MaxMaskDepth)
            maskStack[maskDepth] = clip;
        maskDepth++;
        ApplyScissor(clip);
    }

    private void PopMask()
    {
        maskDepth--;
        // Leaving a nested mask brings back the outer clip; leaving the outermost one turns
        // clipping off.
        if (maskDepth > 0 && maskDepth <= MaxMaskDepth)
            ApplyScissor(maskStack[maskDepth - 1]);
        else
            Raylib.EndScissorMode();
    }

    private void ApplyScissor(Rect clip)
    {
        // Ending the mode flushes the queued geometry, so what was drawn under the previous clip
        // keeps it.
        Raylib.EndScissorMode();
        // Scissor y is measured from the top of the screen: at a height of 720, a clip from y 100
        // to 300 starts at 420 and is 200 high.
        Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(screenHeight - clip.YMax),
            (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
    }

    private static Color ToRaylib(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }
}
