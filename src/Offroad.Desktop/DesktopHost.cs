using Offroad.Engine;
using Raylib_cs;

namespace Offroad.Desktop;

/// <summary>The windowed host: a real clock, a Raylib window that draws the scene model, input and audio.</summary>
public sealed class DesktopHost : IGameHost, IDisposable
{
    private DesktopHost(EngineRuntime runtime) => Runtime = runtime;

    public EngineRuntime Runtime { get; }
    public bool HasWindow => true;

    /// <summary>Whether a display is there to open a window on (checked before touching the GPU).</summary>
    public static bool CanOpenWindow(out string why)
    {
        why = "";
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            why = "no display: neither DISPLAY nor WAYLAND_DISPLAY is set";
            return false;
        }
        return true;
    }

    public static DesktopHost? TryCreate(EngineRuntime runtime, LaunchOptions options, TextWriter stderr, out string failure)
    {
        failure = "";
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, "Offroad");
        if (!Raylib.IsWindowReady())
        {
            failure = "the graphics system refused to create it";
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        return new DesktopHost(runtime);
    }

    public void RunFrame()
    {
        Runtime.Frame(Math.Max(Raylib.GetFrameTime(), 1.0 / 240));
        Draw();
    }

    private void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(20, 24, 32, 255));
        Runtime.Ui.Collect();
        foreach (var e in Runtime.Ui.Visible)
        {
            var r = e.ScreenRect;
            switch (e)
            {
                case Panel p:
                    Raylib.DrawRectangle((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, new Raylib_cs.Color(p.Fill.R, p.Fill.G, p.Fill.B, p.Fill.A));
                    break;
                case Button b:
                    Raylib.DrawRectangle((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, new Raylib_cs.Color(b.Fill.R, b.Fill.G, b.Fill.B, b.Fill.A));
                    Raylib.DrawText(b.Label, (int)r.X + 10, (int)r.Y + 10, (int)b.FontSize, Raylib_cs.Color.Black);
                    break;
                case UiText t:
                    Raylib.DrawText(t.Value, (int)r.X, (int)r.Y, (int)t.FontSize, new Raylib_cs.Color(t.Color.R, t.Color.G, t.Color.B, t.Color.A));
                    break;
            }
        }
        Raylib.EndDrawing();
    }

    public int RunUntilClosed()
    {
        while (!Raylib.WindowShouldClose() && !Runtime.QuitRequested) RunFrame();
        return Runtime.ExitCode;
    }

    public bool TrySaveScreenshot(string path, out string error)
    {
        error = "";
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!Raylib.ExportImage(image, full)) { error = "the image could not be written"; return false; }
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
