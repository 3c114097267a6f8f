using System.Diagnostics;

namespace Offroad.Bench;

/// <summary>One level played headless from its first frame through the finish (or the last life) and
/// <see cref="PanelSeconds"/> of its outcome panel: the time and the bytes allocated of every frame.</summary>
/// <remarks>The load itself (the frame of the swap and the one that starts the scene) is not a gameplay frame
/// and is left out. Progress goes to the game's SQLite store in a temp folder, so a win's frame commits to disk as
/// a player's does.</remarks>
public sealed class LevelRun
{
    public const double PanelSeconds = 3;
    private const int MaxFrames = 60 * 600;

    public required int Level { get; init; }
    public required bool Won { get; init; }
    public required double[] FrameMs { get; init; }
    public required long[] FrameBytes { get; init; }
    /// <summary>Index of the first frame with the outcome panel showing.</summary>
    public required int PanelAt { get; init; }
    /// <summary>Index of the frame the vehicle entered the finish trigger (-1 on a fail).</summary>
    public required int FinishAt { get; init; }

    public double SimSeconds => FrameMs.Length * HeadlessHost.FrameStep;
    public double WallSeconds => FrameMs.Sum() / 1000;
    public long MaxBytes => FrameBytes.Max();
    public int AllocatingFrames => FrameBytes.Count(b => b > 0);

    public static LevelRun Play(int level, bool fail = false)
    {
        var dir = Directory.CreateTempSubdirectory("offroad-level-run-");
        var session = GameBenches.NewSession(level, storeDir: dir.FullName);
        var host = new HeadlessHost(session.Runtime);
        session.Runtime.AutopilotAsked = fail ? AutopilotMode.Hurdles : AutopilotMode.Finish;
        try
        {
            GameBenches.Load(session, host, GamePlayScene.Name);
            var manager = Gamplay_Manger.Instance!;
            var ms = new double[MaxFrames];
            var bytes = new long[MaxFrames];
            int n = 0, panel = -1, finish = -1;
            var after = HeadlessHost.FramesFor(PanelSeconds);
            while (n < MaxFrames && (panel < 0 || n - panel < after))
            {
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                host.RunFrame();
                ms[n] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                bytes[n] = GC.GetAllocatedBytesForCurrentThread() - b0;
                if (finish < 0 && GameBenches.Finished(session.Runtime)) finish = n;
                if (panel < 0 && (manager.WinPanel.ActiveSelf || manager.FailPanel.ActiveSelf)) panel = n;
                n++;
            }
            if (panel < 0) throw new InvalidOperationException($"level {level} did not end within {MaxFrames} frames");
            return new LevelRun
            {
                Level = level, Won = manager.WinPanel.ActiveSelf, FrameMs = ms[..n], FrameBytes = bytes[..n], PanelAt = panel, FinishAt = finish,
            };
        }
        finally
        {
            session.Runtime.AutopilotAsked = null;
            session.Dispose();
            dir.Delete(recursive: true);
        }
    }
}
