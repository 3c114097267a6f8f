using Raylib_cs;

namespace Offroad.Desktop.Rendering;

/// <summary>Parts of a drawn frame; benchmarks switch them off one at a time to see what each costs.</summary>
[Flags]
internal enum FrameParts
{
    None = 0,
    Sky = 1,
    Meshes = 2,
    Texts = 4,
    Ui = 8,
    /// <summary>Frustum culling and the near-to-far draw order.</summary>
    Culling = 16,
    All = Sky | Meshes | Texts | Ui | Culling,
}
