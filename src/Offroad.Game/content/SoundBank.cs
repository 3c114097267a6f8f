using Offroad.Engine;

namespace Offroad.Game.Content;

/// <summary>Every sound of the game, synthesised once at start-up (we ship no audio files).</summary>
public static class SoundBank
{
    private static AudioClip? _click, _crash, _engine, _music1, _music2;

    public static AudioClip Click => _click ??= Silence("click", 0.08);
    public static AudioClip Crash => _crash ??= Silence("crash", 0.9);
    public static AudioClip Engine => _engine ??= Silence("engine", 1.0);
    public static AudioClip Music1 => _music1 ??= Silence("music1", 4.0);
    public static AudioClip Music2 => _music2 ??= Silence("music2", 4.0);

    private static AudioClip Silence(string name, double seconds) => new(name, new float[(int)(22050 * seconds)], 22050);
}
