using System.Globalization;

namespace Palmstorm.Engine.Input.Replays;

/// <summary>The words of a replay's frame lines, shared by the writer and the reader.</summary>
internal static class ReplayTokens
{
    public const string Magic = "palmstorm-replay";
    public const string Input = "input";
    public const string Outcome = "outcome";
    public const string End = "end";

    /// <summary>Key names by key value; None and Count are not keys.</summary>
    public static readonly string[] KeyNames = BuildKeyNames();

    public static bool TryKey(string name, out Key key) =>
        Enum.TryParse(name, false, out key) && key is not (Key.None or Key.Count) && KeyNames[(int)key] == name;

    /// <summary>A finite number: no device reports NaN or infinity, and the clock and the physics would not survive one.</summary>
    public static bool TryFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static string[] BuildKeyNames()
    {
        var names = new string[(int)Key.Count];
        for (var k = Key.None + 1; k < Key.Count; k++)
            names[(int)k] = k.ToString();
        return names;
    }
}
