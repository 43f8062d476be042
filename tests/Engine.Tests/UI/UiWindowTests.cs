/*
 * Draws UI scenes in a real window and judges the result by the pixels read back. A test typically
 * builds a runtime with NewRuntime, adds a canvas and widgets, and calls Render, which runs one
 * frame, draws the UI and returns the screen as bytes; the counting helpers then measure ink in
 * chosen areas. Window work runs inside WindowGate.Run. Canvas units are twice the pixel size
 * here, and pixel rows count from the top, while world Y counts upwards.
 */
using System.Numerics;
using Palmstorm.Engine.Desktop.UI;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Tests.Support;
using Palmstorm.Engine.UI;
using Raylib_cs;
using EngineColor = Palmstorm.Engine.Mathematics.Color;
using Image = Palmstorm.Engine.UI.Image;

namespace Palmstorm.Engine.Tests.UI;

public sealed class UiWindowTests
{
    /// <summary>
    /// The width is also the row stride in the pixel lookups, and many expected coordinates below
    /// are literals worked out for this size, so changing it means recalculating them.
    /// </summary>
    private const int WindowWidth = 540;
    private const int WindowHeight = 960;

    public static TheoryData<FillMethod, int> Fills => new()
    {
        { FillMethod.Horizontal, 0 },
        { FillMethod.Horizontal, 1 },
        { FillMethod.Vertical, 0 },
        { FillMethod.Vertical, 1 },
        { FillMethod.Radial360, 0 },
        { FillMethod.Radial360, 2 },
    };

    [WindowTheory]
    [MemberData(nameof(Fills))]
    public void HalfFilledImagesCoverHalfTheirRectangleOnTheOriginSide(FillMethod method, int origin)
    {
        WindowGate.Run(WindowWidth, WindowHeight, () =>
        {
            {
                var runtime = NewRuntime();
                var canvas = UiFactory.CreateCanvas(runtime.Scenes.ActiveScene!, "C");
                // At 540×960 the reference scaler halves canvas units: a 400×400 rect is 200×200 pixels.
                var rt = UiFactory.CreateRect(canvas.Transform, "Fill", new(0.5f, 0.5f), Vector2.Zero, new(400f, 400f));
                var image = UiFactory.AddImage(rt, null, EngineColor.White, ImageType.Filled);
                image.FillMethod = method;
                image.FillOrigin = origin;
                image.FillAmount = 0.5f;
                var pixels = Render(runtime);

                // The rect is centred on (270, 480), so its 200 pixels run from 170 to 370 across
                // and from 380 to 580 down.
                var x0 = 170;
                var y0 = 380;
                var covered = 0;
                var originSide = 0;
                for (var y = y0; y < y0 + 200; y++)
                {
                    for (var x = x0; x < x0 + 200; x++)
                    {
                        // A white image on a black background can be judged by its red byte alone,
                        // at four bytes per pixel.
                        if (pixels[(y * WindowWidth + x) * 4] <= 128)
                            continue;
                        covered++;
                        var lx = x - x0;
                        var ly = y - y0; // from the top
                        var onOrigin = (method, origin) switch
                        {
                            (FillMethod.Horizontal, 0) => lx < 100,
                            (FillMethod.Horizontal, _) => lx >= 100,
                            (FillMethod.Vertical, 0) => ly >= 100,
                            (FillMethod.Vertical, _) => ly < 100,
                            // Clockwise half from the bottom covers the left half; from the top, the right half.
                            (_, 0) => lx < 100,
                            _ => lx >= 100,
                        };
                        if (onOrigin)
                            originSide++;
                    }
                }
                // Half of 200×200 is 20000 pixels; the 5% margin leaves room for edge pixels, and
                // the next check lets at most 3% of them fall on the wrong side.
                Assert.InRange(covered, 19000, 21000);
                Assert.True(originSide > covered * 0.97, $"{method}/{origin}: {originSide} of {covered} on the origin side");
                // The area above the rectangle must stay dark, which catches a fill drawn in the
                // wrong place; it stops ten rows short of the top edge.
                Assert.Equal(0, CountBright(pixels, 0, 0, 540, 370));
            }
        });
    }

