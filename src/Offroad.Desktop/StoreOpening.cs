using Microsoft.Data.Sqlite;
using Offroad.Engine;

namespace Offroad.Desktop;

/// <summary>How the game and the tools open the saved progress when it is damaged, read-only or missing.</summary>
public static class StoreOpening
{
    /// <summary>The store for a run of the game. When the saved progress cannot be written, says so once
    /// (through <paramref name="report"/>) and returns a store that plays on without saving.</summary>
    public static IPreferenceStore OpenForPlay(string path, Action<string> report)
    {
        try
        {
            return new GuardedPreferenceStore(SqlitePreferenceStore.Open(path, report), report);
        }
        catch (PreferenceStoreReadOnlyException ex)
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
            report($"{ex.Message.TrimEnd('.')}. This run plays without saving ({what}): " +
                   "nothing won, bought or chosen will be kept.");
            return new UnsavedPreferenceStore(saved);
        }
    }

    /// <summary>Whether <paramref name="ex"/> is a failure to reach the store that the tools report (not a bug).</summary>
    public static bool IsStoreFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or SqliteException or InvalidDataException;
}
