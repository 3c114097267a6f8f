using System.Runtime.InteropServices;

namespace Offroad.Desktop.Rendering;

/// <summary>glFlush, through the pointer raylib's GL loader keeps (raylib offers no call of its own for it).</summary>
internal static unsafe class GlFlush
{
    private static delegate* unmanaged<void> _flush;
    private static bool _bound;

    /// <summary>Finds the entry point (once, outside any frame: the lookup allocates); a GL without one is left alone.</summary>
    public static void Bind()
    {
        if (_bound) return;
        _bound = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "glad_glFlush", out var slot)) return;
        _flush = (delegate* unmanaged<void>)*(IntPtr*)slot;
    }

    /// <summary>Hands the commands so far to the GL without waiting for them.</summary>
    public static void Now()
    {
        if (_flush != null) _flush();
    }
}
