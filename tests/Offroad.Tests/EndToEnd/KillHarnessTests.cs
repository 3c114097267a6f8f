using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Offroad.Tests.EndToEnd;

/// <summary>The built game, run as a child process on scripted sessions that win levels and buy a vehicle,
/// killed with SIGKILL at random points; after every kill the store must open and add up.</summary>
/// <remarks>
/// Kills total <see cref="DefaultKills"/> (set OFFROAD_KILL_RUNS for more), spread over parallel chains of runs
/// on one store each, every run going on from where the last was killed. Half the kills land anywhere in a
/// run; the other half are aimed at the moments the store is written (the frame of a win's reward, the press
/// of buy), where a torn write would show. Kill points are picked among the run's output lines (the script
/// prints its "state" every 20 frames) plus a short random spin, so nothing here waits on the clock to decide
/// an outcome.
/// </remarks>
public sealed class KillHarnessTests(ITestOutputHelper output)
{
    public const int DefaultKills = 200;
    private const int Chains = 8;
    private const int FramesPerState = 20;
    private const int StatesPerLevel = 130; // 43 s of driving, more than any course takes
    /// <summary>States printed between the finish banner and the frame that pays the win (2 s later).</summary>
    private const int StatesToReward = 120 / FramesPerState;

    private static int Kills =>
        int.TryParse(Environment.GetEnvironmentVariable("OFFROAD_KILL_RUNS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n : DefaultKills;

    private sealed record Progress(int Privacy, int Compare, int Cash, int Level, int Owned1, int Owned0)
    {
        public int Spent => Owned1 == 1 ? 500 : 0;
        public int Earned => Cash + Spent;
    }

    [Fact]
    public async Task Killed_at_random_points_while_winning_and_buying_the_store_always_opens_and_adds_up()
    {
        var perChain = (Kills + Chains - 1) / Chains;
        var results = await Task.WhenAll(Enumerable.Range(0, Chains).Select(c => Task.Run(() => Chain(c, perChain))));
        var (kills, wins, buys, aimed) = (results.Sum(r => r.Kills), results.Sum(r => r.Wins), results.Sum(r => r.Buys), results.Sum(r => r.Aimed));
        output.WriteLine($"{kills} kills ({aimed} aimed at a write), {wins} levels won and {buys} vehicles bought in the stores that survived them");
        Assert.True(kills >= Kills, $"only {kills} kills");
        Assert.True(wins > 0 && buys > 0, $"{wins} wins and {buys} purchases: the sessions did not do what they are for");
        Assert.True(_runsSeen > 0, "no best run was ever kept");
    }

    /// <summary>Two games on one data folder at once, each winning level 20 again and again and doubling every reward,
    /// beside a third writer: the cash stored at the end is every win, every doubled reward and every addition logged.</summary>
    [Fact]
    public async Task Two_games_winning_on_one_folder_with_doubled_rewards_lose_none_of_each_others_cash()
    {
        const int Games = 2, WinsEach = 3;
        using var dir = new TempDir();
        foreach (var (k, v) in new[] { ("PrivacyAccepted", "1"), ("compare", "19"), ("level_number", "20"), ("cashin", "0") })
            Assert.Equal(0, Cli.Run(["prefs", "set", k, v, "--data-dir", dir.Path], TextWriter.Null, TextWriter.Null));
        var s = new StringBuilder("wait 12.5\nexpect-scene MainMenu\nclick Play_btn\nclick Mode_selec 2\nclick Level_Selection 20\n" +
                                  "click Vchl_Select\nwait 6\nexpect-scene GamePlay\nautopilot finish\n");
        for (var i = 0; i < WinsEach; i++)
        {
            if (i > 0) s.Append("click Restart\nwait 3\nexpect-scene GamePlay\n");
            // Level 20 is the longest course: about two minutes of driving for the first vehicle.
            s.Append("wait 160\nexpect-ad mediumBanner\nexpect-ad iad\nad close\nclick DoubleReward\nexpect-ad rad\nad close\nframes 30\n");
        }
        s.Append("quit\n");
        File.WriteAllText(dir.File("s.txt"), s.ToString());
        var ct = TestContext.Current.CancellationToken;
        // A third writer keeps taking the lock for a moment and adding 1: a game that read the balance outside its
        // write would wait for that lock and then overwrite the 1 (and whatever the other game added meanwhile).
        using var stop = new CancellationTokenSource();
        var nudges = Task.Run(() =>
        {
            var n = 0;
            using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={dir.Store};Pooling=False;Default Timeout=10");
            db.Open();
            while (!stop.IsCancellationRequested)
            {
                using (var c = db.CreateCommand())
                {
                    c.CommandText = "BEGIN IMMEDIATE; UPDATE prefs SET int_value = int_value + 1 WHERE key = 'cashin'";
                    c.ExecuteNonQuery();
                }
                Thread.Sleep(30);
                using (var c = db.CreateCommand())
                {
                    c.CommandText = "COMMIT";
                    c.ExecuteNonQuery();
                }
                n++;
                Thread.Sleep(15);
            }
            return n;
        }, ct);
        var runs = Enumerable.Range(0, Games).Select(async g =>
        {
            // Each game its own debug log (the folder's debug.log is the last run's): standard output has every line.
            using var p = BuiltGame.Start("--headless", "--memory-mb", "4096", "--network", "lan", "--ads-fill", "all",
                "--seed", (11 + g).ToString(CultureInfo.InvariantCulture), "--data-dir", dir.Path, "--script", dir.File("s.txt"));
            var output = await p.StandardOutput.ReadToEndAsync(ct);
            await p.WaitForExitAsync(ct);
            return (p.ExitCode, Lines: output.Split('\n', StringSplitOptions.TrimEntries));
        }).ToArray();
        var done = await Task.WhenAll(runs);
        await stop.CancelAsync();
        var logged = (long)await nudges;
        foreach (var (code, lines) in done)
        {
            Assert.True(code == 0, $"exit {code}: " + string.Join("\n", lines.TakeLast(15)));
            var doubled = lines.Where(l => l.StartsWith("Reward doubled: +", StringComparison.Ordinal))
                .Select(l => int.Parse(l["Reward doubled: +".Length..l.IndexOf(' ', "Reward doubled: +".Length)], CultureInfo.InvariantCulture)).ToList();
            Assert.Equal(Enumerable.Repeat(1000, WinsEach), doubled);
            logged += WinsEach * 1000L + doubled.Sum();
        }
        var stored = Read(dir.Path);
        output.WriteLine($"{Games} games and the other writer logged {logged} cash; the store holds {stored.Cash}");
        Assert.Equal(logged, stored.Cash);
        Assert.Equal((19, 20), (stored.Compare, stored.Level));
    }

    private (int Kills, int Wins, int Buys, int Aimed) Chain(int chain, int kills)
    {
        var random = new Random(7919 * (chain + 1));
        var (done, wins, buys, aimed, runs) = (0, 0, 0, 0, 0);
        while (done < kills)
        {
            using var dir = new TempDir();
            // Half the chains start from a store that can already afford vehicle 1 (5 levels won: 750 cash).
            if (chain % 2 == 1)
                foreach (var (k, v) in new[] { ("PrivacyAccepted", "1"), ("compare", "5"), ("cashin", "750"), ("level_number", "6") })
                    Assert.Equal(0, Cli.Run(["prefs", "set", k, v, "--data-dir", dir.Path], TextWriter.Null, TextWriter.Null));
            var last = Read(dir.Path);
            // A store is used until its sessions near the last levels (level 20 pays again and again).
            for (var run = 0; done < kills && last.Compare < 12 && run < 60; run++)
            {
                var buying = last.Cash > 500 && last.Owned1 != 1;
                File.WriteAllText(dir.File("s.txt"), Script(last, buying));
                var aim = random.Next(2) == 0;
                var killed = RunAndKill(dir, random, aim, buying);
                if (killed) { done++; if (aim) aimed++; }
                var now = Read(dir.Path);
                Check(last, now, $"chain {chain} run {run} ({(killed ? aim ? "killed at a write" : "killed" : "not killed")})");
                runs += CheckRuns(dir.Path, $"chain {chain} run {run}");
                wins += now.Compare - last.Compare;
                buys += now.Owned1 - last.Owned1;
                last = now;
            }
        }
        Interlocked.Add(ref _runsSeen, runs);
        return (done, wins, buys, aimed);
    }

    /// <summary>Every best-run file left by a kill is a whole run of its level (a win's run is written beside the
    /// reward's commit, on a writer thread): the old one or the new one, never torn. Returns how many there are.</summary>
    private int _runsSeen;

    private static int CheckRuns(string dir, string where)
    {
        var n = 0;
        for (var level = 1; level <= 20; level++)
        {
            var path = Path.Combine(dir, Offroad.Game.Replay.BestRuns.FileName(level));
            if (!File.Exists(path)) continue;
            var tape = Offroad.Game.Replay.RunTape.TryRead(File.ReadAllBytes(path), out var error, anyVersion: true);
            Assert.True(tape != null, $"{where}: {path} is not a whole run ({error})");
            Assert.True(tape.Level == level && tape.Finished, $"{where}: {path} holds a run of level {tape.Level}, finished {tape.Finished}");
            n++;
        }
        Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
        return n;
    }

    /// <summary>Choose a level, buy vehicle 1 if it can, drive two levels with the autopilot, printing the state.</summary>
    private static string Script(Progress p, bool buying)
    {
        var s = new StringBuilder();
        if (p.Privacy != 1) s.AppendLine("click Accept");
        s.AppendLine("wait 12.5");
        s.AppendLine("click Play_btn").AppendLine("click Mode_selec 2");
        s.AppendLine($"click Level_Selection {Math.Min(p.Compare + 1, 20)}");
        if (buying) s.AppendLine("click Vchl_Right").AppendLine("click Vchl_Buy").AppendLine("click Vchl_Left");
        s.AppendLine("click Vchl_Select").AppendLine("wait 6").AppendLine("autopilot finish");
        for (var i = 0; i < StatesPerLevel; i++) s.AppendLine($"frames {FramesPerState}").AppendLine("state");
        s.AppendLine("click Next").AppendLine("wait 10.5");
        for (var i = 0; i < StatesPerLevel; i++) s.AppendLine($"frames {FramesPerState}").AppendLine("state");
        s.AppendLine("quit");
        return s.ToString();
    }

    /// <summary>Runs the session and kills it at a point picked from its output; false when it ended first.</summary>
    private static bool RunAndKill(TempDir dir, Random random, bool aim, bool buying)
    {
        using var p = BuiltGame.Start("--headless", "--data-dir", dir.Path, "--script", dir.File("s.txt"));
        // Anywhere: after a random line of the run. Aimed: just after the line that comes right before a
        // write: "Level_N" before a purchase, or the last state before the win's reward is written, 2 s
        // after the finish banner.
        var anywhere = random.Next(0, 2 * StatesPerLevel + 10);
        var aimAtBuy = aim && buying && random.Next(2) == 0;
        var spin = TimeSpan.FromMilliseconds(random.NextDouble() * (aim ? 4 : 2));
        var lines = 0;
        var sinceBanner = -1;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            lines++;
            bool now;
            if (!aim) now = lines >= anywhere;
            else if (aimAtBuy) now = line.StartsWith("Level_", StringComparison.Ordinal);
            else
            {
                if (sinceBanner < 0 && line.Contains("\"LevelComplete_Text\"", StringComparison.Ordinal)) sinceBanner = 0;
                else if (sinceBanner >= 0 && line.StartsWith('{')) sinceBanner++;
                now = sinceBanner == StatesToReward - 1;
            }
            if (!now) continue;
            var spun = Stopwatch.StartNew();
            while (spun.Elapsed < spin) Thread.SpinWait(50);
            p.Kill(); // SIGKILL: no flush, no finally block, no close
            p.WaitForExit();
            return true;
        }
        p.WaitForExit();
        Assert.True(p.ExitCode is 0 or 3, $"exit {p.ExitCode}");
        return false;
    }

    private static Progress Read(string dir)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Cli.Run(["prefs", "list", "--data-dir", dir], stdout, stderr);
        Assert.True(code == 0 && stderr.ToString() == "", $"prefs list: exit {code}: {stderr}");
        var keys = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split('=', 2)).ToDictionary(kv => kv[0], kv => int.Parse(kv[1], CultureInfo.InvariantCulture));
        int K(string k) => keys.GetValueOrDefault(k);
        return new Progress(K("PrivacyAccepted"), K("compare"), K("cashin"), K("level_number"), K("Vchl_number1"), K("Vchl_number0"));
    }

    /// <summary>Cash is what the levels won pay less what was bought; the level is the one after the last won;
    /// and nothing of it went backwards.</summary>
    private static void Check(Progress before, Progress now, string where)
    {
        var c = now.Compare;
        Assert.True(now.Earned == 50 * c * (c + 1) / 2, $"{where}: cash {now.Cash} with {c} levels won and {now.Spent} spent: {now}");
        Assert.True(now.Level == 0 || now.Level == c + 1, $"{where}: level_number {now.Level} with {c} levels won");
        Assert.True(now.Compare >= before.Compare && now.Earned >= before.Earned && now.Owned1 >= before.Owned1
                    && now.Privacy >= before.Privacy && now.Owned0 >= before.Owned0, $"{where}: went backwards: {before} -> {now}");
        Assert.True(now.Owned1 is 0 or 1 && now.Privacy is 0 or 1, $"{where}: {now}");
    }
}
