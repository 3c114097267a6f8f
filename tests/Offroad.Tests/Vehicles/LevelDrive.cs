/*
 * Plays a single level from a fresh in-memory store and reports how it ended. Run seeds the store,
 * starts the game without its first scene, loads the gameplay scene with the autopilot requested,
 * then advances time until a panel shows or the limit passes. The result is packed into an
 * Outcome, whose text form serves as both test output and failure message.
 */
using System.Globalization;

namespace Offroad.Tests.Vehicles;

/// <summary>One level played by the autopilot, headless, on the real physics and vehicle package.</summary>
internal static class LevelDrive
{
    public sealed record Outcome(int Level, int Vehicle, bool Won, bool Failed, double Seconds, int Lives, int LevelAfter,
        IReadOnlyList<string> Events, string Trace)
    {
        /// <summary>
        /// The trace is added only when the level was not won, to show where the car last was.
        /// UNDECIDED means neither panel appeared before the limit.
        /// </summary>
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"level {Level,2} vehicle {Vehicle}: {(Won ? "won" : Failed ? "FAILED" : "UNDECIDED")} after {Seconds,6:0.0} s, lives {Lives}{(Won ? "" : " " + Trace)}");
    }

    /// <summary>Loads "GamePlay" straight on level <paramref name="level"/> with vehicle <paramref name="vehicle"/> and
    /// lets the autopilot drive until the win or fail panel shows, or <paramref name="limit"/> game seconds pass.</summary>
    public static Outcome Run(int level, int vehicle, AutopilotMode mode, double limit)
    {
        // The level, vehicle and privacy answer go in before the game starts, and the autopilot
        // mode and event watcher are set before the scene loads, so the level begins with them in
        // place.
        var store = new MemoryPreferenceStore();
        store.SetInt("PrivacyAccepted", 1);
        store.SetInt("level_number", level);
        store.SetInt("Vchl_number", vehicle);
        using var game = TestGame.Start(store, loadFirstScene: false);
        var events = new List<string>();
        Constants.analyticsReady = true;
        Gamplay_Manger.WatchDesignEvents(game.Runtime, events.Add);
        game.Runtime.AutopilotAsked = mode;
        game.Runtime.Scenes.LoadImmediately(game.Runtime.Scenes.IndexOf("GamePlay"));
        game.RunFrames(1);
        // Read only after one frame has run on the loaded scene; both are asserted non-null here.
        var manager = Gamplay_Manger.Instance!;
        var car = manager.ActiveVehicle!;
        var vehicleBody = car.GetComponent<RaycastVehicle>()!;
        var trace = "";
        var traceFile = Environment.GetEnvironmentVariable("OFFROAD_AUTOPILOT_TRACE");
        var pilot = (RouteAutopilot)game.Runtime.Vehicles.Autopilot;
        var t = 0.0;
        // A trace file needs a line per frame, so time then advances by 1/60 s instead of half a
        // second. The limit is tested before each step, so the reported time can pass it by up to
        // one step.
        var step = string.IsNullOrEmpty(traceFile) ? 0.5 : 1 / 60.0;
        while (t < limit && !manager.WinPanel.ActiveSelf && !manager.FailPanel.ActiveSelf)
        {
            if (step < 0.1) game.RunFrames(1); else game.RunSeconds(step);
            t += step;
            if (!string.IsNullOrEmpty(traceFile))
            {
                var p = car.Transform.Position;
                File.AppendAllText(traceFile, string.Create(CultureInfo.InvariantCulture,
                    $"t {t:0.0} at ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0}) {vehicleBody.SpeedKmh:0} km/h lives {manager.Lives_Player} recoveries {pilot.Recoveries} up {car.Transform.Up.Y:0.00} ctl {vehicleBody.Applied.Throttle:0.0}/{vehicleBody.Applied.Steer:0.0}/{vehicleBody.Applied.Brake:0.0}\n"));
            }
            // Keeps a position about every ten seconds: at t = 10, 10 / 0.5 = 20 and 20 % 20 = 0.
            // Each sample replaces the last, so the trace of a lost run can be some seconds old.
            if ((int)Math.Round(t / 0.5) % 20 == 0)
            {
                var p = car.Transform.Position;
                trace = string.Create(CultureInfo.InvariantCulture, $"at ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0}) {vehicleBody.SpeedKmh:0} km/h");
            }
        }
        return new Outcome(level, vehicle, manager.WinPanel.ActiveSelf, manager.FailPanel.ActiveSelf, t, manager.Lives_Player,
            store.GetInt("level_number"), events, trace);
    }
}
