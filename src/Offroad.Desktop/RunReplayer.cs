using System.Globalization;
using System.Numerics;

namespace Offroad.Desktop;

/// <summary>Runs a recorded run again in a session of its own: a memory store (nothing of the player's progress is
/// read or written), the file's seed, level, vehicle and graphics quality, the tape driving the vehicle.</summary>
public static class RunReplayer
{
    public sealed record Outcome(int FinishStep, Vector3 End, int Steps, int Frames, RunTape Rerecorded);

    public static GameSession SessionFor(RunTape tape, bool headless, TextWriter log)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.PrivacyAccepted, 1);
        store.SetInt(PrefKeys.level_number, tape.Level);
        store.SetInt(PrefKeys.Vchl_number, tape.Vehicle);
        store.SetInt(PrefKeys.Owned(tape.Vehicle), 1);
        store.SetInt(PrefKeys.Settings_Saved, 1);
        store.SetInt(PrefKeys.Settings_Music, GameSettings.DefaultMusic);
        store.SetInt(PrefKeys.Settings_Sound, GameSettings.DefaultSound);
        store.SetInt(PrefKeys.Settings_Quality, tape.Quality);
        store.SetInt(PrefKeys.Settings_Ghost, 2);
        var options = new LaunchOptions { Headless = headless, Seed = tape.Seed, MemoryMb = 4096 };
        var session = GameSession.Create(options, store, null, null, log);
        RunRecorder.Of(session.Runtime).Playback = tape; // this session's: the tape drives its visits, the autopilot none
        return session;
    }

    public static void LoadLevel(GameSession session) =>
        session.Runtime.Scenes.LoadImmediately(session.Runtime.Scenes.IndexOf(Game.Scenes.GamePlayScene.Name));

    /// <summary>Simulates <paramref name="tape"/> headless until its finish (or a while past the steps it holds).</summary>
    public static Outcome Simulate(RunTape tape)
    {
        using var session = SessionFor(tape, headless: true, TextWriter.Null);
        try
        {
            var host = new HeadlessHost(session.Runtime);
            var run = RunRecorder.Of(session.Runtime);
            run.Clear();
            LoadLevel(session);
            var frames = 0;
            var limit = tape.Steps + 600;
            while (run.FinishStep < 0 && (run.Steps < limit) && frames < limit + 600)
            {
                host.RunFrame();
                frames++;
            }
            var again = run.ToTape();
            return new Outcome(run.FinishStep, run.EndPosition, run.Steps, frames, again);
        }
        finally
        {
            var run = RunRecorder.Of(session.Runtime);
            run.End();
            run.Playback = null;
        }
    }
}
