namespace Offroad.Engine.Prefs;

/// <summary>A batch object a store keeps and hands out again for each batch it opens (so a batch allocates
/// nothing): it commits or rolls back once per <see cref="Begin"/>, and does nothing while closed.</summary>
public abstract class ReusableBatch : IPreferenceBatch
{
    public bool IsOpen { get; private set; }

    /// <summary>Marks a batch begun (the store has started it) and hands it out.</summary>
    public IPreferenceBatch Begin()
    {
        IsOpen = true;
        return this;
    }

    public void Commit()
    {
        if (!IsOpen) return;
        IsOpen = false;
        OnCommit();
    }

#pragma warning disable CA1816 // Dispose ends one use of a batch that is opened again; there is no finalizer to skip
    public void Dispose()
    {
        if (!IsOpen) return;
        IsOpen = false;
        OnRollback();
    }
#pragma warning restore CA1816

    /// <summary>Closes the batch without committing or rolling it back (its store has undone it another way).</summary>
    protected internal void Abandon() => IsOpen = false;

    protected abstract void OnCommit();
    protected abstract void OnRollback();
}
