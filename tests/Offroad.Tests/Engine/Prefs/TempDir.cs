using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Offroad.Tests.Engine.Prefs;

/// <summary>A temporary folder, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Path);
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "offroad-test-" + Guid.NewGuid().ToString("N"));
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public string Store => File(SqlitePreferenceStore.FileName);

    /// <summary>Runs the command line in-process on this folder's data (statics reset first, as a new process has them).</summary>
    public (int Code, string Out, string Err) Run(params string[] args)
    {
        TestStatics.ResetAll();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Offroad.Desktop.Cli.Run([.. args, "--data-dir", Path], stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
