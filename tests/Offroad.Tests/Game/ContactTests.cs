/*
 * Covers what the player's car does on contact with obstacles, the finish gate and untagged
 * objects: lives, banners, panels, sound and the blinking of a hit obstacle. GameplayRig starts a
 * level and raises the contacts directly, so no test has to drive the car into anything. Results
 * that depend on time are read after running the game for a set number of seconds, often just
 * before and just after a change is due.
 */
namespace Offroad.Tests.Game;

[Collection(EngineCollection.Name)]
public class ContactTests
{
    [Fact]
    public void Each_hit_costs_a_life_the_third_fails_and_a_fourth_shows_minus_one_and_starts_nothing()
    {
        using var rig = GameplayRig.Start(3);
        var m = rig.Manager;
        Assert.Equal("3", m.Lives.Value);
        string[] texts = ["2", "1", "0"];
        // The third hit takes the last life, so the fail text comes up and the hit banner does
        // not.
        bool[] banner = [true, true, false];
        for (var i = 0; i < 3; i++)
        {
            rig.HitNext();
            Assert.Equal(texts[i], m.Lives.Value);
            Assert.Equal(banner[i], rig.Shown(m.LevelHit_Text));
        }
        Assert.True(rig.Shown(m.LevelFail_Text));
        rig.RunSeconds(1);
        rig.HitNext();
        Assert.Equal("-1", m.Lives.Value);
        Assert.Equal(-1, m.Lives_Player);
        // This lands 2.1 s after the third hit but only 1.1 s after the fourth, which tells one
        // fail routine from two.
        rig.RunSeconds(1.1);
        // A second fail routine started by the fourth hit would keep the banner up until 3 s.
        Assert.False(rig.Shown(m.LevelFail_Text));
        Assert.True(rig.Shown(m.FailPanel));
        // Four hits, yet a single fail event: the fourth must not report the level again.
        Assert.Equal(["Fail_Level_3"], rig.Events);
    }

    [Fact]
    public void The_hit_banner_goes_two_seconds_after_its_hit()
    {
        using var rig = GameplayRig.Start(3);
        rig.HitNext();
        // Reads at 1.9 s and 2.1 s bracket the two-second mark with room for frame rounding.
        rig.RunSeconds(1.9);
        Assert.True(rig.Shown(rig.Manager.LevelHit_Text));
        rig.RunSeconds(0.2);
        Assert.False(rig.Shown(rig.Manager.LevelHit_Text));
    }

    [Fact]
    public void Entering_the_finish_disables_its_collider_and_brakes_the_car()
    {
        using var rig = GameplayRig.Start(1);
        var gate = rig.Level.FinishPoint.GetComponent<BoxCollider>()!;
        Assert.True(gate.IsTrigger);
        Assert.True(gate.Enabled);
        rig.CrossFinish();
        Assert.False(gate.Enabled);
        Assert.Equal(7f, rig.Car.GetComponent<Rigidbody>()!.Drag);
    }

    [Fact]
    public void Other_tags_are_ignored()
    {
        using var rig = GameplayRig.Start(1);
        // A level marker stands in for an object with some other tag; the collider is added here
        // so that both kinds of contact can be raised with it.
        var post = rig.Level.GameObject.Transform.Children.First(t => t.GameObject.Name == "Markers").GetChild(0).GameObject;
        var box = post.AddComponent<BoxCollider>();
        var plays = rig.Runtime.Audio.PlayCount; // the scene's music is already playing
        rig.Runtime.DispatchCollisionEnter(rig.Car, new Collision { GameObject = post, Collider = box });
        rig.Runtime.DispatchTriggerEnter(rig.Car, box);
        Assert.Equal(3, rig.Manager.Lives_Player);
        Assert.False(rig.Shown(rig.Manager.LevelComplete_Text));
        Assert.Equal(plays, rig.Runtime.Audio.PlayCount);
    }

