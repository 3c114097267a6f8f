using System.Text;
using System.Text.Json;

namespace Offroad.Desktop;

/// <summary>The scenes a script may expect.</summary>
public static class SceneNames
{
    public static readonly string[] Known = { StartupScene.Name, "MainMenu", "GamePlay" };

    /// <summary>Null for a scene of the game, else what is wrong.</summary>
    public static string? Check(string name) =>
        Known.Contains(name, StringComparer.Ordinal) ? null : $"\"{name}\" is no scene of the game (its scenes: {string.Join(", ", Known)})";
}
