using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Offroad.Tests.Game;

/// <summary>The build checks that every namespace follows its folder (IDE0130) except under the game's game/
/// folder, which is the project's own namespace: this keeps that folder's rule, Offroad.Game for game/ and a
/// capitalised segment for each folder below it.</summary>
public sealed class FolderNamespaceTests
{
    private static readonly Regex Declared = new(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline | RegexOptions.Compiled);

    private static string Repository([CallerFilePath] string here = "")
    {
        for (var dir = Path.GetDirectoryName(here); dir != null; dir = Path.GetDirectoryName(dir))
            if (File.Exists(Path.Combine(dir, "Offroad.slnx"))) return dir;
        throw new InvalidOperationException($"no Offroad.slnx above {here}");
    }

    [Fact]
    public void Every_file_of_the_game_folder_declares_the_namespace_of_its_folder()
    {
        var game = Path.Combine(Repository(), "src", "Offroad.Game", "game");
        var files = Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories).ToList();
        Assert.NotEmpty(files);
        var wrong = new List<string>();
        foreach (var file in files)
        {
            var below = Path.GetRelativePath(game, Path.GetDirectoryName(file)!);
            var expected = "Offroad.Game" + (below == "." ? "" : string.Concat(below.Split(Path.DirectorySeparatorChar)
                .Select(s => "." + char.ToUpperInvariant(s[0]) + s[1..])));
            var declared = Declared.Match(File.ReadAllText(file));
            if (!declared.Success || declared.Groups[1].Value != expected)
                wrong.Add($"{Path.GetRelativePath(game, file)}: {(declared.Success ? declared.Groups[1].Value : "no namespace")}, not {expected}");
        }
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
    }
}