    [WindowFact]
    public void ChineseGlyphsDrawWithTheCjkFont()
    {
        WindowGate.Run(WindowWidth, WindowHeight, () =>
        {
            var runtime = NewRuntime();
            var canvas = UiFactory.CreateCanvas(runtime.Scenes.ActiveScene!, "C");
            var rt = UiFactory.CreateRect(canvas.Transform, "Label", new(0.5f, 0.5f), Vector2.Zero, new(800f, 200f));
            UiFactory.AddText(rt, "关卡解锁", 120f, EngineColor.White);
            var pass = new UiDrawPass();
            var pixels = Render(runtime, pass);
            // Read before Shutdown but asserted after it, so a missing font does not leave the
            // pass open.
            var cjk = pass.Fonts.IsCjk;
            pass.Shutdown();
            Assert.True(cjk, "no CJK font was found on this machine (install fonts-wqy-microhei)");
            // This is the label's own rect in pixels: 800×200 units become 400×100, centred on
            // (270, 480).
            var lit = CountBright(pixels, 70, 430, 400, 100);
            Assert.True(lit > 2000, $"only {lit} glyph pixels");
            // Four glyphs side by side: each quarter of the line has ink.
            for (var q = 0; q < 4; q++)
                Assert.True(CountBright(pixels, 150 + q * 60, 440, 60, 80) > 150, $"glyph {q} is empty");
        });
    }

    [WindowFact]
    public void AFontPreparedOffTheWindowThreadDrawsAsOneLoadedOnItAndStillReloadsForNewGlyphs()
    {
        string[] texts = ["关卡解锁"];
        // The game prepares its atlas while the window opens; here the test's own thread does it.
        var early = new UiDrawPass(texts: texts);
        // Must come before WindowGate.Run, because inside it the font would be prepared on the
        // window's thread and the test would no longer cover the other case.
        early.PrepareFont(new Palmstorm.Engine.Diagnostics.Log());
        // Results are carried out of the window callback in these locals and asserted once both
        // passes have been shut down.
        byte[] here = [], prepared = [];
        bool cjk = false, reloaded = false, added = false;
        WindowGate.Run(WindowWidth, WindowHeight, () =>
        {
            var runtime = NewRuntime();
            var canvas = UiFactory.CreateCanvas(runtime.Scenes.ActiveScene!, "C");
            var rt = UiFactory.CreateRect(canvas.Transform, "Label", new(0.5f, 0.5f), Vector2.Zero, new(800f, 200f));
            UiFactory.AddText(rt, texts[0], 90f, EngineColor.White);
            var loadedHere = new UiDrawPass(texts: texts);
            // Both passes draw the same runtime and label, so any byte that differs comes from how
            // the font was loaded.
            here = Render(runtime, loadedHere);
            loadedHere.Shutdown();
            prepared = Render(runtime, early);
            cjk = early.Fonts.IsCjk;
            // The face's bytes were let go after the upload: a glyph the set lacked reads the file again.
            early.Fonts.ReportMissing('级');
            reloaded = early.Fonts.ReloadIfMissing();
            added = early.Fonts.Has('级') && early.Fonts.IsCjk;
            early.Shutdown();
        });
        Assert.True(cjk, "no CJK font was found on this machine (install fonts-wqy-microhei)");
        Assert.True(CountBright(here, 0, 380, 540, 200) > 1000, "the text drew nothing");
        Assert.True(here.AsSpan().SequenceEqual(prepared), "the prepared atlas draws differently");
        Assert.True(reloaded && added, "the reload did not add the missing glyph");
    }

