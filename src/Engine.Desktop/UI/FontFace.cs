namespace Palmstorm.Engine.Desktop.UI;

/// <summary>A checked font file: face 0 as a stand-alone font image for the native loader, and its character map.</summary>
public sealed class FontFace
{
    /// <summary>Larger files are not fonts anyone means (the big CJK collections are about 30 MB).</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    private byte[]? data;

    private FontFace(string path, byte[] data, FontCmap cmap)
    {
        Path = path;
        this.data = data;
        Cmap = cmap;
    }

    public string Path { get; }

    /// <summary>
    /// The face with its tables at offsets from 0 (the native loader reads no collections). After
    /// <see cref="ReleaseData"/> it is read from the file again; empty when the file has gone bad since.
    /// </summary>
    public byte[] Data => data ??= Read(Path, out _)?.data ?? [];

    /// <summary>Lets the face's bytes go once the atlas is made (a CJK face is 5 to 20 MB); a reload reads them again.</summary>
    public void ReleaseData() => data = null;

    public FontCmap Cmap { get; }

    /// <summary>Reads and checks the file; null and what is wrong when it is missing, unreadable or not a sound font.</summary>
    public static FontFace? Read(string path, out string problem)
    {
        problem = string.Empty;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = Directory.Exists(path) ? "it is a folder" : "it does not exist";
                return null;
            }
            // Devices and pipes report no length; reading them would never end.
            if (info.Length == 0)
            {
                problem = "the file is empty or not a regular file";
                return null;
            }
            if (info.Length > MaxFileBytes)
            {
                problem = $"the file is {info.Length / (1024 * 1024)} MB, too large for a font";
                return null;
            }
            var bytes = File.ReadAllBytes(path);
            if (FontFileCheck.Inspect(bytes, 0, out var cmap) is { } bad)
            {
                problem = bad;
                return null;
            }
            return new FontFace(path, TrueTypeCollection.ExtractFace(bytes, 0), cmap!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidDataException)
        {
            problem = e.Message;
            return null;
        }
    }
}
