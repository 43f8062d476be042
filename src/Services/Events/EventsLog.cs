using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Services.Files;

namespace Palmstorm.Services.Events;

/// <summary>
/// The events log shared by the stand-ins: each entry is appended as one JSON object a line to
/// <c>events.jsonl</c> in the data folder, <c>{"time", "service", "name", "attributes"}</c>, and the last
/// <see cref="KeptEntries"/> are kept in memory, in fixed rings made with the log, so a long session neither grows
/// it nor allocates an entry. The file is only ever appended, each line in one write; lines are encoded on the main
/// thread and written by a background thread. A line left unfinished by an earlier run (a full disk, a kill) is
/// closed before this run's first line, so every other line stays whole. A data folder that cannot be written, or a
/// write that fails later, gives one warning and the log goes on in memory only.
/// </summary>
public sealed class EventsLog : IDisposable
{
    public const string FileName = "events.jsonl";

    /// <summary>Entries kept in memory: the most recent ones.</summary>
    public const int KeptEntries = 1024;

    /// <summary>Attributes kept in memory over all kept entries; an older entry goes when its attributes are written over.</summary>
    public const int KeptAttributes = 4 * KeptEntries;

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly byte[] NewLine = [(byte)'\n'];

    // A ring of entries (oldest at `first`) whose attributes sit in a ring of their own, found by a running count.
    private readonly Slot[] slots = new Slot[KeptEntries];
    private readonly KeyValuePair<string, string>[] pairs = new KeyValuePair<string, string>[KeptAttributes];
    private int first;
    private int kept;
    private long pairsAdded;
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
        Entries = new KeptView(this);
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

    /// <summary>The entries kept (the last <see cref="KeptEntries"/> of this run at most), oldest first: a live view
    /// whose entries are made as they are read.</summary>
    public IReadOnlyList<EventEntry> Entries { get; }

    private EventEntry EntryAt(int index)
    {
        if ((uint)index >= (uint)kept)
            throw new ArgumentOutOfRangeException(nameof(index));
        ref readonly var slot = ref slots[(first + index) % KeptEntries];
        var attributes = new KeyValuePair<string, string>[slot.Count];
        for (var a = 0; a < slot.Count; a++)
            attributes[a] = pairs[(slot.FirstPair + a) % KeptAttributes];
        return new EventEntry(slot.Time, slot.Service, slot.Name, attributes);
    }

    public void Append(string service, string name) => Add(service, name, [], []);

    public void Append(string service, string name, params ReadOnlySpan<(string Key, string Value)> attributes) =>
        Add(service, name, attributes, []);

    /// <summary>Attributes a caller keeps and never changes.</summary>
    internal void AppendShared(string service, string name, KeyValuePair<string, string>[] attributes) => Add(service, name, [], attributes);

    /// <summary>Attributes in the order the collection gives them (a dictionary filled by adding keeps that order).</summary>
    public void Append(string service, string name, IEnumerable<KeyValuePair<string, string>>? attributes)
    {
        switch (attributes)
        {
            case null:
                Add(service, name, [], []);
                break;
            case KeyValuePair<string, string>[] array:
                Add(service, name, [], array);
                break;
            case List<KeyValuePair<string, string>> list:
                Add(service, name, [], CollectionsMarshal.AsSpan(list));
                break;
            default:
                Add(service, name, [], [.. attributes]);
                break;
        }
    }

    /// <summary>The number of kept entries with this service and name.</summary>
    public int Count(string service, string name)
    {
        var n = 0;
        for (var i = 0; i < kept; i++)
        {
            ref readonly var slot = ref slots[(first + i) % KeptEntries];
            if (slot.Service == service && slot.Name == name)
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

    // The attributes come as pairs of one kind or the other; the unused span is empty.
    private void Add(string service, string name, ReadOnlySpan<(string Key, string Value)> tuples, ReadOnlySpan<KeyValuePair<string, string>> given)
    {
        var time = DateTime.SpecifyKind(utcNow().ToUniversalTime(), DateTimeKind.Utc);
        var count = tuples.Length + given.Length;
        // An entry with more attributes than the ring holds is written, not kept.
        var keep = count <= KeptAttributes;
        if (keep)
        {
            while (kept > 0 && (kept == KeptEntries || pairsAdded + count - slots[first].FirstPair > KeptAttributes))
            {
                slots[first] = default;
                first = (first + 1) % KeptEntries;
                kept--;
            }
            var start = pairsAdded;
            for (var i = 0; i < tuples.Length; i++)
                pairs[(start + i) % KeptAttributes] = new(tuples[i].Key, tuples[i].Value ?? string.Empty);
            for (var i = 0; i < given.Length; i++)
                pairs[(start + tuples.Length + i) % KeptAttributes] = new(given[i].Key, given[i].Value ?? string.Empty);
            pairsAdded += count;
            slots[(first + kept) % KeptEntries] = new Slot(time, service, name, start, count);
            kept++;
        }
        CheckWriter();
        writer?.Enqueue(Encode(time, service, name, tuples, given));
    }

    // Into the reused buffer and writer, the line then copied into a pooled array that the writer thread gives
    // back: an entry allocates nothing. The log's own pool: the shared one keeps arrays per thread (these are rented
    // here and given back on the writer's) and lets them go at every full collection, which each level switch makes.
    private readonly ArrayPool<byte> lines = ArrayPool<byte>.Create(LongestPooledLine, LinesPerSize);

    private const int LongestPooledLine = 64 * 1024;
    private const int LinesPerSize = 256;

    private EventsLine Encode(DateTime when, string service, string name, ReadOnlySpan<(string Key, string Value)> tuples, ReadOnlySpan<KeyValuePair<string, string>> given)
    {
        buffer.ResetWrittenCount();
        if (json == null)
            json = new Utf8JsonWriter(buffer, WriterOptions);
        else
            json.Reset(buffer);
        Span<char> time = stackalloc char[32];
        when.TryFormat(time, out var timeLength, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        json.WriteStartObject();
        json.WriteString("time", time[..timeLength]);
        json.WriteString("service", service);
        json.WriteString("name", name);
        json.WriteStartObject("attributes");
        for (var i = 0; i < tuples.Length; i++)
            json.WriteString(tuples[i].Key, tuples[i].Value ?? string.Empty);
        for (var i = 0; i < given.Length; i++)
            json.WriteString(given[i].Key, given[i].Value ?? string.Empty);
        json.WriteEndObject();
        json.WriteEndObject();
        json.Flush();
        var length = buffer.WrittenCount + 1;
        var line = lines.Rent(length);
        buffer.WrittenSpan.CopyTo(line);
        line[length - 1] = (byte)'\n';
        return new EventsLine(line, length, lines);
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

    private sealed class KeptView(EventsLog log) : IReadOnlyList<EventEntry>
    {
        public int Count => log.kept;

        public EventEntry this[int index] => log.EntryAt(index);

        public IEnumerator<EventEntry> GetEnumerator()
        {
            for (var i = 0; i < log.kept; i++)
                yield return log.EntryAt(i);
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    private readonly record struct Slot(DateTime Time, string Service, string Name, long FirstPair, int Count);
}
