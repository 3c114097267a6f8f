using System.Globalization;

namespace Offroad.Game.Replay;

/// <summary>Export and import of best runs: exports go to "exports" in the data folder, imports come from "imports"
/// there (a friend's run file dropped in it). An imported run becomes the level's ghost only once a simulation of
/// it in a process of its own ends where the file claims.</summary>
/// <remarks>Only file names the game makes itself are written, inside the data folder; an import reads regular
/// files of that one folder and no more than <see cref="RunTape.MaxFileBytes"/> of each.</remarks>
public static class RunTransfer
{
    public const string ExportFolderName = "exports", ImportFolderName = "imports";

    /// <summary>Simulates a run file elsewhere and says whether it verifies (the host sets it; it may take a second).
    /// Null: imports cannot be verified here and are refused.</summary>
    public static void SetVerifier(EngineRuntime runtime, Func<string, (bool Verified, string Detail)>? verifier) =>
        ReplayState.Of(runtime).Verifier = verifier;

    /// <summary>The last thing export or import said in <paramref name="runtime"/>'s run, for the panel that asked and
    /// for scripts.</summary>
    public static string LastMessageOf(EngineRuntime runtime) => ReplayState.Find(runtime)?.LastMessage ?? "";

    private static void Say(EngineRuntime runtime, string text)
    {
        var state = ReplayState.Of(runtime);
        state.LastMessage = text;
        Debug.Log(text);
        state.Said?.Invoke(text);
    }

    /// <summary>Exports the best run of <paramref name="level"/>, or of every level that has one when null.</summary>
    public static void Export(EngineRuntime runtime, int? level)
    {
        var folder = BestRuns.FolderOf(runtime);
        if (folder == null) { Say(runtime, "Runs cannot be exported: this run has no data folder."); return; }
        var dir = Path.Combine(folder, ExportFolderName);
        var done = 0;
        string? last = null;
        try
        {
            Directory.CreateDirectory(dir);
            for (var l = level ?? 1; l <= (level ?? 20); l++)
            {
                var bytes = BestRuns.Bytes(runtime, l);
                if (bytes == null) continue;
                last = Path.Combine(dir, BestRuns.FileName(l));
                BestRuns.WriteAtomically(last, bytes);
                done++;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Say(runtime, $"Runs could not be exported to {dir} ({ex.Message.TrimEnd('.')}).");
            return;
        }
        if (done == 0) Say(runtime, level is { } one ? $"Level {one} has no best run to export yet: win it first." : "No level has a best run to export yet.");
        else if (done == 1) Say(runtime, $"Exported to {last}.");
        else Say(runtime, $"Exported {done} best runs to {dir}.");
    }

    /// <summary>Imports the run files in the import folder (only runs of <paramref name="level"/> when given), each
    /// verified first; the answer comes later, on the main thread, through <see cref="Said"/>.</summary>
    public static void Import(EngineRuntime runtime, int? level)
    {
        var folder = BestRuns.FolderOf(runtime);
        if (folder == null) { Say(runtime, "Runs cannot be imported: this run has no data folder."); return; }
        var dir = Path.Combine(folder, ImportFolderName);
        var candidates = new List<(string Path, byte[] Bytes, RunTape Tape)>();
        var refused = new List<string>();
        try
        {
            Directory.CreateDirectory(dir);
            foreach (var file in Directory.EnumerateFiles(dir, "*.run").Order(StringComparer.Ordinal))
            {
                var info = new FileInfo(file);
                if (info.LinkTarget != null || info.Length > RunTape.MaxFileBytes)
                {
                    refused.Add($"{info.Name} is not a run file");
                    continue;
                }
                var bytes = File.ReadAllBytes(file);
                var tape = RunTape.TryRead(bytes, out var error);
                if (tape == null) { refused.Add($"{info.Name}: {error}"); continue; }
                if (!tape.Finished) { refused.Add($"{info.Name}: it never reached the finish"); continue; }
                if (level is { } l && tape.Level != l) continue;
                candidates.Add((file, bytes, tape));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Say(runtime, $"Runs could not be imported from {dir} ({ex.Message.TrimEnd('.')}).");
            return;
        }
        if (candidates.Count == 0)
        {
            Say(runtime, refused.Count > 0 ? "Refused: " + string.Join("; ", refused) + "."
                : level is { } one ? $"No run of level {one} in {dir}: put a friend's .run file there."
                : $"No run files in {dir}: put a friend's .run files there.");
            return;
        }
        var verifier = ReplayState.Find(runtime)?.Verifier;
        if (verifier == null) { Say(runtime, "Runs cannot be verified here, so none was imported."); return; }
        Say(runtime, candidates.Count == 1 ? $"Checking {Path.GetFileName(candidates[0].Path)}..." : $"Checking {candidates.Count} runs...");
        // The simulation runs in another process; this thread only waits for it, and the result comes back posted.
        var worker = new Thread(() =>
        {
            var results = new List<(int Level, byte[] Bytes, string? Refusal, string Name, double Seconds)>();
            foreach (var (path, bytes, tape) in candidates)
            {
                string? refusal = null;
                try
                {
                    var (ok, detail) = verifier(path);
                    if (!ok) refusal = detail;
                }
                catch (Exception ex) when (ex is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
                {
                    refusal = "it could not be checked (" + ex.Message.TrimEnd('.') + ")";
                }
                results.Add((tape.Level, bytes, refusal, Path.GetFileName(path), tape.FinishSeconds));
            }
            runtime.Post(() => Finish(runtime, results, refused));
        })
        { IsBackground = true, Name = "run import" };
        worker.Start();
    }

    private static void Finish(EngineRuntime runtime, List<(int Level, byte[] Bytes, string? Refusal, string Name, double Seconds)> results, List<string> refused)
    {
        var imported = new List<string>();
        foreach (var r in results)
        {
            if (r.Refusal != null)
            {
                refused.Add($"{r.Name} does not verify ({r.Refusal})");
                continue;
            }
            try
            {
                BestRuns.Store(runtime, r.Level, r.Bytes);
                imported.Add(string.Create(CultureInfo.InvariantCulture, $"level {r.Level} ({RaceRecords.Format((int)(r.Seconds * 1000))})"));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                refused.Add($"{r.Name} could not be saved ({ex.Message.TrimEnd('.')})");
            }
        }
        var text = imported.Count > 0 ? "Imported the ghost of " + string.Join(", ", imported) + "; it drives from the level's next start." : "";
        if (refused.Count > 0) text += (text.Length > 0 ? " " : "") + "Refused: " + string.Join("; ", refused) + ".";
        Say(runtime, text);
    }
}
