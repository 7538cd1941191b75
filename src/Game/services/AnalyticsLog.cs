using System.Globalization;
using System.Text;
using System.Text.Json;
using Deadstack.Engine;

namespace Deadstack.Game.Services;

/// <summary>One thing an analytics or attribution stand-in was told.</summary>
public sealed class AnalyticsRecord
{
    public long seq;
    /// <summary>Seconds since start-up (real time).</summary>
    public double time;
    /// <summary>"adjust", "firebase" or "gameanalytics".</summary>
    public string service = "";
    /// <summary>"event", "userProperty", "collection", "deviceToken", "start", "initialize".</summary>
    public string type = "";
    /// <summary>The event's name (Firebase) or token (Adjust); the property's name; empty for the others.</summary>
    public string name = "";
    public string? value;
    /// <summary>Event parameters (Firebase) or callback parameters (Adjust), in the order they were added.</summary>
    public List<KeyValuePair<string, object>>? parameters;
    public double? revenue;
    public string? currency;
    public string? transactionId;

    public object? Parameter(string key)
    {
        if (parameters is null) return null;
        foreach (var p in parameters)
            if (p.Key == key) return p.Value;
        return null;
    }

    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("seq", seq);
            w.WriteNumber("time", Math.Round(time, 3));
            w.WriteString("service", service);
            w.WriteString("type", type);
            w.WriteString("name", name);
            if (value is not null) w.WriteString("value", value);
            if (parameters is not null)
            {
                w.WriteStartObject("parameters");
                foreach (var (k, v) in parameters)
                {
                    switch (v)
                    {
                        case string s: w.WriteString(k, s); break;
                        case long l: w.WriteNumber(k, l); break;
                        case int i: w.WriteNumber(k, i); break;
                        case double d when double.IsFinite(d): w.WriteNumber(k, d); break;
                        case bool b: w.WriteBoolean(k, b); break;
                        default: w.WriteString(k, Convert.ToString(v, CultureInfo.InvariantCulture)); break;
                    }
                }
                w.WriteEndObject();
            }
            if (revenue is double r)
            {
                if (double.IsFinite(r)) w.WriteNumber("revenue", r);
                else w.WriteString("revenue", r.ToString(CultureInfo.InvariantCulture));
            }
            if (currency is not null) w.WriteString("currency", currency);
            if (transactionId is not null) w.WriteString("transactionId", transactionId);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    public override string ToString() => AppendTo(new StringBuilder()).ToString();

    /// <summary>The record as one line; <paramref name="readableName"/> goes in brackets after a token that means nothing to a reader.</summary>
    public StringBuilder AppendTo(StringBuilder sb, string? readableName = null)
    {
        sb.Append(service).Append(' ').Append(type);
        if (name.Length > 0) sb.Append(' ').Append(name);
        if (readableName is not null) sb.Append(" (").Append(readableName).Append(')');
        if (value is not null) sb.Append(" = ").Append(value);
        if (parameters is not null)
            foreach (var (k, v) in parameters)
                sb.Append(' ').Append(k).Append('=').Append(Convert.ToString(v, CultureInfo.InvariantCulture));
        if (revenue is double r) sb.Append(" revenue ").Append(r.ToString("R", CultureInfo.InvariantCulture)).Append(' ').Append(currency);
        if (transactionId is not null) sb.Append(" tx ").Append(transactionId);
        return sb;
    }
}

/// <summary>
/// Everything the analytics and attribution stand-ins were told: appended to analytics.jsonl in the
/// data folder, one JSON object per line, and kept in memory for tests, the state dump and the console.
/// </summary>
public static class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";
    /// <summary>The newest records kept in memory; counts cover every record.</summary>
    public const int MemoryLimit = 10000;

    sealed class State
    {
        public readonly List<AnalyticsRecord> records = new();
        public readonly Dictionary<string, int> eventCounts = new(StringComparer.Ordinal);
        public long next;
        public string? path;
        public bool fileFailed;
        public float retryAt;
        /// <summary>Lines the file did not take, written ahead of the next line once it does.</summary>
        public readonly Queue<string> unwritten = new();
    }

    /// <summary>After a failed write the file is tried again this many seconds later (a full disk may clear).</summary>
    public const float RetrySeconds = 10f;

    static readonly PerRuntime<State> state = new(() => new State());
    static State S => state.Value;

    public static IReadOnlyList<AnalyticsRecord> Records => S.records;

    public static string FilePath => S.path ??= Path.Combine(Application.persistentDataPath, FileName);

    public static void Record(AnalyticsRecord record)
    {
        var s = S;
        record.seq = ++s.next;
        record.time = Time.realtimeSinceStartup;
        if (s.records.Count >= MemoryLimit) s.records.RemoveAt(0);
        s.records.Add(record);
        if (record.type == "event")
        {
            s.eventCounts.TryGetValue(record.name, out int n);
            s.eventCounts[record.name] = n + 1;
        }
        Append(s, record);
    }

    // An append-only log: each line goes out in one write and is flushed, so a crash can cost at most
    // the line being written; readers skip a torn last line. While the file cannot be written the lines
    // wait in memory (the newest MemoryLimit of them) and go out, in order, once it can.
    static void Append(State s, AnalyticsRecord record)
    {
        var path = s.path ??= Path.Combine(Application.persistentDataPath, FileName);
        if (s.unwritten.Count >= MemoryLimit) s.unwritten.Dequeue();
        s.unwritten.Enqueue(record.ToJson());
        if (s.fileFailed && Time.realtimeSinceStartup < s.retryAt) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var f = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            while (s.unwritten.TryPeek(out var line))
            {
                f.Write(Encoding.UTF8.GetBytes(line + "\n"));
                f.Flush(flushToDisk: false);
                s.unwritten.Dequeue();
            }
            if (s.fileFailed) Log.Warning($"analytics: {path} is written again");
            s.fileFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!s.fileFailed) Log.Warning($"analytics: cannot write {path} ({e.Message}); events wait in memory and are written when it works again");
            s.fileFailed = true;
            s.retryAt = Time.realtimeSinceStartup + RetrySeconds;
        }
    }

    /// <summary>How many events of that name (Firebase) or token (Adjust) were recorded.</summary>
    public static int Count(string name) => S.eventCounts.TryGetValue(name, out int n) ? n : 0;

    /// <summary>Recorded events by name, in name order.</summary>
    public static SortedDictionary<string, int> CountsByName() => new(S.eventCounts, StringComparer.Ordinal);

    /// <summary>The newest records, newest last, into <paramref name="into"/> (reused by the console).</summary>
    public static void Latest(int count, List<AnalyticsRecord> into)
    {
        into.Clear();
        var r = S.records;
        for (int i = Math.Max(0, r.Count - count); i < r.Count; i++) into.Add(r[i]);
    }

    public static long total => S.next;

    /// <summary>Reads a log written by <see cref="Record"/>: one object per line, a torn or bad line skipped.</summary>
    public static List<JsonElement> ReadFile(string path)
    {
        var result = new List<JsonElement>();
        foreach (var line in File.ReadLines(path))
        {
            if (line.Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                result.Add(doc.RootElement.Clone());
            }
            catch (JsonException) { }
        }
        return result;
    }
}