    [Fact]
    public void A_hit_during_the_crash_sound_does_not_restart_it()
    {
        using var rig = GameplayRig.Start(2);
        var sound = rig.Car.GetComponent<PlayerCar>()!.crashSound;
        var plays = rig.Runtime.Audio.PlayCount; // the scene's music is already playing
        rig.HitNext();
        Assert.True(sound.IsPlaying);
        rig.RunSeconds(0.3);
        rig.HitNext();
        // A restart would put the position back near 0. The bound is 0.29 and not 0.3 to allow for
        // rounding of the frame steps.
        Assert.True(sound.Position >= 0.29);
        Assert.Equal(plays + 1, rig.Runtime.Audio.PlayCount);
        // By now 1.3 s have passed since the first hit and the sound has ended, so the next hit
        // plays it again and the count rises to two.
        rig.RunSeconds(1);
        Assert.False(sound.IsPlaying);
        rig.HitNext();
        Assert.Equal(plays + 2, rig.Runtime.Audio.PlayCount);
    }

    // Offsets in seconds of the contacts after the first: the same obstacle again while it blinks,
    // a second obstacle within 4 s, and both.
    public static TheoryData<string, double[], int[]> Blinks => new()
    {
        { "same obstacle hit while blinking", [1.5], [0, 0] },
        { "two obstacles within 4 s", [0.5], [0, 1] },
        { "two obstacles, the first hit again", [0.5, 1.2], [0, 1, 0] },
    };

    /// <summary>
    /// The array which has one entry more than later: which[0] is hit at once and which[k + 1] at
    /// later[k]. In the last case obstacle 0 is hit at 0 s, obstacle 1 at 0.5 s and obstacle 0
    /// again at 1.2 s.
    /// </summary>
    [Theory, MemberData(nameof(Blinks))]
    public void Every_obstacle_ends_its_blink_in_its_own_material(string _, double[] later, int[] which)
    {
        using var rig = GameplayRig.Start(9);
        var obstacles = rig.Level.Obstacles.Take(2).ToArray();
        // Each obstacle gets a material of its own, so restoring one with the other's material is
        // caught by Assert.Same.
        var own = obstacles.Select(o => new Material("own " + o.Name, Color.White)).ToArray();
        for (var i = 0; i < 2; i++) obstacles[i].GetComponent<MeshRenderer>()!.Material = own[i];
        var fake = rig.Car.GetComponent<PlayerCar>()!.fake;

        rig.Hit(obstacles[which[0]]);
        var elapsed = 0.0;
        for (var k = 0; k < later.Length; k++)
        {
            // Offsets count from the first contact, so only the difference is run: 0.5 s, then 0.7
            // s for offsets 0.5 and 1.2.
            rig.RunSeconds(later[k] - elapsed);
            elapsed = later[k];
            rig.Hit(obstacles[which[k + 1]]);
        }
        rig.RunSeconds(1.5);
        // Proves that a blink is really under way; without it the final check would also pass if
        // nothing had ever blinked.
        Assert.Contains(obstacles.Select(o => o.GetComponent<MeshRenderer>()!.Material), m => m == fake);
        // 7.5 s after the last contact, well past the four seconds of a blink.
        rig.RunSeconds(6);
        for (var i = 0; i < 2; i++) Assert.Same(own[i], obstacles[i].GetComponent<MeshRenderer>()!.Material);
    }

    [Fact]
    public void A_single_blink_shows_the_highlight_in_seconds_one_and_three()
    {
        using var rig = GameplayRig.Start(4);
        var obstacle = rig.Level.Obstacles[0];
        var renderer = obstacle.GetComponent<MeshRenderer>()!;
        var own = renderer.Material;
        var fake = rig.Car.GetComponent<PlayerCar>()!.fake;
        rig.Hit(obstacle);
        // Sampled at 0, 1, 2, 3 and 4 s after the hit; the last entry shows that the blink has
        // ended.
        Material?[] expected = [own, fake, own, fake, own];
        foreach (var m in expected)
        {
            Assert.Same(m, renderer.Material);
            rig.RunSeconds(1);
        }
        // The car's org must hold the obstacle's own material and not the highlight, since a blink
        // that saved the highlight would restore the wrong one.
        Assert.Same(own, rig.Car.GetComponent<PlayerCar>()!.org);
    }
}
