using System.Globalization;
using System.Numerics;

namespace Palmstorm.Engine.Input;

/// <summary>
/// Wraps an input device and presses keys on given frames, so a window run can be driven from the command line
/// (screenshots of what a key or a hold starts). A key is held from its first frame to its last; "Mouse" holds
/// the primary pointer a little above the middle of the screen.
/// </summary>
public sealed class KeyScript : IInputSource
{
    private readonly IInputSource inner;
    private readonly ScriptedPress[] presses;
    private int frame;
    private bool pointerWasScripted;

    public KeyScript(IInputSource inner, IReadOnlyList<ScriptedPress> presses)
    {
        this.inner = inner;
        this.presses = [.. presses];
    }

    public void Sample(InputState state)
    {
        inner.Sample(state);
        frame++;
        var pointer = false;
        for (var i = 0; i < presses.Length; i++)
        {
            var p = presses[i];
            var held = frame >= p.From && frame <= p.To;
            if (p.Key == Key.None)
                pointer |= held;
            else if (held)
                // A device that reports the key up every frame must not turn the hold into a press a frame.
                state.OverrideKey(p.Key, frame > p.From, true);
            else if (frame == p.To + 1)
                state.SetKey(p.Key, false);
        }
        if (pointer || pointerWasScripted)
            state.OverridePointer(pointerWasScripted, pointer, new Vector2(state.ScreenWidth * 0.5f, state.ScreenHeight * 0.58f));
        pointerWasScripted = pointer;
    }

    /// <summary>
    /// Reads "KEY@FRAME" or "KEY@FROM-TO" items separated by commas (key names as in <see cref="Key"/>, ignoring
    /// case, or "Mouse"); null and an error text when malformed.
    /// </summary>
    public static (List<ScriptedPress>? Presses, string? Error) Parse(string text)
    {
        var result = new List<ScriptedPress>();
        foreach (var item in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var at = item.IndexOf('@');
            var name = at > 0 ? item[..at] : string.Empty;
            var key = Key.None;
            var known = name.Equals("Mouse", StringComparison.OrdinalIgnoreCase)
                || (Enum.TryParse(name, true, out key) && key is not (Key.None or Key.Count));
            var range = at > 0 ? item[(at + 1)..].Split('-') : [];
            if (!known || range.Length is < 1 or > 2 || !TryFrame(range[0], out var from) || !TryFrame(range[^1], out var to) || to < from)
                return (null, $"'{item}' is not KEY@FRAME or KEY@FROM-TO (for example B@60 or Mouse@100-160)");
            result.Add(new ScriptedPress(key, from, to));
        }
        return (result, null);
    }

    private static bool TryFrame(string text, out int frame) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out frame) && frame >= 1;
}

/// <summary>A scripted key (or, with <see cref="Key.None"/>, the pointer) held over a range of frames.</summary>
public readonly record struct ScriptedPress(Key Key, int From, int To);
