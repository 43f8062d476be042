using System.Collections;
using System.Globalization;
using System.Text;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Platform;
using Palmstorm.Engine.Time;
using Palmstorm.Game.Core;
using Palmstorm.Game.Services;

namespace Palmstorm.Game.Analytics;

/// <summary>
/// A developer's tool: while switched on it hears every line of the game's log and sends them, ten at a time,
/// to a web-script endpoint as the query of a GET. The request runs in the background, so an endpoint that is
/// down or hangs never stalls a frame; the queue is bounded, so the lines of a long outage cannot eat memory.
/// </summary>
public sealed class RemoteLogger : Singleton<RemoteLogger>
{
    public const int maxParams = 10;
    public const string warning = "Warning: ";
    public const string error = "Error: ";
    public const string exception = "Exception: ";
    public const string n = "\n";
    public const string deviceId = "?deviceId=";
    public const string p0 = "&p0=";
    public const string p = "&p";
    public const string equal = "=";

    /// <summary>A remote-configuration text that, when set, replaces <see cref="googleScriptUrl"/>.</summary>
    public const string UrlConfigKey = "RemoteLoggerUrl";

    public static readonly string DashLine = new('-', 89);
    public const string SessionStartedLine = "-----------------------------SESSION STARTED---------------------------------------------";

    private static RemoteLogger? _persistent;

    /// <summary>Base address of the receiving endpoint.</summary>
    public string googleScriptUrl = string.Empty;

    /// <summary>Seconds a request may take before it is given up.</summary>
    public float requestTimeout = 5f;

    /// <summary>Seconds of real time to wait after a failed request before the next one.</summary>
    public float retryDelay = 1f;

    /// <summary>Entries kept while the endpoint is away; the oldest go first beyond this.</summary>
    public int maxQueuedEntries = 1000;

    /// <summary>Characters kept of one entry (long stack traces are cut), so ten encoded entries stay a valid address.</summary>
    public int maxEntryLength = 1000;

    private readonly Queue<string> logs = new();
    private readonly Lock gate = new();
    private readonly StringBuilder address = new(1024);
    private RoutineHandle sendLogs;
    private Log? capturing;
    private int dropped;
    private bool failing;
    private WaitForSecondsRealtime? retryWait;

    /// <summary>Entries waiting to be sent.</summary>
    public int QueuedCount
    {
        get
        {
            lock (gate)
                return logs.Count;
        }
    }

    /// <summary>Entries dropped because the queue was full, since the last note about them.</summary>
    public int DroppedCount => Volatile.Read(ref dropped);

    public bool IsSending => Runtime.Routines.IsRunning(sendLogs);

    public bool IsLoggerEnabled() => Runtime.Preferences.GetRemoteLoggerEnabled();

    public void EnableLogger()
    {
        Runtime.Preferences.SetRemoteLoggerEnabled(true);
        StartSendLogs();
        Log.Info("Remote Logger - Enabled");
    }

    public void DisableLogger()
    {
        Runtime.Preferences.SetRemoteLoggerEnabled(false);
        StopCapture();
        StopAllRoutines();
        sendLogs = RoutineHandle.None;
        lock (gate)
            logs.Clear();
        Log.Info("Remote Logger - Disabled");
    }

    public void StartSendLogs()
    {
        if (IsSending)
            return;
        // The remote configuration may still bring the address: it is checked once the publisher is ready.
        if (GameServices.Publisher is { IsReady: false } publisher)
            publisher.AddReadyCallback(CheckAddress);
        else
            CheckAddress();
        if (capturing == null)
        {
            capturing = Log;
            capturing.MessageReceived += HandleLog;
        }
        sendLogs = StartRoutine(SendLogs());
        Log.Info(DashLine);
        Log.Info(SessionStartedLine);
        Log.Info(DashLine);
    }

