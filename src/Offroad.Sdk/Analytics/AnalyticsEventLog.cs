using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Offroad.Sdk.Analytics;

/// <summary>The durable event log: one JSON object a line, <c>{"time":"…Z","name":"…"}</c>, appended and flushed to disk per event.</summary>
/// <remarks>
/// A process killed mid-write can leave a torn last line. Readers skip it, and opening the log for
/// appending first ends that torn line, so the next event never gets glued onto it and lost.
/// Not thread-safe: the owner serialises appends.
/// </remarks>
public sealed class AnalyticsEventLog : IDisposable
{
    public const string FileName = "analytics.jsonl";

    private readonly FileStream _file;
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Utf8JsonWriter _json;

    private AnalyticsEventLog(string path, FileStream file)
    {
        Path = path;
        _file = file;
        _json = new Utf8JsonWriter(_buffer);
        // The first event written makes the JSON encoder's tables and the time format's caches (about 35 KB). Made
        // here, on the thread that opens the log, not on the game frame that sends the first event.
        Encode(DateTime.UnixEpoch, "Select_Level_1");
    }

    private ReadOnlySpan<byte> Encode(DateTime utc, string name)
    {
        Span<char> time = stackalloc char[32];
        utc.ToUniversalTime().TryFormat(time, out var n, AnalyticsEvent.TimeFormat, CultureInfo.InvariantCulture);
        _buffer.ResetWrittenCount();
        _json.Reset();
        _json.WriteStartObject();
        _json.WriteString("time"u8, time[..n]);
        _json.WriteString("name"u8, name);
        _json.WriteEndObject();
        _json.Flush();
        _buffer.GetSpan(1)[0] = (byte)'\n';
        _buffer.Advance(1);
        return _buffer.WrittenSpan;
    }

    public string Path { get; }

    /// <summary>The size past which, at the next open, the log is renamed <c>analytics.jsonl.1</c> (replacing the one
    /// before) and a fresh log is started.</summary>
    public const long RotateBytes = 4L << 20;

    /// <summary>The previous log's name beside <paramref name="path"/>.</summary>
    public static string PreviousPath(string path) => path + ".1";

    /// <summary>Opens (or creates) the log at <paramref name="path"/> for appending, never through a link: a link in
    /// its place is moved aside (said through <paramref name="report"/>) and a fresh log started.</summary>
    /// <exception cref="NotARegularFileException">A folder, pipe or device stands there (refused, left as it is).</exception>
    /// <exception cref="IOException">The folder or the file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The same, for want of permission.</exception>
    public static AnalyticsEventLog Open(string path, Action<string>? report = null)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) OwnFiles.EnsureFolder(dir);
        var kind = OwnFiles.KindOf(path);
        if (kind == "a symbolic link")
        {
            var aside = OwnFiles.MoveAside(path);
            report?.Invoke($"The analytics event log {path} is not a file (a symbolic link); it was moved to {aside} and a fresh log was started.");
        }
        else if (kind != null) throw new NotARegularFileException(path, kind);
        else if (File.Exists(path) && new FileInfo(path).Length > RotateBytes)
        {
            File.Move(path, PreviousPath(path), overwrite: true);
        }
        var file = OwnFiles.Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite);
        try
        {
            if (file.Length > 0)
            {
                file.Seek(-1, SeekOrigin.End);
                if (file.ReadByte() != '\n')
                {
                    file.Seek(0, SeekOrigin.End);
                    file.WriteByte((byte)'\n');
                    file.Flush(flushToDisk: true);
                }
            }
            return new AnalyticsEventLog(path, file);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>Appends one event and returns once it is on disk.</summary>
    /// <exception cref="ArgumentException"><paramref name="name"/> is not valid UTF-16 (a lone surrogate).</exception>
    /// <exception cref="IOException">The write failed (disk full, device gone).</exception>
    public void Append(DateTime utc, string name)
    {
        var line = Encode(utc, name);
        // Another process may have appended since our last write.
        _file.Seek(0, SeekOrigin.End);
        _file.Write(line);
        _file.Flush(flushToDisk: true);
    }

    /// <summary>Every whole event in the log at <paramref name="path"/>, the previous log's (<c>.1</c>) first; a missing
    /// file has none. Never blocks: a pipe or a device in the log's place is refused, not read.</summary>
    /// <exception cref="NotARegularFileException">A link, folder, pipe or device stands there.</exception>
    /// <exception cref="IOException">The file exists but cannot be read.</exception>
    public static AnalyticsLogContents Read(string path)
    {
        var events = new List<AnalyticsEvent>();
        var damaged = 0;
        foreach (var p in new[] { PreviousPath(path), path })
        {
            if (OwnFiles.KindOf(p) is { } kind) throw new NotARegularFileException(p, kind);
            if (!File.Exists(p)) continue;
            byte[] bytes;
            using (var f = OwnFiles.Open(p, FileMode.Open, FileAccess.Read))
            {
                // A log grown past any rotation (another writer) is read up to the size seen now.
                bytes = new byte[Math.Min(f.Length, 1L << 30)];
                f.ReadExactly(bytes);
            }
            damaged += ReadLines(bytes, events);
        }
        return new AnalyticsLogContents(events, damaged);
    }

    private static int ReadLines(byte[] bytes, List<AnalyticsEvent> events)
    {
        var damaged = 0;
        var rest = bytes.AsSpan();
        while (rest.Length > 0)
        {
            var end = rest.IndexOf((byte)'\n');
            var line = end < 0 ? rest : rest[..end];
            rest = end < 0 ? default : rest[(end + 1)..];
            if (line.Trim(" \t\r"u8).IsEmpty) continue;
            if (TryParse(line, out var e)) events.Add(e);
            else damaged++;
        }
        return damaged;
    }

    private static bool TryParse(ReadOnlySpan<byte> line, out AnalyticsEvent e)
    {
        e = default;
        try
        {
            var reader = new Utf8JsonReader(line);
            using var doc = JsonDocument.ParseValue(ref reader);
            // A torn line followed by a whole one would parse as its first object alone.
            if (!line[(int)reader.BytesConsumed..].Trim(" \t\r"u8).IsEmpty) return false;
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("time", out var t) || t.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("name", out var nm) || nm.ValueKind != JsonValueKind.String)
                return false;
            if (!DateTime.TryParseExact(t.GetString(), AnalyticsEvent.TimeFormat, CultureInfo.InvariantCulture,
                    DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var time))
                return false;
            e = new AnalyticsEvent(time, nm.GetString()!);
            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        _json.Dispose();
        _file.Dispose();
    }
}
