namespace Offroad.Engine.Prefs;

/// <summary>Writes that stand or fall together; see <see cref="IPreferenceStore.BeginBatch"/>.</summary>
public interface IPreferenceBatch : IDisposable
{
    void Commit();
}
