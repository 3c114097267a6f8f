using System.Text;

namespace Offroad.Desktop;

/// <summary>The debug log file of a run, <c>debug.log</c>, with the previous run's kept as <c>debug.log.1</c>.</summary>
/// <remarks>Never throws into its caller: a failed write (a full disk) is counted and said once, and the game plays
/// on. Each file stops at <see cref="MaxBytes"/> with a last line saying so. A link or anything but a regular file
/// in its place is moved aside, never written through.</remarks>
public sealed class DebugLogFile : IDisposable
{
    public const string FileName = "debug.log";
    public const string PreviousName = "debug.log.1";
    /// <summary>The most bytes one run's log file holds (standard output still gets every line).</summary>
    public const long MaxBytes = 8L << 20;

    private readonly Stream _stream;
    private readonly Action<string> _report;
    private readonly long _maxBytes;
    // Made once: a line of any length is encoded through it in pieces, so writing a line never allocates.
    private readonly byte[] _buffer = new byte[4096];
    private readonly Encoder _encoder = new UTF8Encoding(false).GetEncoder();
    private long _written;
    private bool _full;

    public DebugLogFile(Stream stream, string path, Action<string> report, long maxBytes = MaxBytes)
    {
        _stream = stream;
        _report = report;
        _maxBytes = maxBytes;
        Path = path;
    }

    public string Path { get; }
    /// <summary>Lines that could not be written.</summary>
    public int FailedWrites { get; private set; }

    /// <summary>Keeps the last run's log as <c>debug.log.1</c> and starts this run's in <paramref name="folder"/>; null
    /// (with a line through <paramref name="report"/>) when no file can be written there.</summary>
    public static DebugLogFile? Open(string folder, Action<string> report)
    {
        var path = System.IO.Path.Combine(folder, FileName);
        try
        {
            if (OwnFiles.KindOf(path) is { } kind)
            {
                var aside = OwnFiles.MoveAside(path);
                report($"The debug log {path} is not a file ({kind}); it was moved to {aside} and a fresh log was started.");
            }
            else if (File.Exists(path))
            {
                // Renaming over the old name replaces whatever stood there (a link included) without writing through it.
                File.Move(path, System.IO.Path.Combine(folder, PreviousName), overwrite: true);
            }
            return new DebugLogFile(OwnFiles.Open(path, FileMode.Create, FileAccess.Write), path, report);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            report($"The debug log file could not be opened ({ex.Message.TrimEnd('.')}); logging to standard output only.");
            return null;
        }
    }

    public void WriteLine(string line)
    {
        if (_full) return;
        var count = Encoding.UTF8.GetByteCount(line) + 1;
        if (_written + count > _maxBytes)
        {
            _full = true;
            Write(Encoding.UTF8.GetBytes($"(the debug log stops here: it holds at most {_maxBytes >> 20} MiB; standard output has every line)\n"));
            return;
        }
        var chars = line.AsSpan();
        var done = false;
        while (!done)
        {
            _encoder.Convert(chars, _buffer.AsSpan(0, _buffer.Length - 1), flush: true, out var used, out var n, out done);
            chars = chars[used..];
            if (done) _buffer[n++] = (byte)'\n';
            Write(_buffer.AsSpan(0, n));
        }
    }

    private void Write(ReadOnlySpan<byte> bytes)
    {
        try
        {
            _stream.Write(bytes);
            _stream.Flush();
            _written += bytes.Length;
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or NotSupportedException or UnauthorizedAccessException)
        {
            if (FailedWrites++ != 0) return;
            try { _report($"The debug log {Path} could not be written ({ex.Message.TrimEnd('.')}); the game plays on and standard output still has every line."); }
            catch (IOException) { }
        }
    }

    public void Dispose()
    {
        try { _stream.Dispose(); }
        catch (IOException) { } // the last flush on a full disk: counted already
    }
}
