using System.Globalization;

namespace Offroad.Tests.Vehicles;

[Collection(EngineCollection.Name)]
public sealed class AutopilotLevelsTests(ITestOutputHelper output)
{
    /// <summary>A spread of levels with the first vehicle, and the widest (the monster truck) through pairs of rocks.
    /// Every level with every vehicle is <see cref="Sweep"/>.</summary>
    public static TheoryData<int, int> Courses => new()
    {
        { 1, 0 }, { 7, 0 }, { 14, 0 }, { 20, 0 },
        { 12, 5 },
        { 16, 4 }, // the steepest climb, with the heaviest truck
    };

    [Theory]
    [MemberData(nameof(Courses))]
    public void Finish_mode_wins_the_level(int level, int vehicle)
    {
        var r = LevelDrive.Run(level, vehicle, AutopilotMode.Finish, 240);
        output.WriteLine(r.ToString());
        Assert.True(r.Won, r.ToString());
        Assert.Equal(3, r.Lives);
        Assert.Equal(level < 20 ? level + 1 : 20, r.LevelAfter);
        Assert.Equal(["Success_Level_" + r.LevelAfter], r.Events);
    }

    public static TheoryData<int> EveryLevel()
    {
        var d = new TheoryData<int>();
        for (var l = 1; l <= 20; l++) d.Add(l);
        return d;
    }

    /// <summary>Every level's climbs, pitches and crests, with the vehicle a new player starts with.</summary>
    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Finish_mode_wins_every_level_with_the_starting_vehicle(int level)
    {
        var r = LevelDrive.Run(level, 0, AutopilotMode.Finish, 300);
        output.WriteLine(r.ToString());
        Assert.True(r.Won, r.ToString());
        Assert.Equal(3, r.Lives);
    }

    [Fact]
    public void Hurdles_mode_runs_out_of_lives_on_level_1()
    {
        var r = LevelDrive.Run(1, 0, AutopilotMode.Hurdles, 120);
        output.WriteLine(r.ToString());
        Assert.True(r.Failed, r.ToString());
        Assert.Equal(0, r.Lives);
        Assert.Equal(["Fail_Level_1"], r.Events);
        Assert.Equal(1, r.LevelAfter);
    }

    /// <summary>Every level with every vehicle; minutes of CPU, so only when OFFROAD_AUTOPILOT_SWEEP is set
    /// (to "all", or to a list like "10,15,20" or "10:3").</summary>
    [Fact]
    public void Sweep()
    {
        var which = Environment.GetEnvironmentVariable("OFFROAD_AUTOPILOT_SWEEP");
        if (string.IsNullOrEmpty(which)) Assert.Skip("the full sweep runs only with OFFROAD_AUTOPILOT_SWEEP set (all, a list or a range)");
        var runs = new List<(int, int)>();
        if (which == "all")
        {
            for (var v = 0; v < 6; v++)
                for (var l = 1; l <= 20; l++) runs.Add((l, v));
        }
        else
        {
            foreach (var part in which.Split(','))
            {
                var lv = part.Split(':');
                var l = int.Parse(lv[0], CultureInfo.InvariantCulture);
                if (lv.Length > 1) runs.Add((l, int.Parse(lv[1], CultureInfo.InvariantCulture)));
                else for (var v = 0; v < 6; v++) runs.Add((l, v));
            }
        }
        var file = Environment.GetEnvironmentVariable("OFFROAD_AUTOPILOT_SWEEP_OUT");
        var lost = 0;
        foreach (var (l, v) in runs)
        {
            var r = LevelDrive.Run(l, v, AutopilotMode.Finish, 300);
            output.WriteLine(r.ToString());
            if (!string.IsNullOrEmpty(file)) File.AppendAllText(file, r + "\n");
            if (!r.Won) lost++;
        }
        Assert.Equal(0, lost);
    }
}
