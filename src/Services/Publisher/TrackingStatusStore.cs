/*
 * Loads the saved status once, in the constructor, and from then on answers from memory, so later
 * changes to the file go unseen by this store. Save updates memory first, then replaces the file;
 * a file that is missing, or whose JSON cannot be parsed, reads as 0.
 */
using System.Text.Json;
using Palmstorm.Services.Events;

namespace Palmstorm.Services.Publisher;

/// <summary>
/// The app-tracking answer, kept in its own small file in the data folder (the preference store belongs to the
/// game). 0 = not asked yet. Written atomically; an unreadable file counts as not asked.
/// </summary>
internal sealed class TrackingStatusStore
{
    public const string FileName = "app-tracking.json";

    private readonly DataFolder folder;
    /// <summary>
    /// Null when the data folder has no path; Status then starts at 0 and Save changes memory only.
    /// </summary>
    private readonly string? path;

    public TrackingStatusStore(DataFolder folder)
    {
        this.folder = folder;
        if (folder.Path == null)
            return;
        path = Path.Combine(folder.Path, FileName);
        Status = Read(path);
    }

    public int Status { get; private set; }

    public void Save(int status)
    {
        // Set before the disk work, so a failed write still leaves the new answer in force for
        // this run.
        Status = status;
        if (path == null)
            return;
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder.Path!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write))
            {
                // Disposing the writer pushes its buffered JSON into the stream, so it must end
                // before Flush(true) forces the bytes to disk ahead of the move.
                using (var json = new Utf8JsonWriter(stream))
                {
                    json.WriteStartObject();
                    json.WriteNumber("status", status);
                    json.WriteEndObject();
                }
                stream.Flush(true);
            }
            File.Move(temporary, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            folder.WarnUnwritable("the app-tracking answer is", e.Message);
        }
    }

    private int Read(string file)
    {
        try
        {
            if (!File.Exists(file))
                return 0;
            using var document = JsonDocument.Parse(File.ReadAllText(file));
            // TryGetProperty throws on a root that is not an object, hence the kind test first;
            // [1] or {"status":1.5} falls through to the malformed warning.
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("status", out var status)
                && status.TryGetInt32(out var value))
                return value;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            folder.Log.Warning($"app-tracking answer in '{file}' is unreadable ({e.Message}); counting it as not asked");
            return 0;
        }
        folder.Log.Warning($"app-tracking answer in '{file}' is malformed; counting it as not asked");
        return 0;
    }
}
