/*
 * Adds up each frame's phase times while the F3 panel is open, turns the sums into means once per
 * batch for PhaseTimingsText to write into its byte buffer, and draws that buffer's lines every
 * visible frame.
 */
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Input;
using Raylib_cs;

namespace Palmstorm.Engine.Desktop.Host;

/// <summary>F3 shows the frame's per-phase milliseconds, averaged over half a second (see <see cref="PhaseTimingsText"/>).</summary>
public sealed unsafe class PhaseTimingsOverlay : IDrawPass
{
    /// <summary>
    /// Counted in frames, not time: 30 frames last 0.5 s at 60 frames a second, but 1 s at 30.
    /// </summary>
    private const int Window = 30;

    private readonly PhaseTimingsText text = new();
    private readonly double[] sums = new double[(int)FramePhase.Count];
    private int frames;
    private bool visible;

    public void Initialize(GameRuntime runtime)
    {
    }

    public void Draw(GameRuntime runtime)
    {
        // Through the runtime's input, so a key script can open it too.
        if (runtime.Input.GetKeyDown(Key.F3))
            visible = !visible;
        // Hidden frames add nothing; a batch cut short by hiding keeps its sums and continues when
        // shown again.
        if (!visible)
            return;
        var phases = runtime.Loop.LastFramePhaseMilliseconds;
        for (var i = 0; i < sums.Length; i++)
            sums[i] += phases[i];
        if (++frames >= Window)
        {
            for (var i = 0; i < sums.Length; i++)
                sums[i] /= Window;
            text.Compose(sums);
            frames = 0;
            Array.Clear(sums);
        }
        var height = (PhaseTimingsText.Lines * 18) + 8;
        Raylib.DrawRectangle(6, 6, 230, height, new Color(0, 0, 0, 170));
        // Until the first batch is full the buffer holds only NULs, so the box appears without
        // text.
        fixed (byte* p = text.Bytes)
        {
            for (var line = 0; line < PhaseTimingsText.Lines; line++)
            {
                var at = p + (line * PhaseTimingsText.LineLength);
                var y = 10 + (line * 18);
                Raylib.DrawText((sbyte*)at, 12, y, 16, Color.White);
                Raylib.DrawText((sbyte*)(at + PhaseTimingsText.NumberField), 150, y, 16, Color.White);
            }
        }
    }

    public void Shutdown()
    {
    }
}
