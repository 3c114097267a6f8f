/*
 * Opens the showroom on a store that already holds the name "Old" and checks what reaches the
 * store, the plates and the status text. Names arrive by two routes: typed into the focused field
 * and submitted with Enter, or set on the field directly and saved with the button. The second
 * route goes round the filtering of keystrokes, so the save step's own check is tested by itself.
 */
namespace Offroad.Tests.Game;

[Collection(EngineCollection.Name)]
public class ShowroomNameTests
{
    private static TestGame OpenShowroom()
    {
        var game = MenuTestKit.StartMenu(s => s.SetString("uname", "Old"));
        game.Press("Play_btn", "Mode_selec 2", "Level_Selection 1");
        return game;
    }

    /// <summary>Clicks into the name field, types <paramref name="typed"/> and presses Enter, as a player would.</summary>
    private static void TypeAndSubmit(TestGame game, string typed)
    {
        var field = game.Menu().nameField!;
        var input = game.Runtime.Input;
        input.HasPointer = true;
        input.PointerPosition = field.ScreenRect.Center;
        // Pointer down and pointer up each get a frame of their own, so the field can see a whole
        // click. Focus is asserted before typing, because the characters are meant for the focused
        // field.
        input.PointerHeld = true;
        game.RunFrame();
        input.PointerHeld = false;
        game.RunFrame();
        Assert.True(field.Focused);
        // Clears the stored "Old", so that the result holds only the typed characters.
        field.Value = "";
        input.TypedCharacters.AddRange(typed);
        game.RunFrame();
        input.SetKey(Key.Enter, true);
        game.RunFrame();
        input.SetKey(Key.Enter, false);
        game.RunFrame();
    }

    [Theory]
    [InlineData("Dusty", "Dusty")]
    [InlineData("Ana Lopez-92!", "Ana Lopez-92!")]
    [InlineData("ABCDEFGHIJKLMNOPQRS", "ABCDEFGHIJKLMNOP")] // the field takes 16 and refuses the rest
    [InlineData("\u0007Bo\tb\u0000\u200B", "Bob")]            // control and invisible characters never reach the field
    [InlineData("Ürsel Čech", "Ürsel Čech")]
    public void Typed_names_keep_only_printable_characters_up_to_16_and_are_stored_on_Enter(string typed, string stored)
    {
        using var game = OpenShowroom();
        TypeAndSubmit(game, typed);
        Assert.Equal(stored, game.Store.GetString("uname"));
        Assert.All(game.Menu().plates, p => Assert.Equal(stored, p.Text));
    }

    [Theory]
    [InlineData("Kit", true)]
    [InlineData("", true)]
    [InlineData("SIXTEEN_CHARS_OK", true)]
    [InlineData("SEVENTEEN_CHARS_X", false)]
    [InlineData("Tab\there", false)]
    [InlineData("Line\nbreak", false)]
    [InlineData("Bell\u0007", false)]
    public void Save_name_stores_a_plate_name_and_refuses_anything_else(string value, bool accepted)
    {
        using var game = OpenShowroom();
        var menu = game.Menu();
        // Typing stops at 16 characters and drops control characters, so only a direct assignment
        // can bring a 17-character or tabbed value to the save button.
        menu.nameField!.Value = value;
        var clicks = game.Clicks();
        game.Press("Save_name");
        Assert.Equal(accepted ? value : "Old", game.Store.GetString("uname"));
        Assert.Equal(accepted ? "Saved" : "Up to 16 letters, digits or symbols", menu.nameStatus!.Value);
        // An accepted name adds exactly one click and a refused one adds none, so the count is
        // taken just before the press.
        Assert.Equal(accepted ? clicks + 1 : clicks, game.Clicks());
    }

    [Fact]
    public void The_stored_name_is_in_the_field_and_on_the_plates_at_menu_start()
    {
        using var game = OpenShowroom();
        Assert.Equal("Old", game.Menu().nameField!.Value);
        Assert.All(game.Menu().plates, p => Assert.Equal("Old", p.Text));
    }
}
