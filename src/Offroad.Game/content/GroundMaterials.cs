/*
 * Describes how each level looks and what its off-trail ground is made of, from one table of moods
 * indexed by level number. MoodOf clamps the number and reads a row; KindOf goes through it and
 * turns the row's ground name into a GroundKind for the tyres. All builds one material per row on
 * first use and hands out the same array afterwards. The ground names act as keys as well as
 * labels: KindOf and the scenery builder in LevelPlan match them as strings, so a renamed row
 * silently falls through to Rock or to default scenery colours.
 */
namespace Offroad.Game.Content;

/// <summary>One ground surface per level; the gameplay scene's <c>mats</c> list is indexed by the level number itself.</summary>
public static class GroundMaterials
{
    /// <summary>
    /// Upper bound of MoodOf's clamp, so the table needs a row for each index from 0 up to and
    /// including this number; raising it without adding rows makes the highest levels index past
    /// the end.
    /// </summary>
    public const int LevelCount = PlayerProgress.LevelCount;

    /// <summary>
    /// Row order is the level order, so inserting a row shifts the look and tyre ground of each
    /// level after it. With 20 levels, MoodOf(25) gives row 20, "Lava rock", and MoodOf(-3) gives
    /// row 0.
    /// </summary>
    private static readonly LevelMood[] Moods =
    [
        // index 0 belongs to no level; a neutral grey keeps a wrongly indexed floor visible but obviously off.
        Mood("Unused", 0x808080, 0x707070, SurfacePattern.Plain, 0x606060, 0x6090D0, 0xC0D0E0, 150, 700, 0xFFFFFF, 0x707070),
        Mood("Meadow", 0x5FA83E, 0x4C8F32, SurfacePattern.Noise, 0xB48A5A, 0x4A8FE0, 0xCFE6F5, 180, 800, 0xFFF4E0, 0x7A8296),
        Mood("Dry grass", 0x9DAA45, 0x857F36, SurfacePattern.Noise, 0x8C6B45, 0x5B97DB, 0xE0E5D0, 170, 750, 0xFFF0D0, 0x7C7F88),
        Mood("Mud flats", 0x6E5236, 0x5A4129, SurfacePattern.Noise, 0xC9B48A, 0x7A8A99, 0xB8B8B0, 90, 520, 0xE8E4DA, 0x6E6A66),
        Mood("Sand", 0xD8BE82, 0xC4A56A, SurfacePattern.Stripes, 0x8F5E34, 0x4F9BE8, 0xF2E2C0, 160, 760, 0xFFF2D8, 0x8A8070),
        Mood("Snow", 0xEEF3F8, 0xD2DDE8, SurfacePattern.Noise, 0x6A5443, 0x8DB3D9, 0xE8EEF5, 80, 480, 0xF4F8FF, 0x9AA4B4),
        Mood("Rock", 0x8A8580, 0x6F6A66, SurfacePattern.Noise, 0xD9C48F, 0x5E86B8, 0xC8CCD0, 150, 700, 0xFFF0E0, 0x76787E),
        Mood("Pine moss", 0x3D6B35, 0x2F5529, SurfacePattern.Noise, 0xA3804E, 0x3E6E9E, 0xA8C0B4, 70, 420, 0xEDEBD0, 0x5E6A62),
        Mood("Red clay", 0xB0573A, 0x94452C, SurfacePattern.Noise, 0xE6D3A8, 0x6AA1DB, 0xF0D4B8, 160, 720, 0xFFE8CC, 0x86706A),
        Mood("Savanna", 0xC9A44A, 0xA98838, SurfacePattern.Stripes, 0x7A4E2C, 0x5FA0E0, 0xF5DDA8, 170, 760, 0xFFE2B0, 0x8C7C66),
        Mood("Ash field", 0x55524F, 0x44413F, SurfacePattern.Noise, 0xE07B39, 0x59504A, 0x9C8C80, 70, 380, 0xFFC890, 0x5C5550),
        Mood("Tundra", 0x8C9A7A, 0x75836A, SurfacePattern.Checker, 0x5E4A3A, 0x7E9DBB, 0xD5DDE2, 110, 560, 0xEFF2F5, 0x7E858C),
        Mood("Dunes", 0xE0A25A, 0xC88A45, SurfacePattern.Stripes, 0x6B3F22, 0x3F8FE6, 0xF7D7A0, 150, 700, 0xFFE6B8, 0x8E7A62),
        Mood("Swamp", 0x5C6B34, 0x48552A, SurfacePattern.Noise, 0xB9A57A, 0x6E7D6A, 0xA6B09A, 55, 340, 0xDCE0C8, 0x5E6656),
        Mood("Gravel", 0x9C958A, 0x857E74, SurfacePattern.Checker, 0x4E3B2E, 0x5C8FCC, 0xCDD5DC, 150, 700, 0xFFF4E6, 0x7C8088),
        Mood("Glacier", 0xCFE6F2, 0xB4D2E4, SurfacePattern.Noise, 0x4F3F35, 0x7FB0E0, 0xE5F1FA, 90, 500, 0xF0F8FF, 0x96A8BC),
        Mood("Canyon", 0xC0623A, 0xA24E2E, SurfacePattern.Stripes, 0xF0DDB0, 0x4E8EDC, 0xF4C89A, 170, 780, 0xFFDDB0, 0x8A6A5A),
        Mood("Heath", 0x7E5A7C, 0x664866, SurfacePattern.Noise, 0xD8C48E, 0x6A78A8, 0xC6B8CC, 100, 520, 0xF4E6F0, 0x6E6478),
        Mood("Peat bog", 0x4A3A2A, 0x3A2D20, SurfacePattern.Noise, 0xD6C08A, 0x5E6874, 0x9A9890, 60, 360, 0xE0DCD0, 0x5A5650),
        Mood("Salt flat", 0xEDE8DC, 0xD8D0BE, SurfacePattern.Stripes, 0x5A4636, 0x4C94EE, 0xF5F2EA, 200, 900, 0xFFFFFF, 0x9A9890),
        Mood("Lava rock", 0x2E2624, 0x4A1E16, SurfacePattern.Noise, 0xF08A30, 0x3A2A30, 0x8A5040, 60, 360, 0xFFB070, 0x5A4440),
    ];

