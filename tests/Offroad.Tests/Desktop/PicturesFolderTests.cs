/*
 * Checks PicturesFolder in two steps: Resolve picks a folder from an environment lookup, a home
 * path and the files below that home, and NewFile picks a free file name inside a folder. Each
 * case builds its own home under _dir and passes the variable through a dictionary, so the
 * process's own XDG_PICTURES_DIR is not what decides.
 */
namespace Offroad.Tests.Desktop;

/// <summary>Where F12 puts a screenshot on Linux: the named pictures folder, the user-dirs file's, ~/Pictures, or the
/// data folder; a folder that is named but missing, or relative, does not count.</summary>
public sealed class PicturesFolderTests : IDisposable
{
    private readonly TempDir _dir = new();

    public static TheoryData<string?, string?, bool, string> Cases => new()
    {
        // XDG_PICTURES_DIR, the user-dirs line, whether ~/Pictures exists -> the folder chosen
        { "named", "\"$HOME/Listed\"", true, "named" },
        { "missing", "\"$HOME/Listed\"", true, "Listed" },
        { "relative/pics", null, true, "Pictures" },
        { null, "\"$HOME/Listed\"", true, "Listed" },
        { null, "\"$HOME/Gone\"", true, "Pictures" },
        { null, null, true, "Pictures" },
        { null, null, false, "data" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void The_pictures_folder_is_found_the_way_the_desktop_names_it(string? named, string? listed, bool pictures, string chosen)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the XDG folders are Linux's");
        var home = _dir.File("home");
        // Neither "missing" nor "Gone" is made, which is why those rows fall through to the next
        // candidate.
        foreach (var d in new[] { "named", "Listed", "data", ".config" }) Directory.CreateDirectory(Path.Combine(home, d));
        if (pictures) Directory.CreateDirectory(Path.Combine(home, "Pictures"));
        if (listed != null)
            File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), $"# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR={listed}\n");
        // The relative path is handed over as it is, since joining it to home would make it valid;
        // null stays null and reads as unset.
        var env = new Dictionary<string, string?>
        {
            ["XDG_PICTURES_DIR"] = named is null or "relative/pics" ? named : Path.Combine(home, named),
        };

        var folder = PicturesFolder.Resolve(Path.Combine(home, "data"), k => env.GetValueOrDefault(k), home, null);

        Assert.Equal(Path.Combine(home, chosen), folder);
    }

    [Fact]
    public void Screenshots_taken_in_the_same_second_get_their_own_names()
    {
        var at = new DateTime(2026, 12, 24, 13, 15, 0);
        var first = PicturesFolder.NewFile(_dir.Path, at);
        // Puts the first file on disk, so the second call with the same time meets a taken name
        // and has to answer with -2.
        File.WriteAllText(first, "");
        var second = PicturesFolder.NewFile(_dir.Path, at);
        Assert.Equal(["offroad-20261224-131500.png", "offroad-20261224-131500-2.png"], new[] { Path.GetFileName(first), Path.GetFileName(second) });
    }

    public void Dispose() => _dir.Dispose();
}
