using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Offroad.Desktop;

/// <summary>Binds every raylib entry point ahead of its first call, on a thread of its own.</summary>
/// <remarks>The runtime binds a P/Invoke on its first call and allocates a few dozen bytes on the calling thread doing
/// so: an entry point first called in a level (the win panel's full-screen gradient, a prop cut out of its batch, a
/// batch unloaded when the level is hidden) would allocate in that frame. Binding all of them (about 870) takes some
/// 0.1 s of one core, too long for the main thread at launch; the window starts it once its first frame is shown, and a
/// binding is the process's, whichever thread made it.</remarks>
internal static class NativeBinding
{
    public static Task BindAllAsync() => Task.Factory.StartNew(BindAll, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private static void BindAll()
    {
        Bind(typeof(Raylib).GetMethods(Declared));
        Bind(typeof(Rlgl).GetMethods(Declared));
        Bind(typeof(Raymath).GetMethods(Declared));
    }

    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static void Bind(MethodInfo[] methods)
    {
        foreach (var m in methods)
        {
            if ((m.Attributes & MethodAttributes.PinvokeImpl) == 0) continue;
            // Declared by the binding but missing from this build of the library: never called, nothing to bind.
            try { Marshal.Prelink(m); }
            catch (EntryPointNotFoundException) { }
        }
    }
}
