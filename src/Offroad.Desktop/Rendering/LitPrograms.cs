using EMaterial = Offroad.Engine.Rendering.Material;

namespace Offroad.Desktop.Rendering;

/// <summary>The lit programs, one per surface pattern, with and without the sun's highlight, for vertices in world space
/// and for those a model matrix places, each holding only the work its surfaces need (see <see cref="Shaders"/>).</summary>
/// <remarks>The plain program is compiled at once (it tells whether the GPU takes the lighting at all); the others when
/// first drawn with, or one a frame ahead of that through <see cref="CompileOne"/>, so a level's frames find them made.
/// The sources are built here, so compiling one in a frame allocates nothing.</remarks>
internal sealed class LitPrograms : IDisposable
{
    private const int Patterns = 5;
    private const int Count = Patterns * 2 * 2;
    private readonly string[] _vertex = [Shaders.LitVertex(worldSpace: false), Shaders.LitVertex(worldSpace: true)];
    private readonly string[] _fragments = new string[Patterns * 2];
    /// <summary>Made up front, compiled when first wanted: the objects are the one thing a compile would allocate.</summary>
    private readonly LitProgram[] _programs = new LitProgram[Count];
    private int _next;

    public LitPrograms()
    {
        for (var i = 0; i < _fragments.Length; i++) _fragments[i] = Shaders.LitFragment(i / 2, specular: i % 2 == 1);
        for (var i = 0; i < Count; i++)
            _programs[i] = new LitProgram(_vertex[i / (Patterns * 2)], _fragments[i % (Patterns * 2)], compileNow: false);
        Plain = Get(0);
    }

    /// <summary>The program for plain surfaces without a highlight; when it is not <see cref="LitProgram.Ready"/>, the
    /// GPU refused the lighting and every draw goes through it, with raylib's default shader.</summary>
    public LitProgram Plain { get; }

    public bool Ready => Plain.Ready;

    /// <summary>The program for a material (none: plain grey) on a mesh: its pattern, the highlight when the material or
    /// any of the mesh's vertices (merged scenery) has a shine, and whether the mesh is drawn where its vertices are.</summary>
    public LitProgram For(EMaterial? material, GpuMesh mesh, bool worldSpace)
    {
        var pattern = (int)(material?.Pattern ?? SurfacePattern.Plain);
        if ((uint)pattern >= Patterns) pattern = 0;
        var specular = (material?.Shininess ?? 0) > 0 || mesh.Shiny;
        return Get(((worldSpace ? Patterns : 0) + pattern) * 2 + (specular ? 1 : 0));
    }

    /// <summary>Compiles the next program not made yet, if any.</summary>
    public void CompileOne()
    {
        while (_next < _programs.Length && _programs[_next].Compiled) _next++;
        if (_next < _programs.Length) Get(_next);
    }

    private LitProgram Get(int i)
    {
        if (_programs[0] is { Compiled: true, Ready: false } refused) return refused;
        _programs[i].Compile();
        return _programs[i];
    }

    public void Dispose()
    {
        foreach (var p in _programs) p.Dispose();
    }
}
