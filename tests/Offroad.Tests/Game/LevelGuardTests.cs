namespace Offroad.Tests.Game;

/// <summary>One guard of a stored level: the menu's loading caption, the level the gameplay scene shows and drives,
/// its HUD, its win payment and its restart caption all read a value outside 1 to 20 as level 1.</summary>
[Collection(EngineCollection.Name)]
public sealed class LevelGuardTests
{
    public static TheoryData<int, int> Stored => new()
    {
        // stored "level_number" -> the level played, captioned and paid
        { 0, 1 }, { 25, 1 }, { -3, 1 }, { int.MaxValue, 1 }, { 20, 20 }, { 7, 7 },
    };

    [Theory, MemberData(nameof(Stored))]
    public void A_stored_level_is_captioned_played_and_paid_as_the_same_level(int stored, int played)
    {
        // CONTINUE goes from the mode panel to the garage and loads the stored level as it stands.
        using (var menu = MenuTestKit.StartMenu(s => s.SetInt("level_number", stored)))
        {
            menu.Press("Play_btn", "Mode_selec 1", "Vchl_Select");
            var caption = menu.Menu().Loading_panel.Transform.GetChild(1).GameObject.GetComponent<UiText>()!;
            Assert.Equal("Loading the trail: level " + played, caption.Value);
        }
        using var rig = GameplayRig.Start(stored, compare: 0);
        Assert.Equal(played, rig.Level.Level);
        Assert.Equal(played.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Manager.Level_Number.Value);
        Assert.Same(rig.Level, PlayerProgress.CourseOf(rig.Runtime));
        rig.CrossFinish();
        rig.RunSeconds(2.1);
        Assert.Equal(PlayerProgress.Reward(played), rig.Store.GetInt("cashin"));
        Assert.Equal(played < 20 ? played + 1 : stored, rig.Store.GetInt("level_number"));
    }
}
