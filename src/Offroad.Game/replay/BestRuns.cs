using System.Globalization;

namespace Offroad.Game.Replay;

/// <summary>Each won level's best run, one file per level in the data folder ("best-run-L7.run"), written
/// crash-safe: a temporary file, flushed to the disk, then renamed over the old one, so a kill leaves the old best
/// or the new one and never a torn file.</summary>
/// <remarks>
/// The win frame must not allocate and must not wait on the disk, so it only copies the run into buffers of a
/// writer thread made ahead; that thread codes, compresses and writes it. It touches no game state: its result
/// is the file, and the bytes kept for the run of the game that won (the ghost of the next visit reads them, after
/// <see cref="Flush"/>). Without a data folder (tests) runs live in memory only. The thread and its buffers are made
/// once per process; what they write belongs to the run that kept it.
/// </remarks>
public static class BestRuns
{
    /// <summary>The data folder of <paramref name="runtime"/>'s run; null keeps runs in memory only.</summary>
    public static string? FolderOf(EngineRuntime runtime) => ReplayState.Find(runtime)?.Folder;

    /// <summary>Sets the data folder of <paramref name="runtime"/>'s run: the host does, before the first scene.</summary>
    public static void SetFolder(EngineRuntime runtime, string? folder) => ReplayState.Of(runtime).Folder = folder;

    public static string FileName(int level) => "best-run-L" + level.ToString(CultureInfo.InvariantCulture) + ".run";

    public static string? PathOf(EngineRuntime runtime, int level) => FolderOf(runtime) is { } folder ? Path.Combine(folder, FileName(level)) : null;

    private static readonly object Gate = new();
    private static readonly ManualResetEventSlim Idle = new(true);
    private static readonly SemaphoreSlim Work = new(0);
    private static Thread? _writer;
    /// <summary>The run being written, in buffers sized for the longest run kept; its reset arrays hold
    /// <see cref="_resets"/> of theirs.</summary>
    private static RunTape _pending = new();
    private static int _resets;
    private static string? _folder;
    private static EngineRuntime? _runtime;
    private static ReplayState? _keptBy;

    /// <summary>The best runs <paramref name="runtime"/>'s run knows of.</summary>
    private static byte[]?[] Kept(EngineRuntime runtime) => ReplayState.Of(runtime).Kept;

    /// <summary>Starts the writer and makes its buffers; a scene load calls it (the win frame must find them made).</summary>
    public static void Prepare()
    {
        lock (Gate)
        {
            if (_writer != null) return;
            _pending = new RunTape
            {
                Controls = new int[RunTape.MaxSteps],
                Poses = new float[RunTape.MaxPoses * 7],
                ResetSteps = new int[RunTape.MaxResets],
                ResetAlong = new float[RunTape.MaxResets],
            };
            _writer = new Thread(WriteLoop) { IsBackground = true, Name = "best-run writer" };
            // The thread serves every run of the process: it must not hold on to the run that happened to start it.
            using (ExecutionContext.SuppressFlow()) _writer.Start();
        }
    }

    /// <summary>Keeps the recorder's finished run as its level's best. Main thread; allocates nothing.</summary>
    public static void Keep(RunRecorder run)
    {
        if (run.FinishStep < 0 || run.Overflowed || _writer == null) return;
        // A write still going (two wins within one write, which no player can do) is not waited for on the win frame.
        if (!Idle.IsSet) return;
        Idle.Reset();
        run.CopyTo(_pending);
        _resets = run.ResetCount;
        _keptBy = run.State;
        _folder = _keptBy.Folder;
        _runtime = _keptBy.Runtime;
        Work.Release();
    }

    /// <summary>Waits (a few seconds at most) until the run being written is on disk.</summary>
    public static bool Flush() => Idle.Wait(TimeSpan.FromSeconds(10));

    private static void WriteLoop()
    {
        while (true)
        {
            Work.Wait();
            try
            {
                var file = _pending.ToFile(_resets);
                lock (Gate) _keptBy!.Kept[_pending.Level] = file;
                if (_folder != null) WriteAtomically(Path.Combine(_folder, FileName(_pending.Level)), file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                var line = $"The best run of level {_pending.Level} could not be saved ({ex.Message.TrimEnd('.')}); the level's best time is kept.";
                _keptBy!.LastFault = line;
                _runtime?.Post(() => Debug.Log(line));
            }
            finally
            {
                _keptBy = null; // the run that kept it may end now
                _runtime = null;
                Idle.Set();
            }
        }
    }

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> through a flushed temporary file and a rename.</summary>
    public static void WriteAtomically(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The level's best run, or null. A file that cannot be used is moved aside with one debug line.
    /// Runs of another version still serve as a ghost (their poses are what they are), not as a replay.</summary>
    public static RunTape? Load(EngineRuntime runtime, int level)
    {
        Flush();
        byte[]? kept;
        var known = Kept(runtime);
        lock (Gate) kept = known[level];
        if (kept != null) return RunTape.TryRead(kept, out _, anyVersion: true);
        var path = PathOf(runtime, level);
        if (path == null || !File.Exists(path)) return null;
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            bytes = info.Length > RunTape.MaxFileBytes ? [] : File.ReadAllBytes(path);
            if (info.Length > RunTape.MaxFileBytes) return MoveAside(level, path, "it is larger than a run file ever is");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"The best run of level {level} ({path}) could not be read ({ex.Message.TrimEnd('.')}); no ghost this time.");
            return null;
        }
        var tape = RunTape.TryRead(bytes, out var error, anyVersion: true);
        if (tape != null && tape.Level != level) return MoveAside(level, path, $"it is a run of level {tape.Level}");
        if (tape == null) return MoveAside(level, path, error);
        lock (Gate) known[level] ??= bytes;
        return tape;
    }

    private static RunTape? MoveAside(int level, string path, string why)
    {
        var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: true);
            Debug.Log($"The best run of level {level} ({path}) could not be used ({why}); moved it to {aside}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"The best run of level {level} ({path}) could not be used ({why}) nor moved aside ({ex.Message.TrimEnd('.')}).");
        }
        return null;
    }

    /// <summary>Makes <paramref name="file"/> (a run already verified) the level's best run: written at once, crash-safe.</summary>
    public static void Store(EngineRuntime runtime, int level, byte[] file)
    {
        Flush();
        var path = PathOf(runtime, level);
        if (path != null) WriteAtomically(path, file);
        var known = Kept(runtime);
        lock (Gate) known[level] = file;
    }

    /// <summary>The bytes of the level's best run as they are (for an export), or null.</summary>
    public static byte[]? Bytes(EngineRuntime runtime, int level)
    {
        if (Load(runtime, level) == null) return null;
        var known = Kept(runtime);
        lock (Gate) return known[level];
    }

    /// <summary>Whether the level has a best run this process knows of (read at the visit's start). Allocates nothing.</summary>
    public static bool Has(EngineRuntime runtime, int level)
    {
        var kept = Kept(runtime);
        lock (Gate) return (uint)level < (uint)kept.Length && kept[level] != null;
    }

    internal static string? LastFaultOf(EngineRuntime runtime) => ReplayState.Find(runtime)?.LastFault;

    /// <summary>Waits for the run being written, so the next run of the game starts with the writer idle.</summary>
    internal static void ResetForTests() => Flush();
}