    /// <summary>Queues one line of the log as its entry: the time, the line, and for errors the stack.</summary>
    public void HandleLog(string logString, string stackTrace, LogType type)
    {
        if (type == LogType.Assert)
            return;
        var body = Runtime.Clock.Now.ToString("HH:mm", CultureInfo.InvariantCulture) + n + logString;
        var entry = type switch
        {
            LogType.Error => error + body + n + stackTrace,
            LogType.Warning => warning + body,
            LogType.Exception => exception + body + n + stackTrace,
            _ => body,
        };
        if (entry.Length > maxEntryLength)
            entry = entry[..Math.Max(1, maxEntryLength - 1)] + "…";
        lock (gate)
        {
            while (logs.Count >= Math.Max(1, maxQueuedEntries))
            {
                logs.Dequeue();
                dropped++;
            }
            logs.Enqueue(entry);
        }
    }

    /// <summary>Spaces as "+", ASCII letters and digits as they are, every other character as "%" and its code in lower-case hex.</summary>
    public static string UrlEncode(string s)
    {
        var text = new StringBuilder(s.Length * 3);
        AppendEncoded(text, s);
        return text.ToString();
    }

    /// <summary>The address of the next request for these entries, oldest first.</summary>
    public static string RequestAddress(string baseUrl, string device, IReadOnlyList<string> entries)
    {
        var text = new StringBuilder(baseUrl).Append(deviceId);
        AppendEncoded(text, device);
        for (var i = 0; i < entries.Count; i++)
        {
            text.Append(p).Append(i.ToString(CultureInfo.InvariantCulture)).Append(equal);
            AppendEncoded(text, entries[i]);
        }
        return text.ToString();
    }

    protected override void Awake()
    {
        if (!PersistentInstance.Claim(ref _persistent, this))
            return;
        if (string.IsNullOrEmpty(googleScriptUrl))
            Log.Info("Remote Logger: no address is set in the scene; the remote configuration may give one");
        if (IsLoggerEnabled())
            StartSendLogs();
    }

    protected override void OnDestroy()
    {
        StopCapture();
        if (_persistent == this)
            _persistent = null;
    }

    private void CheckAddress()
    {
        if (IsAlive && string.IsNullOrEmpty(Address()))
            Log.Error("Remote Logger - Error: Google Script Url is empty");
    }

    private string Address()
    {
        var remote = GameServices.Publisher?.GetRemoteString(UrlConfigKey, string.Empty);
        return string.IsNullOrEmpty(remote) ? googleScriptUrl : remote;
    }

    private IEnumerator SendLogs()
    {
        while (true)
        {
            var url = NextAddress();
            if (url != null)
            {
                var request = WebGetRequest.Get(url, TimeSpan.FromSeconds(Math.Max(0.1f, requestTimeout)));
                while (!request.IsDone)
                    yield return null;
                if (request.Error != null)
                {
                    if (!failing)
                    {
                        failing = true;
                        // Only the first failure of an outage is logged: each line would be queued and sent again.
                        Log.Warning($"Remote Logger - the endpoint did not take a batch ({request.Error}); lines are dropped until it answers");
                    }
                    yield return retryWait ??= new WaitForSecondsRealtime(retryDelay);
                }
                else if (failing)
                {
                    failing = false;
                    var lost = Interlocked.Exchange(ref dropped, 0);
                    Log.Info($"Remote Logger - the endpoint answers again; {lost} lines were dropped while the queue was full");
                }
            }
            yield return null;
        }
    }

    private string? NextAddress()
    {
        lock (gate)
        {
            if (logs.Count == 0)
                return null;
        }
        var baseUrl = Address();
        if (string.IsNullOrEmpty(baseUrl))
            return null;
        address.Clear();
        address.Append(baseUrl).Append(deviceId);
        AppendEncoded(address, Runtime.DeviceId);
        lock (gate)
        {
            var count = Math.Min(logs.Count, maxParams);
            for (var i = 0; i < count; i++)
            {
                address.Append(p).Append(i.ToString(CultureInfo.InvariantCulture)).Append(equal);
                AppendEncoded(address, logs.Dequeue());
            }
        }
        return address.ToString();
    }

    private void StopCapture()
    {
        if (capturing == null)
            return;
        capturing.MessageReceived -= HandleLog;
        capturing = null;
    }

    private static void AppendEncoded(StringBuilder text, string s)
    {
        foreach (var c in s)
        {
            if (c == ' ')
                text.Append('+');
            else if (char.IsAsciiLetterOrDigit(c))
                text.Append(c);
            else
                text.Append('%').Append(((int)c).ToString("x2", CultureInfo.InvariantCulture));
        }
    }
}
