using Microsoft.Data.Sqlite;

namespace Offroad.Desktop;

/// <summary>How the game and the tools open the saved progress when it is damaged, read-only or missing.</summary>
public static class StoreOpening
{
    /// <summary>The store for a run of the game. When the saved progress cannot be written, says so once
    /// (through <paramref name="report"/>) and returns a store that plays on without saving.</summary>
    public static IPreferenceStore OpenForPlay(string path, Action<string> report)
    {
        MoveAsidePlantedSideFiles(path, report);
        try
        {
            var file = SqlitePreferenceStore.Open(path, report);
            // A frame waits only briefly for another game's write; past that the guard keeps the write for later.
            file.BusyTimeoutMs = GuardedPreferenceStore.FrameWaitMs;
            return new GuardedPreferenceStore(file, report);
        }
        catch (Exception ex) when (ex is PreferenceStoreReadOnlyException || IsDiskFull(ex, path))
        {
            SqlitePreferenceStore? saved = null;
            var what = "what was saved before is played on";
            try
            {
                saved = SqlitePreferenceStore.OpenForReading(path, report);
            }
            catch (Exception read) when (read is InvalidDataException or SqliteException or IOException or UnauthorizedAccessException)
            {
                what = $"what was saved could not be read either ({read.Message.TrimEnd('.')}), so the game starts fresh";
            }
            var why = IsDiskFull(ex, path)
                ? $"The disk is full: the saved progress in {path} cannot be written ({Innermost(ex).Message.TrimEnd('.')})"
                : ex.Message.TrimEnd('.');
            report($"{why}. This run plays without saving ({what}): " +
                   "nothing won, bought or chosen will be kept.");
            return new UnsavedPreferenceStore(saved);
        }
    }

    /// <summary>SQLite's side files, beside the store.</summary>
    public static readonly string[] SideFiles = ["-wal", "-shm"];

    /// <summary>A side file that is a link, pipe, folder or device: SQLite would write its journal or map its shared
    /// memory through it. Null when there is none, else what stands there.</summary>
    public static string? PlantedSideFile(string path, out string? kind)
    {
        kind = null;
        foreach (var side in SideFiles)
            if (OwnFiles.KindOf(path + side) is { } k)
            {
                kind = k;
                return path + side;
            }
        return null;
    }

    /// <summary>Moves a planted side file aside (the entry itself, never what it points at), with one line each.</summary>
    public static void MoveAsidePlantedSideFiles(string path, Action<string> report)
    {
        while (PlantedSideFile(path, out var kind) is { } side)
        {
            var aside = OwnFiles.MoveAside(side);
            report($"The preference store's side file {side} is not a file ({kind}); it was moved to {aside}.");
        }
    }

    /// <summary>Whether <paramref name="ex"/> is SQLite's "full" or "I/O error" on a file system with no room left.</summary>
    /// <remarks>SQLite reports a full disk as SQLITE_FULL or, when it cannot grow its shared-memory file, as a bare
    /// I/O error; the free space tells the two apart from a failing disk.</remarks>
    public static bool IsDiskFull(Exception ex, string path)
    {
        if (Innermost(ex) is not SqliteException { SqliteErrorCode: var code } || (code & 0xFF) is not (SqliteIoErr or SqliteFull)) return false;
        if ((code & 0xFF) == SqliteFull) return true;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            return new DriveInfo(folder).AvailableFreeSpace < 64 * 1024;
        }
        catch (Exception probe) when (probe is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    private const int SqliteIoErr = 10, SqliteFull = 13;

    private static Exception Innermost(Exception ex)
    {
        while (ex.InnerException != null && ex is not SqliteException) ex = ex.InnerException;
        return ex;
    }

    /// <summary>Whether <paramref name="ex"/> is a failure to reach the store that the tools report (not a bug).</summary>
    public static bool IsStoreFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or SqliteException or InvalidDataException;
}
