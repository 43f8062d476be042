using Palmstorm.Engine.Diagnostics;

namespace Palmstorm.Engine.Platform;

/// <summary>A per-install identifier, created once and kept in the data folder.</summary>
public static class DeviceIdentity
{
    public const string FileName = "device-id";

    /// <summary>The identifier stored in <paramref name="dataFolder"/>, created when missing or unreadable.
    /// An unwritable folder gives a fresh identifier for this run only.</summary>
    public static string Load(string? dataFolder, Log log)
    {
        if (dataFolder == null)
            return NewId();
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (text.Length == 32 && IsHex(text))
                    return text;
                log.Warning($"device id in '{path}' is malformed; making a new one");
            }
            Directory.CreateDirectory(dataFolder);
            var id = NewId();
            File.WriteAllText(path, id);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"cannot keep the device id in '{dataFolder}': {e.Message}");
            return NewId();
        }
    }

    private static string NewId() => Guid.NewGuid().ToString("N");

    private static bool IsHex(string s)
    {
        foreach (var c in s)
        {
            if (!char.IsAsciiHexDigit(c))
                return false;
        }
        return true;
    }
}
