using System.Text;
using Palmstorm.Engine.Host;
using Raylib_cs;

namespace Palmstorm.Engine.Desktop.Host;

/// <summary>F3 shows the frame's per-phase milliseconds, averaged over half a second. Text is written into a
/// reused byte buffer so the overlay allocates nothing while it is shown.</summary>
public sealed unsafe class PhaseTimingsOverlay : IDrawPass
{
    private const int LineLength = 40;
    private const int Lines = (int)FramePhase.Count + 1;
    private const int Window = 30;

    private readonly byte[] text = new byte[Lines * LineLength];
    private readonly double[] sums = new double[(int)FramePhase.Count];
    private readonly byte[][] names = new byte[(int)FramePhase.Count][];
    private int frames;
    private bool visible;

    public void Initialize(GameRuntime runtime)
    {
        for (var i = 0; i < names.Length; i++)
            names[i] = Encoding.ASCII.GetBytes(((FramePhase)i).ToString());
    }

    public void Draw(GameRuntime runtime)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F3))
            visible = !visible;
        if (!visible)
            return;
        var phases = runtime.Loop.LastFramePhaseMilliseconds;
        for (var i = 0; i < sums.Length; i++)
            sums[i] += phases[i];
        if (++frames >= Window)
        {
            Compose();
            frames = 0;
            Array.Clear(sums);
        }
        var height = Lines * 18 + 8;
        Raylib.DrawRectangle(6, 6, 230, height, new Color(0, 0, 0, 170));
        fixed (byte* p = text)
        {
            for (var line = 0; line < Lines; line++)
                Raylib.DrawText((sbyte*)(p + (line * LineLength)), 12, 10 + (line * 18), 16, Color.White);
        }
    }

    public void Shutdown()
    {
    }

    private void Compose()
    {
        Array.Clear(text);
        var total = 0.0;
        for (var i = 0; i < sums.Length; i++)
        {
            var ms = sums[i] / Window;
            total += ms;
            WriteLine(i + 1, names[i], ms);
        }
        WriteLine(0, "frame ms"u8, total);
    }

    private void WriteLine(int line, ReadOnlySpan<byte> label, double ms)
    {
        var span = text.AsSpan(line * LineLength, LineLength - 1);
        label.CopyTo(span);
        var at = Math.Max(label.Length + 1, 16);
        ms.TryFormat(span[at..], out _, "0.000", System.Globalization.CultureInfo.InvariantCulture);
    }
}
