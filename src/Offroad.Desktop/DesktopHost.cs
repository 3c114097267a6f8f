using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Offroad.Desktop;

/// <summary>The windowed host: a real clock, a Raylib window that draws the scene model, input and audio.</summary>
public sealed class DesktopHost : IGameHost, IDisposable
{
    /// <summary>When set (to anything), the first drawn frame is reported on standard error as
    /// "first-frame-ms N", N being milliseconds since the process started. The launch benchmark reads it.</summary>
    internal const string FirstFrameVariable = "OFFROAD_REPORT_FIRST_FRAME";

    private static readonly Raylib_cs.Color Blank = new(20, 24, 32, 255);

    private readonly FontCache _fonts;
    private readonly UiRenderer _ui;
    private readonly SceneRenderer _scene;
    private readonly AdRenderer _ads;
    private readonly FontPreloader _preloader;
    private readonly DesktopInput _input = new();
    private readonly ResumeDetector _resume = new();
    private RaylibAudio? _audio;
    /// <summary>Sound and the window's icon are brought up after the first frame is shown (see <see cref="AfterFirstFrame"/>).</summary>
    private readonly bool _audioWanted;
    private bool _firstFrameShown;
    private readonly TextWriter _stderr;
    private bool _reportFirstFrame;
    private bool _disposed;
    private readonly string? _dataDir;
    // A short note at the bottom of the window (where a screenshot went), until the real time ToastUntil.
    private string _toast = "";
    private double _toastUntil;

    /// <summary>False for benchmarks, which measure frames as fast as they come.</summary>
    private readonly bool _paced;
    private int _targetFps = -1;
    private bool _vsyncOn;
    private double _lastFrameAt = double.NaN;

    private DesktopHost(EngineRuntime runtime, TextWriter stderr, bool audio, string? dataDir, bool paced, bool vsync)
    {
        _paced = paced;
        _vsyncOn = vsync;
        Runtime = runtime;
        _stderr = stderr;
        _dataDir = dataDir;
        _fonts = new FontCache();
        _ui = new UiRenderer(_fonts);
        _scene = new SceneRenderer(_fonts);
        _ads = new AdRenderer(_fonts);
        _preloader = new FontPreloader(_fonts);
        _audioWanted = audio;
        _reportFirstFrame = Environment.GetEnvironmentVariable(FirstFrameVariable) != null;
        if (!_scene.ShaderReady) stderr.WriteLine("The lighting shader did not compile; the 3D view is drawn unlit.");
    }

    public EngineRuntime Runtime { get; }
    public bool HasWindow => true;
    public UiLayout Layout { get; private set; } = UiLayout.For(1280, 720);
    public long FramesDrawn { get; private set; }
    /// <summary>Done once every raylib entry point is bound (started after the first frame): from then on no first call of
    /// one allocates in a frame.</summary>
    internal Task NativesBound { get; private set; } = Task.CompletedTask;
    internal SceneRenderer Scene => _scene;

    /// <summary>What a frame draws; benchmarks leave parts out to see what each costs.</summary>
    internal FrameParts Parts
    {
        get => _scene.Parts;
        set => _scene.Parts = value;
    }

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

    public static DesktopHost? TryCreate(EngineRuntime runtime, LaunchOptions options, TextWriter stderr, out string failure) =>
        TryCreate(runtime, options, stderr, out failure, vsync: runtime.VSync, audio: true, paced: true);

    /// <summary>Benchmarks open the window without vsync, without sound and unpaced to measure frame times.</summary>
    internal static DesktopHost? TryCreate(EngineRuntime runtime, LaunchOptions options, TextWriter stderr, out string failure,
        bool vsync, bool audio, bool paced = false)
    {
        failure = "";
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(options.Width, 320), Math.Max(options.Height, 180), "Offroad " + BuildInfo.Describe);
        if (!Raylib.IsWindowReady())
        {
            failure = "the graphics system refused to create it";
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        return new DesktopHost(runtime, stderr, audio, options.DataDir, paced, vsync);
    }

