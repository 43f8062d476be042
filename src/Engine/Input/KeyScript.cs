namespace Palmstorm.Engine.Input;

/// <summary>
/// Wraps an input device and presses keys on given frames, so a window run can be driven from the command line
/// (screenshots of effects that a key starts). Each key is held for one frame.
/// </summary>
public sealed class KeyScript : IInputSource
{
    private readonly IInputSource inner;
    private readonly (Key Key, int Frame)[] presses;
    private int frame;

    public KeyScript(IInputSource inner, IReadOnlyList<(Key Key, int Frame)> presses)
    {
        this.inner = inner;
        this.presses = [.. presses];
    }

    public void Sample(InputState state)
    {
        inner.Sample(state);
        frame++;
        for (var i = 0; i < presses.Length; i++)
        {
            if (presses[i].Frame == frame)
                state.SetKey(presses[i].Key, true);
            else if (presses[i].Frame == frame - 1)
                state.SetKey(presses[i].Key, false);
        }
    }

    /// <summary>Reads "KEY@FRAME[,KEY@FRAME...]" (key names as in <see cref="Key"/>, ignoring case); null and an error text when malformed.</summary>
    public static (List<(Key Key, int Frame)>? Presses, string? Error) Parse(string text)
    {
        var result = new List<(Key, int)>();
        foreach (var item in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var at = item.IndexOf('@');
            if (at <= 0 || !Enum.TryParse<Key>(item[..at], true, out var key) || key is Key.None or Key.Count
                || !int.TryParse(item[(at + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var f) || f < 1)
                return (null, $"'{item}' is not KEY@FRAME (for example B@60)");
            result.Add((key, f));
        }
        return (result, null);
    }
}
