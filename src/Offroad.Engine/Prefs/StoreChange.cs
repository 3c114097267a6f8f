namespace Offroad.Engine.Prefs;

/// <summary>A read-modify-write of saved values (add to the cash, raise the level won), run by
/// <see cref="IPreferenceStore.Change"/> inside one write transaction.</summary>
/// <remarks>A change may be applied more than once: to the run's memory while the file is busy, then to the file
/// when it frees. So it reads what it needs from the store it is given every time, and keeps its results in fields
/// (the caller reads them after the call). The caller may reuse one object for every call; a store that must hold
/// a change for later keeps a <see cref="Copy"/>.</remarks>
public abstract class StoreChange
{
    public abstract void Apply(IPreferenceStore store);

    /// <summary>A change with this one's inputs, held by a store while it waits for its file.</summary>
    public abstract StoreChange Copy();
}