    /// <summary>What the first screen does not need, brought up once it is shown, on the main thread: the window's icon and the
    /// sound device (about as long to open as the first frame takes to draw; a sound the first frame started plays from
    /// here). The game's own start-up has run by then in the order it defines.</summary>
    private void AfterFirstFrame()
    {
        _firstFrameShown = true;
        SetIcon();
        if (!_audioWanted) return;
        _audio = RaylibAudio.TryOpen(out var why);
        if (_audio == null) _stderr.WriteLine($"Sound is off: {why}.");
        else
        {
            Runtime.Audio.Attach(_audio);
            // The tunes are made at their first read; with a device to play them, they are made now on a worker (pure
            // synthesis, no game state), so a level's first frame does not stop for them.
            ThreadPool.QueueUserWorkItem(static _ => SoundBank.Prepare());
        }
    }

    private static void SetIcon()
    {
        using var png = typeof(DesktopHost).Assembly.GetManifestResourceStream("offroad.png");
        if (png == null) return;
        var bytes = new byte[png.Length];
        png.ReadExactly(bytes);
        var image = Raylib.LoadImageFromMemory(".png", bytes);
        if (!Raylib.IsImageValid(image)) return;
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    public void RunFrame()
    {
        Layout = UiLayout.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Runtime.ScreenWidth = Raylib.GetScreenWidth();
        Runtime.ScreenHeight = Raylib.GetScreenHeight();
        WindowKeys();
        if (Runtime.FullScreen != Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        _input.Fill(Runtime.Input, Layout);
        var focused = Raylib.IsWindowFocused();
        var minimised = Raylib.IsWindowMinimized();
        if (_resume.Update(focused, minimised, Raylib.GetTime())) Runtime.RaiseApplicationResumed();
        var pace = _paced ? Pace(focused, minimised || Raylib.IsWindowHidden()) : new FramePace(0, Draw: true);
        AdRenderer.HandlePointer(Runtime.Input, Layout);
        AdRenderer.HandlePad();
        // The real time since the last frame began, drawn or not (raylib's frame time only counts drawn frames).
        var now = Raylib.GetTime();
        var delta = double.IsNaN(_lastFrameAt) ? 0 : now - _lastFrameAt;
        _lastFrameAt = now;
        Runtime.Frame(Math.Max(delta, 1.0 / 240));
        _audio?.Pump();
        if (!pace.Draw)
        {
            // Nothing to show: no drawing and no swap, only the events a drawn frame would have polled, and a wait
            // until the next step is due.
            Raylib.PollInputEvents();
            if (!_firstFrameShown) AfterFirstFrame(); // a window that starts hidden has no first screen to wait for
            var wait = 1.0 / pace.TargetFps - (Raylib.GetTime() - now);
            if (wait > 0) Raylib.WaitTime(wait);
            return;
        }
        Raylib.BeginDrawing();
        DrawFrame();
        if (_toast.Length > 0) DrawToast();
        Raylib.EndDrawing();
        FramesDrawn++;
        if (FramesDrawn == 1) NativesBound = NativeBinding.BindAllAsync();
        _preloader.Step(Runtime.Scenes, Layout.Scale, SceneRenderer.TextPixels);
        if (_reportFirstFrame)
        {
            _reportFirstFrame = false;
            var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            _stderr.WriteLine(FormattableString.Invariant($"first-frame-ms {ms:F0}"));
            _stderr.Flush();
        }
        if (!_firstFrameShown) AfterFirstFrame();
    }

    /// <summary>F11 and Alt+Enter switch full screen (saved as the settings' switch is); F12 saves a screenshot.</summary>
    private void WindowKeys()
    {
        var altEnter = DesktopInput.AltHeld && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter));
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || altEnter) GameSettings.SetFullScreen(!GameSettings.FullScreen);
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) SaveScreenshotForPlayer();
    }

    private void SaveScreenshotForPlayer()
    {
        string path;
        try
        {
            path = PicturesFolder.NewFile(PicturesFolder.Resolve(DataFolder.Resolve(_dataDir)), DateTime.Now);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Toast($"No screenshot: {ex.Message}");
            return;
        }
        Toast(TrySaveScreenshot(path, out var error) ? $"Screenshot saved to {path}" : $"No screenshot: {error}");
    }

    private void Toast(string text)
    {
        _toast = text;
        _toastUntil = Raylib.GetTime() + 4;
        _stderr.WriteLine(text);
    }

    private void DrawToast()
    {
        if (Raylib.GetTime() > _toastUntil)
        {
            _toast = "";
            return;
        }
        var s = Layout.Scale;
        var font = _fonts.Get(20 * s, bold: false);
        var tw = font.Measure(_toast, 0, _toast.Length);
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        var bw = MathF.Min(tw + 40 * s, w - 20 * s);
        var bh = font.PixelSize + 24 * s;
        var x = (w - bw) / 2;
        var y = h - bh - 24 * s;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, bw, bh), 0.4f, 8, new Raylib_cs.Color(16, 20, 28, 235));
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(x, y, bw, bh), 0.4f, 8, MathF.Max(1, s), new Raylib_cs.Color(255, 166, 43, 255));
        font.Draw(_toast, 0, _toast.Length, new Vector2(x + 20 * s, y + 12 * s), new Raylib_cs.Color(240, 240, 240, 255));
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Follows the player's vsync and cap settings and the window's state; raylib holds the rate in EndDrawing.</summary>
    private FramePace Pace(bool focused, bool minimisedOrHidden)
    {
        if (Runtime.VSync != _vsyncOn)
        {
            _vsyncOn = Runtime.VSync;
            if (_vsyncOn) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        var pace = FramePacer.For(focused, minimisedOrHidden, Runtime.FrameRateCap, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        if (pace.Draw && pace.TargetFps != _targetFps)
        {
            _targetFps = pace.TargetFps;
            Raylib.SetTargetFPS(_targetFps);
        }
        return pace;
    }

    /// <summary>Draws and shows the current state without running a frame of the game (benchmarks).</summary>
    internal void DrawOnly()
    {
        Layout = UiLayout.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.BeginDrawing();
        DrawFrame();
        Raylib.EndDrawing();
    }

    /// <summary>Draws the 3D view and the UI into the current frame (between BeginDrawing and EndDrawing).</summary>
    /// <remarks>A screenshot (<paramref name="settled"/>) shows panels as they settle, not mid-fade.</remarks>
    private void DrawFrame(bool settled = false)
    {
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        var now = Raylib.GetTime();
        Raylib.ClearBackground(Blank);
        Runtime.Ui.Collect();
        _ui.BeginFrame(Runtime.Ui, now, settled);
        _scene.Draw(Runtime, w, h, hidden: _ui.CoversScreen(Runtime.Ui));
        if ((_scene.Parts & FrameParts.Ui) != 0) _ui.Draw(Runtime.Ui, Layout, now);
        if ((_scene.Parts & FrameParts.Ui) != 0) _ads.Draw(Layout);
    }

    public int RunUntilClosed()
    {
        while (!Raylib.WindowShouldClose() && !Runtime.QuitRequested) RunFrame();
        return Runtime.ExitCode;
    }

    /// <summary>Resizes the window; the UI follows it from the next frame on.</summary>
    public bool TryResize(int width, int height, out string note)
    {
        note = "";
        Raylib.SetWindowSize(width, height);
        return true;
    }

    /// <summary>Saves the window as an image. The current state is drawn afresh and read back before the
    /// buffers swap, so the picture is always a complete frame.</summary>
    public bool TrySaveScreenshot(string path, out string error)
    {
        error = "";
        string full;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"the folder for {path} could not be made: {ex.Message}";
            return false;
        }
        Layout = UiLayout.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.BeginDrawing();
        DrawFrame(settled: true);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            if (!Raylib.ExportImage(image, full)) { error = $"the image could not be written to {full}"; return false; }
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_audio != null)
        {
            Runtime.Audio.Backend = new SilentAudio();
            _audio.Dispose();
        }
        _scene.Dispose();
        _ui.Dispose();
        _fonts.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