    [WindowTheory]
    [InlineData(TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.LowerRight)]
    public void LongTextWrapsInsideItsRectangleAtItsAlignment(TextAnchor alignment)
    {
        WindowGate.Run(WindowWidth, WindowHeight, () =>
        {
            var runtime = NewRuntime();
            var canvas = UiFactory.CreateCanvas(runtime.Scenes.ActiveScene!, "C");
            // 400×400 units = 200×200 pixels at (170, 380) from the top; 60-unit glyphs are 30 pixels.
            var rt = UiFactory.CreateRect(canvas.Transform, "Label", new(0.5f, 0.5f), Vector2.Zero, new(400f, 400f));
            UiFactory.AddText(rt, "继续增加进度关卡解锁最高等级", 60f, EngineColor.White, alignment);
            var pass = new UiDrawPass();
            var px = Render(runtime, pass, save: Path.Combine(Path.GetTempPath(), $"palmstorm-ui-wrap-{alignment}.png"));
            pass.Shutdown();

            // All ink inside the rectangle (170..370, 380..580 from the top), in at least two separate lines.
            int minX = 540, maxX = 0, minY = 960, maxY = 0, bands = 0;
            var previousRowInk = false;
            for (var y = 0; y < 960; y++)
            {
                var rowInk = false;
                for (var x = 0; x < 540; x++)
                {
                    if (px[(y * 540 + x) * 4] <= 128)
                        continue;
                    rowInk = true;
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y);
                    maxY = Math.Max(maxY, y);
                }
                // A band starts where an inked row follows an empty one, so lines of text count
                // separately only if a dark row lies between them.
                if (rowInk && !previousRowInk)
                    bands++;
                previousRowInk = rowInk;
            }
            // Two pixels of slack on each side allow for soft glyph edges.
            Assert.True(minX >= 168 && maxX <= 372 && minY >= 378 && maxY <= 582, $"ink outside the rectangle: {minX}..{maxX}, {minY}..{maxY}");
            // Six 30-pixel glyphs fit in 200 pixels, so the 14 characters should break as 6, 6 and
            // 2, which is three lines. A full line is about 180 pixels wide, hence the minimum of
            // 150 below.
            Assert.InRange(bands, 2, 4);
            Assert.True(maxX - minX > 150, "lines are not filled before wrapping");
            // The vertical limits are looser than the horizontal ones (12 to 14 pixels against 6),
            // as glyphs do not fill their line height.
            if (alignment == TextAnchor.UpperLeft)
                Assert.True(minX < 176 && minY < 392, $"not at the top-left: {minX}, {minY}");
            else
                Assert.True(maxX > 364 && maxY > 566, $"not at the bottom-right: {maxX}, {maxY}");
        });
    }

    [WindowFact]
    public void SamplePanelRendersAndIsSavedForReview()
    {
        WindowGate.Run(WindowWidth, WindowHeight, () =>
        {
            var runtime = NewRuntime();
            var parts = UiSamplePanel.Build(runtime.Scenes.ActiveScene!);
            var pass = new UiDrawPass(texts: ["音效"]);
            var pixels = Render(runtime, pass, save: Path.Combine(Path.GetTempPath(), "palmstorm-ui-sample.png"));
            pass.Shutdown();
            // Every icon draws something that is not its tile colour.
            var corners = new Vector3[4];
            foreach (var icon in parts.Icons)
            {
                icon.RectTransform!.GetWorldCorners(corners);
                // Corner 0 supplies the left and bottom edges, corner 1 the top and corner 2 the
                // right. World Y points up, so the top edge is subtracted from the window height
                // to get an image row.
                var x = (int)corners[0].X;
                var y = WindowHeight - (int)corners[1].Y;
                var w = (int)(corners[2].X - corners[0].X);
                var h = (int)(corners[1].Y - corners[0].Y);
                // The pixel one step inside the top-left corner stands for the tile colour, and
                // more than an eighth of the icon's area must differ from it.
                Assert.True(CountDistinctFrom(pixels, x, y, w, h, Sample(pixels, x + 1, y + 1)) > w * h / 8, $"icon {icon.Sprite} drew little");
            }
        });
    }

    [WindowFact]
    public void PressedButtonsDrawPushedInAndTinted()
    {
        WindowGate.Run(WindowWidth, WindowHeight, () =>
        {
            var runtime = NewRuntime();
            var input = new Engine.Input.ScriptedInput();
            runtime.InputSource = input;
            var canvas = UiFactory.CreateCanvas(runtime.Scenes.ActiveScene!, "C");
            var button = UiFactory.CreateButton(canvas.Transform, "B", new(0.5f, 0.5f), Vector2.Zero, new(400f, 200f), null, EngineColor.White, "");
            var pass = new UiDrawPass();
            // The idle frame has to be drawn before the press, since its count is the baseline for
            // the pressed one.
            var idle = CountBright(Render(runtime, pass), 120, 380, 300, 200);
            // There is no release, so the button is still held when the next Render runs its frame
            // and when State is read.
            input.PointerDown(new(270f, 480f));
            var pressed = Render(runtime, pass);
            pass.Shutdown();
            Assert.Equal(SelectionState.Pressed, button.State);
            var pressedCount = CountBright(pressed, 120, 380, 300, 200);
            // The 400×200 unit button covers 200×100 pixels, so about 20000 are bright.
            Assert.InRange(idle, 19500, 20500);
            // The pressed face is drawn at 0.94 of its size in both directions: 20000 × 0.8836 is
            // about 17670 pixels, give or take 400.
            Assert.InRange(pressedCount, (int)(idle * 0.94f * 0.94f) - 400, (int)(idle * 0.94f * 0.94f) + 400);
            // The pressed tint darkens the face.
            Assert.InRange(pressed[(480 * WindowWidth + 270) * 4], 190, 210);
        });
    }

    /// <summary>
    /// Sets the screen size before the scene exists and runs one frame, so callers receive a
    /// started runtime with an active scene to build in.
    /// </summary>
    private static GameRuntime NewRuntime()
    {
        var runtime = new GameRuntime();
        runtime.Input.ScreenWidth = WindowWidth;
        runtime.Input.ScreenHeight = WindowHeight;
        runtime.Scenes.CreateScene("Test");
        runtime.Loop.RunFrame(1f / 60f);
        return runtime;
    }

    /// <summary>
    /// Initializes a pass on first use, so one pass can be given to several calls and keep its
    /// fonts; a caller that supplies a pass shuts it down itself. The frame runs before drawing,
    /// which lets layout and input changes made since the last call show up.
    /// </summary>
    private static unsafe byte[] Render(GameRuntime runtime, UiDrawPass? pass = null, string? save = null)
    {
        if (pass == null)
        {
            pass = new UiDrawPass();
            pass.Initialize(runtime);
        }
        else if (!pass.IsInitialized)
        {
            pass.Initialize(runtime);
        }
        runtime.Loop.RunFrame(1f / 60f);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        pass.Draw(runtime);
        // The screen is read before EndDrawing, which swaps the buffers and could leave other
        // contents to read.
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        if (save != null)
            Raylib.ExportImage(image, save);
        // The pixels live in Raylib's unmanaged memory, so they are copied to a managed array
        // before UnloadImage frees them.
        var bytes = new byte[image.Width * image.Height * 4];
        new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
        Raylib.UnloadImage(image);
        return bytes;
    }

    /// <summary>
    /// Counts pixels whose red byte is above 128. The area must lie within the screen: too large an
    /// x would run on into the next row instead of failing.
    /// </summary>
    private static int CountBright(byte[] px, int x0, int y0, int w, int h)
    {
        var n = 0;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                if (px[(y * WindowWidth + x) * 4] > 128)
                    n++;
            }
        }
        return n;
    }

    private static (byte, byte, byte) Sample(byte[] px, int x, int y)
    {
        var i = (y * WindowWidth + x) * 4;
        return (px[i], px[i + 1], px[i + 2]);
    }

    /// <summary>
    /// Adds up the red, green and blue differences and ignores alpha. A pixel off by 20 in each
    /// channel totals 60 and is not counted; 61 is.
    /// </summary>
    private static int CountDistinctFrom(byte[] px, int x0, int y0, int w, int h, (byte R, byte G, byte B) c)
    {
        var n = 0;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                var i = (y * WindowWidth + x) * 4;
                if (Math.Abs(px[i] - c.R) + Math.Abs(px[i + 1] - c.G) + Math.Abs(px[i + 2] - c.B) > 60)
                    n++;
            }
        }
        return n;
    }
}
