using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Services.Files;

namespace Palmstorm.Services.Events;

/// <summary>
/// The events log shared by the stand-ins: every entry is kept in memory and appended as one JSON object a
/// line to <c>events.jsonl</c> in the data folder, <c>{"time", "service", "name", "attributes"}</c>. The file
/// is only ever appended, each line in one write; lines are encoded on the main thread and written by a background
/// thread. A line left unfinished by an earlier run (a full disk, a kill) is closed before this run's first line, so
/// every other line stays whole. A data folder that cannot be written, or a write that fails later, gives one
/// warning and the entries stay in memory.
/// </summary>
public sealed class EventsLog : IDisposable
{
    public const string FileName = "events.jsonl";

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly byte[] NewLine = [(byte)'\n'];

    private readonly List<EventEntry> entries = [];
    private readonly Func<DateTime> utcNow;
    private readonly DataFolder folder;
    private readonly ArrayBufferWriter<byte> buffer = new(256);
    private Utf8JsonWriter? json;
    private EventsLogWriter? writer;

    /// <summary>A log in <paramref name="dataFolder"/> (null: memory only); <paramref name="utcNow"/> is the host's clock.</summary>
    public EventsLog(string? dataFolder, Log log, Func<DateTime> utcNow)
        : this(new DataFolder(dataFolder, log), utcNow)
    {
    }

    internal EventsLog(DataFolder folder, Func<DateTime> utcNow)
    {
        this.folder = folder;
        this.utcNow = utcNow;
        if (folder.Path == null)
            return;
        FilePath = Path.Combine(folder.Path, FileName);
        try
        {
            Directory.CreateDirectory(folder.Path);
            var unfinished = File.Exists(FilePath) && AppendOnlyFile.EndsInsideALine(FilePath);
            writer = new EventsLogWriter(AppendOnlyFile.Open(FilePath));
            if (unfinished)
                writer.Enqueue(NewLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            folder.WarnUnwritable("events are", e.Message);
        }
    }

    /// <summary>The events file, or null when there is no data folder.</summary>
    public string? FilePath { get; }

    /// <summary>False when entries are kept in memory only.</summary>
    public bool WritesToFile => writer != null && writer.Failure == null;

    /// <summary>Every entry of this run, oldest first.</summary>
    public IReadOnlyList<EventEntry> Entries => entries;

    /// <summary>Raised on the main thread after each entry is added.</summary>
    public event Action<EventEntry>? Appended;

    public void Append(string service, string name) => Add(service, name, []);

    public void Append(string service, string name, params ReadOnlySpan<(string Key, string Value)> attributes)
    {
        var list = new KeyValuePair<string, string>[attributes.Length];
        for (var i = 0; i < attributes.Length; i++)
            list[i] = new(attributes[i].Key, attributes[i].Value ?? string.Empty);
        Add(service, name, list);
    }

    /// <summary>Attributes a caller keeps and never changes, shared by every entry made from them.</summary>
    internal void AppendShared(string service, string name, KeyValuePair<string, string>[] attributes) => Add(service, name, attributes);

    /// <summary>Attributes in the order the collection gives them (a dictionary filled by adding keeps that order).</summary>
    public void Append(string service, string name, IEnumerable<KeyValuePair<string, string>>? attributes)
    {
        var list = new List<KeyValuePair<string, string>>();
        if (attributes != null)
        {
            foreach (var pair in attributes)
                list.Add(new(pair.Key, pair.Value ?? string.Empty));
        }
        Add(service, name, list.ToArray());
    }

    /// <summary>The number of entries with this service and name.</summary>
    public int Count(string service, string name)
    {
        var n = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].Service == service && entries[i].Name == name)
                n++;
        }
        return n;
    }

    /// <summary>Waits until every entry so far is written (tests, quitting); false on time-out.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var ok = writer?.WaitIdle(timeout) ?? true;
        CheckWriter();
        return ok;
    }

    /// <summary>Reports a failed background write once, on the main thread.</summary>
    public void Update() => CheckWriter();

    public void Dispose()
    {
        writer?.WaitIdle(TimeSpan.FromSeconds(2));
        CheckWriter();
        writer?.Dispose();
        writer = null;
        json?.Dispose();
        json = null;
    }

    private void Add(string service, string name, KeyValuePair<string, string>[] attributes)
    {
        var time = DateTime.SpecifyKind(utcNow().ToUniversalTime(), DateTimeKind.Utc);
        var entry = new EventEntry(time, service, name, attributes);
        entries.Add(entry);
        CheckWriter();
        writer?.Enqueue(Encode(entry));
        Appended?.Invoke(entry);
    }

    // Into the reused buffer and writer, the line then copied into a pooled array that the writer thread gives
    // back: an entry costs no more than the entry itself.
    private EventsLine Encode(EventEntry entry)
    {
        buffer.ResetWrittenCount();
        if (json == null)
            json = new Utf8JsonWriter(buffer, WriterOptions);
        else
            json.Reset(buffer);
        Span<char> time = stackalloc char[32];
        entry.Time.TryFormat(time, out var timeLength, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        json.WriteStartObject();
        json.WriteString("time", time[..timeLength]);
        json.WriteString("service", entry.Service);
        json.WriteString("name", entry.Name);
        json.WriteStartObject("attributes");
        for (var i = 0; i < entry.Attributes.Count; i++)
            json.WriteString(entry.Attributes[i].Key, entry.Attributes[i].Value);
        json.WriteEndObject();
        json.WriteEndObject();
        json.Flush();
        var length = buffer.WrittenCount + 1;
        var line = ArrayPool<byte>.Shared.Rent(length);
        buffer.WrittenSpan.CopyTo(line);
        line[length - 1] = (byte)'\n';
        return new EventsLine(line, length, Pooled: true);
    }

    private void CheckWriter()
    {
        if (writer?.Failure is { } reason)
        {
            folder.WarnUnwritable("events are", reason);
            writer.Dispose();
            writer = null;
        }
    }
}