    /// <summary>
    /// Null until All is first read. Two threads racing there may both run Build, but one array is
    /// published and the other is dropped, so Build must stay free of side effects.
    /// </summary>
    private static Material[]? _materials;

    /// <summary>The ground off the trail on level <paramref name="level"/>, for the tyres.</summary>
    public static GroundKind KindOf(int level) => MoodOf(level).Ground switch
    {
        "Meadow" or "Dry grass" or "Pine moss" or "Savanna" or "Heath" => GroundKind.Grass,
        "Mud flats" or "Red clay" or "Swamp" or "Peat bog" => GroundKind.Mud,
        "Sand" or "Dunes" or "Salt flat" => GroundKind.Sand,
        "Snow" or "Tundra" or "Glacier" => GroundKind.Snow,
        _ => GroundKind.Rock, // Rock, Ash field, Gravel, Canyon, Lava rock
    };

    /// <summary>The mood of level <paramref name="level"/> (1..20); 0 is the unused entry.</summary>
    public static LevelMood MoodOf(int level) => Moods[Math.Clamp(level, 0, LevelCount)];

    /// <summary>The 21 ground materials, element L for level L. Built once; the same instances serve every load.</summary>
    public static IReadOnlyList<Material> All => LazyInitializer.EnsureInitialized(ref _materials, Build); // one array, whichever thread asks first

    private static Material[] Build()
    {
        var list = new Material[Moods.Length];
        for (var i = 0; i < Moods.Length; i++)
        {
            var m = Moods[i];
            // The index and ground name make up the material's name, "ground 4 Sand" for level 4.
            // That row is striped and gets scale 6; "ground 1 Meadow" is noise and gets 3, as does
            // any pattern but Stripes.
            list[i] = new Material("ground " + i + " " + m.Ground, m.GroundColor)
            {
                SecondaryColor = m.GroundDetail,
                Pattern = m.Pattern,
                PatternScale = m.Pattern == SurfacePattern.Stripes ? 6f : 3f,
            };
        }
        return list;
    }

    /// <summary>
    /// Arguments are positional, and five of the six colours after the name sit beside another
    /// uint, so two swapped values still compile and only show up as wrong colours on screen.
    /// </summary>
    private static LevelMood Mood(string name, uint ground, uint detail, SurfacePattern pattern, uint track, uint skyTop,
        uint skyHorizon, float fogStart, float fogEnd, uint sun, uint ambient) =>
        new(name, Color.FromHex(ground), Color.FromHex(detail), pattern, Color.FromHex(track), Color.FromHex(skyTop),
            Color.FromHex(skyHorizon), fogStart, fogEnd, Color.FromHex(sun), Color.FromHex(ambient));
}
