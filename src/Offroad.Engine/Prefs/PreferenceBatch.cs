namespace Offroad.Engine.Prefs;

/// <summary>Batch helpers shared by the stores.</summary>
public static class PreferenceBatch
{
    /// <summary>A batch for a store whose writes cannot be grouped.</summary>
    public static readonly IPreferenceBatch None = new Nothing();

    private sealed class Nothing : IPreferenceBatch
    {
        public void Commit() { }
        public void Dispose() { }
    }

    /// <summary>A batch that runs <paramref name="commit"/> or <paramref name="rollback"/> once.</summary>
    public static IPreferenceBatch Of(Action commit, Action rollback) => new Scoped(commit, rollback).Begin();

    private sealed class Scoped(Action commit, Action rollback) : ReusableBatch
    {
        protected override void OnCommit() => commit();
        protected override void OnRollback() => rollback();
    }
}
