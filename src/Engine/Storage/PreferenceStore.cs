using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Palmstorm.Engine.Diagnostics;

namespace Palmstorm.Engine.Storage;

/// <summary>
/// Key-value preferences kept in <c>prefs.json</c> in the data folder: one JSON object, integers (32-bit) and
/// floats as numbers, texts as strings. Saves are atomic (temporary file, flush to disk, rename), so a kill at any
/// moment leaves the old store or the new one. A value the store cannot hold (null, true, a list, an integer beyond
/// 32 bits) is reported and ignored for its key alone; only a file that is not a JSON object is kept aside and
/// replaced by an empty store. A folder that cannot be created leaves the store working in memory; a save that
/// fails is reported once and tried again on the next change, the next flush or after a while.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    public const string TempFileName = "prefs.json.tmp";

    /// <summary>The frame loop saves once a frame, so a failed save is tried again about every two seconds.</summary>
    public const int RetryEverySaves = 120;

    // Room for the game's keys, so a key first set at a level end does not grow the table.
    private readonly Dictionary<string, PreferenceValue> values = new(256, StringComparer.Ordinal);

    // A sort by a comparer makes a delegate each time; this one is made once.
    private static readonly Comparison<string> OrdinalOrder = string.CompareOrdinal;
    // The file is written from these, reused, so a save allocates nothing once they have grown to the store; the
    // keys' list has room for as many as the values, since the first save of a run sorts them all.
    private readonly List<string> sortedKeys = new(256);
    private readonly ArrayBufferWriter<byte> output = new(16 * 1024);
    // Made with the store: the first save may come in the middle of a fight.
    private readonly Utf8JsonWriter json;
    private bool keysChanged = true;
    private string? tempPath;
    private byte[]? tempPathBytes;
    private PreferenceWriter? writer;
    private readonly Log log;
    private readonly HashSet<string> lazyKeys = new(StringComparer.Ordinal);
    private bool dirty;
    private bool lazyDirty;
    private bool memoryOnly;
    private bool writeFailureReported;
    private bool lastSaveFailed;
    private int retryIn;
    private int saves;

    /// <summary>Opens the store in <paramref name="folder"/> (created when missing); null keeps it in memory only.</summary>
    public PreferenceStore(string? folder, Log log)
    {
        this.log = log;
        json = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true });
        Folder = folder;
        if (folder == null)
            return;
        FilePath = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            GoMemoryOnly($"cannot create the data folder '{folder}' ({e.Message})");
            return;
        }
        Load();
    }

    /// <summary>The data folder, or null for a store that was never meant to touch the disk.</summary>
    public string? Folder { get; }

    /// <summary>Full path of <c>prefs.json</c>; null in memory.</summary>
    public string? FilePath { get; }

    /// <summary>False when the store lives in memory only (no folder, a folder that could not be created, or a file
    /// that could be neither read nor moved aside).</summary>
    public bool IsPersistent => FilePath != null && !memoryOnly;

    /// <summary>
    /// When set, <see cref="Save"/> still writes and renames the file before it returns, so a crash or a kill after
    /// it never loses that save, but leaves the wait for the disk's own flush (milliseconds, a visible stutter) to
    /// a thread of its own; <see cref="Flush"/> (pause, quit) waits for it. A failed flush is reported on the next
    /// save or flush. Off by default: then a save has reached the disk itself when it returns.
    /// </summary>
    public bool SyncsInBackground { get; set; }

    /// <summary>True when there are changes that the next <see cref="Flush"/> writes (and the next <see cref="Save"/>,
    /// unless they are all to keys written lazily).</summary>
    public bool IsDirty => dirty || lazyDirty;

    /// <summary>
    /// A change to this key alone does not make <see cref="Save"/> write: it goes to disk with the next save of
    /// another change, or the next <see cref="Flush"/> (pause, quit). For a convenience the player does not earn, such
    /// as the power last chosen, which changes in the middle of a fight, where a write cost a frame a millisecond or
    /// several; a crash loses only that choice. Reads see the change at once.
    /// </summary>
    public void WriteLazily(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lazyKeys.Add(key);
    }

    public int Count => values.Count;

    /// <summary>Logs a line with the content's hash before each write and one after it, so a run killed from
    /// outside can be checked against the last save that completed.</summary>
    public bool TraceSaves { get; set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The integer under <paramref name="key"/>; <paramref name="defaultValue"/> when missing or of another type.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    /// <summary>Stores a float; NaN and infinities have no JSON form and are refused with a warning.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            log.Warning($"preference store: '{key}' not set, {value} cannot be stored");
            return;
        }
        Set(key, PreferenceValue.Of(value));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.Of(value));
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            dirty = true;
            keysChanged = true;
        }
    }

    public void DeleteAll()
    {
        if (values.Count == 0)
            return;
        values.Clear();
        dirty = true;
        keysChanged = true;
    }

    /// <summary>
    /// Writes the store to disk if anything changed since the last write; nothing at all otherwise. After a save
    /// that failed, every <see cref="RetryEverySaves"/>th call tries again even without a change.
    /// </summary>
    public void Save()
    {
        if (writer != null)
            TakeWriterResult();
        if (!dirty)
        {
            if (!lastSaveFailed || --retryIn > 0)
                return;
        }
        dirty = false;
        lazyDirty = false;
        if (!IsPersistent)
            return;
        var temp = tempPath ??= Path.Combine(Folder!, TempFileName);
        try
        {
            var bytes = Serialize();
            var save = ++saves;
            if (TraceSaves)
                log.Info($"preference store: writing save {save} (sha256 {ContentHash(bytes)})");
            // Without a flush of its own here, the disk flush follows on the sync thread; readers and a crash of this
            // process see the whole new file or the old one either way, since the rename is atomic.
            if (PosixFile.IsAvailable)
            {
                PosixFile.WriteAll(tempPathBytes ??= PosixFile.PathBytes(temp), temp, bytes, flush: !SyncsInBackground);
            }
            else
            {
                // A bare handle and one positioned write: a stream would take a buffer of its own on every save.
                using var handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None);
                RandomAccess.Write(handle, bytes, 0);
                if (!SyncsInBackground)
                    RandomAccess.FlushToDisk(handle);
            }
            File.Move(temp, FilePath!, overwrite: true);
            if (TraceSaves)
                log.Info($"preference store: save {save} written");
            if (SyncsInBackground)
            {
                writer ??= new PreferenceWriter(FilePath!);
                writer.RequestSync();
            }
            if (lastSaveFailed)
                log.Info($"preference store: '{FilePath}' is written again");
            lastSaveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            Failed(e.Message);
        }
    }

    // Every save writes the whole store, so the next one that works also brings back this one.
    private void Failed(string message)
    {
        lastSaveFailed = true;
        retryIn = RetryEverySaves;
        if (!writeFailureReported)
        {
            writeFailureReported = true;
            log.Alert($"preference store: cannot write '{FilePath}' ({message}); progress is kept in memory and saved again on the next change");
        }
    }

    // The sync thread's news, told on this thread: the log is not for other threads. A flush that worked says
    // nothing the save did not already say.
    private void TakeWriterResult()
    {
        var result = writer!.TakeResult();
        if (!string.IsNullOrEmpty(result))
            Failed(result);
    }

    /// <summary>Called by the runtime on pause and quit: <see cref="Save"/>, and one more try after a save that failed.</summary>
    public void Flush()
    {
        if (writer != null)
        {
            writer.WaitIdle();
            TakeWriterResult();
        }
        if (lastSaveFailed || lazyDirty)
            dirty = true;
        Save();
        if (writer != null)
        {
            writer.WaitIdle();
            TakeWriterResult();
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old))
        {
            if (old == value)
                return;
        }
        else
        {
            keysChanged = true;
        }
        values[key] = value;
        if (lazyKeys.Contains(key))
            lazyDirty = true;
        else
            dirty = true;
    }

    private void Load()
    {
        var path = FilePath!;
        // A temporary file left by an interrupted save is never the store; the real file is still whole.
        TryDelete(Path.Combine(Folder!, TempFileName));
        if (!File.Exists(path))
            return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing over a file we could not read would lose it for good.
            GoMemoryOnly($"cannot read '{path}' ({e.Message})");
            return;
        }
        var ignored = new List<string>();
        var problem = Parse(bytes, values, ignored);
        foreach (var what in ignored)
            log.Warning($"preference store: {what} in '{path}' is ignored; the key reads as unset");
        if (problem == null)
            return;
        values.Clear();
        KeepAside(path, problem);
    }

    /// <summary>
    /// Fills <paramref name="into"/> from the file's bytes, key by key: a value the store cannot hold is left out
    /// and described in <paramref name="ignored"/>. Returns the reason when the bytes are not a JSON object at all.
    /// </summary>
    internal static string? Parse(byte[] bytes, Dictionary<string, PreferenceValue> into, List<string> ignored)
    {
        ReadOnlyMemory<byte> json = bytes;
        // Some editors put a byte-order mark in front of the text; JSON readers do not expect one.
        if (json.Span.StartsWith(Utf8ByteOrderMark))
            json = json[Utf8ByteOrderMark.Length..];
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return $"expected a JSON object, found {root.ValueKind}";
            foreach (var property in root.EnumerateObject())
            {
                var value = Read(property.Value, out var why);
                if (value is { } v)
                    into[property.Name] = v;
                else
                    ignored.Add($"'{property.Name}' ({why})");
            }
            return null;
        }
        catch (JsonException e)
        {
            return $"not JSON: {e.Message}";
        }
    }

    /// <summary>The first 16 hex digits of the SHA-256 of a store file's bytes, as the save trace names them.</summary>
    public static string ContentHash(ReadOnlySpan<byte> bytes) =>
        Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes))[..16];

    private static ReadOnlySpan<byte> Utf8ByteOrderMark => [0xEF, 0xBB, 0xBF];

    // An integer, a float or a text, as the setters store them; anything else is described in why.
    private static PreferenceValue? Read(JsonElement element, out string why)
    {
        why = string.Empty;
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                return PreferenceValue.Of(element.GetString()!);
            case JsonValueKind.Number:
                var raw = element.GetRawText();
                if (raw.AsSpan().IndexOfAny('.', 'e', 'E') >= 0)
                {
                    if (element.TryGetSingle(out var f) && float.IsFinite(f))
                        return PreferenceValue.Of(f);
                    why = $"{Shorten(raw)} is beyond the float range";
                    return null;
                }
                if (element.TryGetInt32(out var i))
                    return PreferenceValue.Of(i);
                why = $"{Shorten(raw)} is beyond the 32-bit integer range";
                return null;
            default:
                why = $"holds {Shorten(element.GetRawText())}, not a number or a text";
                return null;
        }
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

    /// <summary>Every key and value as one line of JSON, keys in order, as the file would hold them.</summary>
    public string ToJson()
    {
        using var document = JsonDocument.Parse(Serialize().ToArray());
        using var buffer = new MemoryStream();
        using (var compact = new Utf8JsonWriter(buffer))
            document.WriteTo(compact);
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private ReadOnlySpan<byte> Serialize()
    {
        if (keysChanged)
        {
            sortedKeys.Clear();
            foreach (var key in values.Keys)
                sortedKeys.Add(key);
            sortedKeys.Sort(OrdinalOrder);
            keysChanged = false;
        }
        output.ResetWrittenCount();
        json.Reset(output);
        json.WriteStartObject();
        Span<byte> number = stackalloc byte[48];
        for (var i = 0; i < sortedKeys.Count; i++)
        {
            var key = sortedKeys[i];
            var v = values[key];
            switch (v.Kind)
            {
                case PreferenceKind.Int:
                    json.WriteNumber(key, v.Int);
                    break;
                case PreferenceKind.Float:
                    json.WritePropertyName(key);
                    json.WriteRawValue(FloatText(v.Float, number));
                    break;
                default:
                    json.WriteString(key, v.Text);
                    break;
            }
        }
        json.WriteEndObject();
        json.Flush();
        return output.WrittenSpan;
    }

    // A float always carries a point or an exponent, so it reads back as a float and not as an integer.
    private static ReadOnlySpan<byte> FloatText(float value, Span<byte> into)
    {
        value.TryFormat(into, out var n, "R", CultureInfo.InvariantCulture);
        if (into[..n].IndexOfAny((byte)'.', (byte)'E') >= 0)
            return into[..n];
        into[n] = (byte)'.';
        into[n + 1] = (byte)'0';
        return into[..(n + 2)];
    }

    private void KeepAside(string path, string problem)
    {
        var folder = Folder!;
        for (var n = 1; ; n++)
        {
            var aside = Path.Combine(folder, $"prefs.corrupt-{n}.json");
            if (File.Exists(aside))
                continue;
            try
            {
                File.Move(path, aside);
                log.Alert($"preference store: '{path}' could not be read ({problem}); kept it as '{aside}' and started with an empty store");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Writing over the unreadable file would lose it for good: stay in memory instead.
                log.Alert($"preference store: '{path}' could not be read ({problem}) nor moved aside ({e.Message}); started with an empty store kept in memory only");
                memoryOnly = true;
            }
            return;
        }
    }

    private void GoMemoryOnly(string what)
    {
        memoryOnly = true;
        log.Alert($"preference store: {what}; settings are kept in memory only for this run");
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover we cannot remove does no harm: the next save replaces it.
        }
    }
}
