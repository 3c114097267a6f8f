using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Offroad.Engine.Prefs;

/// <summary>The store's file or folder does not take writes; reading still works.</summary>
public sealed class PreferenceStoreReadOnlyException(string path, Exception? inner)
    : IOException($"The saved progress in {path} cannot be written" + (inner == null ? "" : $" ({inner.Message.TrimEnd('.')})"), inner)
{
    public string StorePath { get; } = path;
}
