using System.IO.Compression;
using System.Numerics;
using System.Text;
using Offroad.Engine;
using Offroad.Game;
using Offroad.Game.Content;
using Offroad.Game.Replay;
using Offroad.Platform;
using Offroad.Platform.Ads;

namespace Offroad.Desktop;

/// <summary>A whole session on file (<c>--record FILE</c>): the launch (command line, seed, memory, network, the ads
/// network's settings), the saved progress it started from, then per frame the real time it took, the keyboard,
/// pointer and gamepad, the autopilot asked for, and the script's clicks and app resumes between frames; at the
/// end the saved progress and every debug line with its frame. <c>--play FILE</c> runs it again headless.</summary>
/// <remarks>Deflated; the frames are written as they happen (nothing per frame is allocated but the compressor's own
/// work), so a session cut short keeps what was written before the cut only if it ended cleanly.</remarks>
public sealed class SessionTape
{
    public static readonly byte[] Magic = "OSESSION"u8.ToArray();
    public const ushort Format = 1;

    public string Version = RunTape.GameVersion;
    public string[] CommandLine = [];
    public int Seed, MemoryMb = 4096, Network = -1, Width = 1280, Height = 720;
    public bool AnalyticsAvailable = true, AdsInspector, Autoplay;
    public string AdsFill = "", AdsConfig = "";
    /// <summary>The UTC time the session started; the device's clock is this plus the session's real time, in the
    /// recording and the play alike (an app-open ad's age is told by it).</summary>
    public long StartUtcTicks = DateTime.UtcNow.Ticks;
    public List<(string Key, bool IsText, string Value)> StartStore = new(), EndStore = new();
    public List<Frame> Frames = new();
    public List<(long Frame, string Line)> Lines = new();

    public struct Frame
    {
        public double Delta;
        public int Keys;
        public Vector2 Pointer, Stick;
        public bool PointerHeld, HasPointer, AnalyticsReady;
        public float Throttle, Brake;
        public byte Autopilot;
        public string Typed;
        /// <summary>What happened between the previous frame and this one: "click OP ARG", "resume".</summary>
        public List<string>? Actions;
    }

    /// <summary>Sets the device's clock to run from the session's start by the session's own real time.</summary>
    public static void UseSessionClock(EngineRuntime rt, SessionTape t)
    {
        var start = new DateTime(t.StartUtcTicks, DateTimeKind.Utc);
        PlatformServices.Device = new FixedDeviceInfo(t.MemoryMb, (NetworkReachability)Math.Max(0, t.Network),
            () => start + TimeSpan.FromSeconds(rt.Clock.RealTime));
    }

    /// <summary>The values of every key the game keeps, as text (a missing key reads as its default).</summary>
    public static List<(string Key, bool IsText, string Value)> Snapshot(IPreferenceStore store)
    {
        var keys = new List<string>(PrefKeys.All)
        {
            PrefKeys.Settings_Saved, PrefKeys.Settings_Music, PrefKeys.Settings_Sound, PrefKeys.Settings_FullScreen,
            PrefKeys.Settings_Quality, PrefKeys.Settings_Ghost,
        };
        for (var l = 1; l <= 20; l++) keys.Add(PrefKeys.BestTime(l));
        for (var v = 0; v < VehicleCatalog.Count; v++) keys.Add(PrefKeys.Owned(v));
        var list = new List<(string, bool, string)>();
        foreach (var k in keys)
        {
            PrefKeys.TryDescribe(k, out var isText);
            list.Add((k, isText, isText ? store.GetString(k) : store.GetInt(k).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        return list;
    }

    internal static void WriteHeader(BinaryWriter w, SessionTape t)
    {
        w.Write(Magic);
        w.Write(Format);
        w.Write(t.Version);
        w.Write(t.CommandLine.Length);
        foreach (var a in t.CommandLine) w.Write(a);
        w.Write(t.Seed);
        w.Write(t.MemoryMb);
        w.Write(t.Network);
        w.Write(t.Width);
        w.Write(t.Height);
        w.Write(t.AnalyticsAvailable);
        w.Write(t.AdsInspector);
        w.Write(t.Autoplay);
        w.Write(t.AdsFill);
        w.Write(t.AdsConfig);
        w.Write(t.StartUtcTicks);
        WriteStore(w, t.StartStore);
    }

    internal static void WriteStore(BinaryWriter w, List<(string Key, bool IsText, string Value)> store)
    {
        w.Write(store.Count);
        foreach (var (k, isText, v) in store)
        {
            w.Write(k);
            w.Write(isText);
            w.Write(v);
        }
    }

    private static List<(string, bool, string)> ReadStore(BinaryReader r)
    {
        var n = r.ReadInt32();
        if (n is < 0 or > 10_000) throw new InvalidDataException("its saved progress is damaged");
        var list = new List<(string, bool, string)>(n);
        for (var i = 0; i < n; i++) list.Add((r.ReadString(), r.ReadBoolean(), r.ReadString()));
        return list;
    }

    public const byte FrameTag = 1, ClickTag = 2, ResumeTag = 3, AdTag = 4, EndTag = 9;

    /// <summary>Reads a session file; null with what is wrong in <paramref name="error"/>.</summary>
    public static SessionTape? TryRead(string path, out string error)
    {
        error = "";
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { error = "no such file"; return null; }
            if (info.Length == 0) { error = "it is empty"; return null; }
            if (info.Length > 512L << 20) { error = "it is larger than a session file ever is"; return null; }
            using var fs = File.OpenRead(path);
            using var d = new DeflateStream(fs, CompressionMode.Decompress);
            using var r = new BinaryReader(d, Encoding.UTF8);
            var magic = r.ReadBytes(Magic.Length);
            if (!magic.AsSpan().SequenceEqual(Magic)) { error = "it is not an Offroad session file"; return null; }
            var format = r.ReadUInt16();
            if (format != Format) { error = $"it is session format {format}; this game reads format {Format}"; return null; }
            var t = new SessionTape { Version = r.ReadString() };
            if (t.Version != RunTape.GameVersion) { error = $"it was recorded by version {t.Version}; this is version {RunTape.GameVersion}"; return null; }
            var argc = r.ReadInt32();
            if (argc is < 0 or > 1000) throw new InvalidDataException("its command line is damaged");
            t.CommandLine = new string[argc];
            for (var i = 0; i < argc; i++) t.CommandLine[i] = r.ReadString();
            t.Seed = r.ReadInt32();
            t.MemoryMb = r.ReadInt32();
            t.Network = r.ReadInt32();
            t.Width = r.ReadInt32();
            t.Height = r.ReadInt32();
            t.AnalyticsAvailable = r.ReadBoolean();
            t.AdsInspector = r.ReadBoolean();
            t.Autoplay = r.ReadBoolean();
            t.AdsFill = r.ReadString();
            t.AdsConfig = r.ReadString();
            t.StartUtcTicks = r.ReadInt64();
            if (t.StartUtcTicks < DateTime.MinValue.Ticks || t.StartUtcTicks > DateTime.MaxValue.Ticks - TimeSpan.TicksPerDay * 3650)
                throw new InvalidDataException("its start time is damaged");
            t.StartStore = ReadStore(r);
            List<string>? pending = null;
            while (true)
            {
                var tag = r.ReadByte();
                switch (tag)
                {
                    case FrameTag:
                        var f = new Frame
                        {
                            Delta = r.ReadDouble(), Keys = r.ReadInt32(), Pointer = new Vector2(r.ReadSingle(), r.ReadSingle()),
                        };
                        var flags = r.ReadByte();
                        f.PointerHeld = (flags & 1) != 0;
                        f.HasPointer = (flags & 2) != 0;
                        f.AnalyticsReady = (flags & 4) != 0;
                        f.Stick = new Vector2(r.ReadSingle(), r.ReadSingle());
                        f.Throttle = r.ReadSingle();
                        f.Brake = r.ReadSingle();
                        f.Autopilot = r.ReadByte();
                        f.Typed = r.ReadString();
                        f.Actions = pending;
                        pending = null;
                        t.Frames.Add(f);
                        break;
                    case ClickTag:
                        (pending ??= new()).Add("click " + r.ReadString() + " " + r.ReadString());
                        break;
                    case ResumeTag:
                        (pending ??= new()).Add("resume");
                        break;
                    case AdTag:
                        (pending ??= new()).Add("ad " + r.ReadString());
                        break;
                    case EndTag:
                        t.EndStore = ReadStore(r);
                        var n = r.ReadInt32();
                        for (var i = 0; i < n; i++) t.Lines.Add((r.ReadInt64(), r.ReadString()));
                        return t;
                    default:
                        throw new InvalidDataException("it is damaged");
                }
            }
        }
        catch (EndOfStreamException)
        {
            error = "it is cut short (the session did not end cleanly)";
        }
        catch (InvalidDataException ex)
        {
            error = ex.Message.StartsWith("it ", StringComparison.Ordinal) ? ex.Message : "it is not an Offroad session file";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = "it could not be read (" + ex.Message.TrimEnd('.') + ")";
        }
        return null;
    }
}

/// <summary>Writes a running session to its file (see <see cref="SessionTape"/>).</summary>
public sealed class SessionRecorder : IDisposable
{
    /// <summary>The recorder of the running game, if it is being recorded.</summary>
    public static SessionRecorder? Current => EngineRuntime.Current?.Service<SessionRecorder>();

    private readonly EngineRuntime _runtime;
    private readonly FileStream _file;
    private readonly DeflateStream _deflate;
    private readonly BinaryWriter _w;
    private readonly List<(long Frame, string Line)> _lines = new();
    private readonly Action _resumed;
    private bool _done;

    private SessionRecorder(GameSession session, string path, SessionTape header)
    {
        _runtime = session.Runtime;
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        _deflate = new DeflateStream(_file, CompressionLevel.Fastest);
        _w = new BinaryWriter(_deflate, Encoding.UTF8);
        SessionTape.WriteHeader(_w, header);
        _runtime.FrameInput = OnFrame;
        _resumed = () => _w.Write(SessionTape.ResumeTag);
        _runtime.ApplicationResumed += _resumed;
        session.Runtime.Log.AddSink(line =>
        {
            if (!_done) lock (_lines) _lines.Add((_runtime.Clock.FrameCount, line));
        });
    }

    /// <summary>Starts recording <paramref name="session"/> into <paramref name="path"/> (before its first scene).</summary>
    public static SessionRecorder Start(GameSession session, LaunchOptions o, string path, string adsFill, string adsConfig)
    {
        var header = new SessionTape
        {
            CommandLine = o.CommandLine,
            Seed = o.Seed,
            MemoryMb = o.MemoryMb ?? Sdk.Device.MachineDeviceInfo.ReadMemoryMb(),
            Network = (int)(o.Network ?? Sdk.Device.MachineDeviceInfo.ReadReachability()),
            Width = o.Width,
            Height = o.Height,
            AnalyticsAvailable = o.AnalyticsAvailable,
            AdsInspector = o.AdsInspector,
            Autoplay = o.Autoplay,
            AdsFill = adsFill,
            AdsConfig = adsConfig,
            StartStore = SessionTape.Snapshot(session.Runtime.Prefs),
        };
        SessionTape.UseSessionClock(session.Runtime, header);
        var recorder = new SessionRecorder(session, path, header);
        session.Runtime.SetService(recorder);
        return recorder;
    }

    /// <summary>A script pressed a button (between frames).</summary>
    public void NoteClick(string operation, string? argument)
    {
        _w.Write(SessionTape.ClickTag);
        _w.Write(operation);
        _w.Write(argument ?? "");
    }

    /// <summary>A press that went to an ad ("close", "clickfull", "clickbanner FORMAT", "press X Y"), between frames.</summary>
    public void NoteAd(string action)
    {
        _w.Write(SessionTape.AdTag);
        _w.Write(action);
    }

    private double OnFrame(double delta)
    {
        var i = _runtime.Input;
        _w.Write(SessionTape.FrameTag);
        _w.Write(delta);
        _w.Write(i.RawHeldMask);
        _w.Write(i.PointerPosition.X);
        _w.Write(i.PointerPosition.Y);
        _w.Write((byte)((i.RawPointerHeld ? 1 : 0) | (i.HasPointer ? 2 : 0) | (Constants.analyticsReady ? 4 : 0)));
        _w.Write(i.GamepadStick.X);
        _w.Write(i.GamepadStick.Y);
        _w.Write(i.GamepadThrottle);
        _w.Write(i.GamepadBrake);
        _w.Write(AutopilotRequest.Mode is { } m ? (byte)m : (byte)255);
        // Typed text is empty on almost every frame; only a frame with some makes a string.
        if (i.TypedCharacters.Count == 0) _w.Write("");
        else _w.Write(string.Concat(i.TypedCharacters));
        return delta;
    }

    public void Dispose()
    {
        if (_done) return;
        _done = true;
        _runtime.FrameInput = null;
        _runtime.ApplicationResumed -= _resumed;
        _w.Write(SessionTape.EndTag);
        SessionTape.WriteStore(_w, SessionTape.Snapshot(_runtime.Prefs));
        lock (_lines)
        {
            _w.Write(_lines.Count);
            foreach (var (f, line) in _lines)
            {
                _w.Write(f);
                _w.Write(line);
            }
        }
        _w.Flush();
        _deflate.Dispose();
        _file.Dispose();
        if (_runtime.Service<SessionRecorder>() == this) _runtime.SetService<SessionRecorder>(null);
    }
}

/// <summary>Runs a recorded session again, headless, on a store in memory seeded with the progress it started from:
/// the same frames with the same real time and input, the same clicks; then compares its debug lines and its saved
/// progress with the recording's. Exit 0 when both are the same, 1 with the first difference.</summary>
public static class SessionPlayer
{
    public static int Play(string path, TextWriter stdout, TextWriter stderr)
    {
        var tape = SessionTape.TryRead(path, out var error);
        if (tape == null)
        {
            stderr.WriteLine($"{path}: is not a session this game can play ({error}).");
            return Cli.Usage;
        }
        var options = new LaunchOptions
        {
            Headless = true,
            Seed = tape.Seed,
            MemoryMb = tape.MemoryMb,
            Network = tape.Network < 0 ? null : (NetworkReachability)tape.Network,
            AnalyticsAvailable = tape.AnalyticsAvailable,
            AdsInspector = tape.AdsInspector,
            Autoplay = tape.Autoplay,
            Width = tape.Width,
            Height = tape.Height,
        };
        if (!ConfigureAds(options, tape, stderr)) return Cli.Usage;
        var store = Seeded(tape);
        var lines = new List<(long Frame, string Line)>();
        using var session = GameSession.Create(options, store, null, null, TextWriter.Null);
        var rt = session.Runtime;
        SessionTape.UseSessionClock(rt, tape);
        rt.Log.AddSink(line => lines.Add((rt.Clock.FrameCount, line)));
        // The demo and the ad inspector come in as they came in the recording.
        GameRunner.SessionStarting(session, options);
        var host = new HeadlessHost(rt);
        var runner = new ScriptRunner(host, stderr);
        var playback = new Playback(rt, tape, runner, stderr);
        rt.FrameInput = playback.Next;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        session.LoadFirstScene();
        while (playback.Index < tape.Frames.Count) host.RunFrame();
        var wall = clock.Elapsed.TotalSeconds;
        var simulated = tape.Frames.Sum(f => Math.Min(f.Delta, GameClock.MaxFrame));
        rt.FrameInput = null;
        BestRuns.Flush();
        var endStore = SessionTape.Snapshot(rt.Prefs);
        stdout.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Played {tape.Frames.Count} frames ({simulated:0.0} s of the session in {wall:0.00} s): {string.Join(' ', tape.CommandLine)}"));
        for (var i = 0; i < Math.Max(lines.Count, tape.Lines.Count); i++)
        {
            var was = i < tape.Lines.Count ? tape.Lines[i] : (-1, "(no line)");
            var now = i < lines.Count ? lines[i] : (-1, "(no line)");
            if (was != now)
            {
                stdout.WriteLine($"Line {i + 1} differs: recorded \"{was.Item2}\" at frame {was.Item1}, played \"{now.Item2}\" at frame {now.Item1}.");
                return 1;
            }
        }
        foreach (var ((k, _, was), (_, _, now)) in tape.EndStore.Zip(endStore))
            if (was != now)
            {
                stdout.WriteLine($"The saved progress differs: {k} was {was}, now {now}.");
                return 1;
            }
        stdout.WriteLine($"The same {lines.Count} debug lines in the same order and frames, and the same saved progress.");
        return 0;
    }

    /// <summary>Puts each recorded frame back as the frame begins: its input over whatever the host filled, then the
    /// presses and clicks that came before it; returns its real time.</summary>
    private sealed class Playback(EngineRuntime rt, SessionTape tape, ScriptRunner runner, TextWriter stderr)
    {
        public int Index;

        public double Next(double hostDelta)
        {
            if (Index >= tape.Frames.Count) return hostDelta;
            var f = tape.Frames[Index];
            // The host fills the input first; presses on ads and the script's clicks come after it, before the frame.
            Apply(rt, f);
            if (f.Actions != null)
                foreach (var a in f.Actions)
                {
                    if (a == "resume") rt.RaiseApplicationResumed();
                    else if (a.StartsWith("ad ", StringComparison.Ordinal)) PlayAd(rt, a[3..]);
                    else
                    {
                        var parts = a.Split(' ', 3);
                        var failed = runner.Click(parts[1], parts[2].Length > 0 ? parts[2] : null);
                        if (failed != null) stderr.WriteLine($"frame {Index}: {a}: {failed}");
                    }
                }
            // The analytics check ends on a thread of its own: its answer is made to land on the frame it landed on.
            if (Index + 1 < tape.Frames.Count && tape.Frames[Index + 1].AnalyticsReady && !Constants.analyticsReady)
                rt.Scenes.FindObjectOfType<Vorn_FirebaseHandler>()?.CheckQueued?.Wait(TimeSpan.FromSeconds(30));
            Index++;
            return f.Delta;
        }
    }

    /// <summary>Opens a recorded session in a window with the ad inspector open and steps through it: Right arrow one
    /// frame, Page Down 60 frames, Space runs and pauses, F12 saves a screenshot; the window's title says which frame shows. The inspector
    /// lists each ad line as it happened.</summary>
    public static int Inspect(string path, TextWriter stdout, TextWriter stderr)
    {
        var tape = SessionTape.TryRead(path, out var error);
        if (tape == null)
        {
            stderr.WriteLine($"{path}: is not a session this game can play ({error}).");
            return Cli.Usage;
        }
        if (!DesktopHost.CanOpenWindow(out var why))
        {
            stderr.WriteLine($"No window can be opened here ({why}). `offroad --play FILE` plays it headless.");
            return Cli.StartFailed;
        }
        var options = new LaunchOptions
        {
            Seed = tape.Seed, MemoryMb = tape.MemoryMb, Network = (NetworkReachability)Math.Max(0, tape.Network),
            AnalyticsAvailable = tape.AnalyticsAvailable, AdsInspector = true, Autoplay = tape.Autoplay, Width = tape.Width, Height = tape.Height,
        };
        if (!ConfigureAds(options, tape, stderr)) return Cli.Usage;
        var store = Seeded(tape);
        using var session = GameSession.Create(options, store, null, null, TextWriter.Null);
        var rt = session.Runtime;
        SessionTape.UseSessionClock(rt, tape);
        GameRunner.SessionStarting(session, options);
        var window = DesktopHost.TryCreate(rt, options, stderr, out var failure);
        if (window == null)
        {
            stderr.WriteLine($"The window could not be opened ({failure}).");
            return Cli.StartFailed;
        }
        using (window)
        {
            var playback = new Playback(rt, tape, new ScriptRunner(window, stderr), stderr);
            rt.FrameInput = playback.Next;
            session.LoadFirstScene();
            var running = false;
            var shown = -1;
            stdout.WriteLine($"{tape.Frames.Count} frames: Right arrow steps one, Page Down 60, Space runs and pauses, F12 saves a screenshot.");
            while (!Raylib_cs.Raylib.WindowShouldClose())
            {
                if (Raylib_cs.Raylib.IsKeyPressed(Raylib_cs.KeyboardKey.Space)) running = !running;
                var steps = running ? 1
                    : Raylib_cs.Raylib.IsKeyPressed(Raylib_cs.KeyboardKey.PageDown) ? 60
                    : Raylib_cs.Raylib.IsKeyPressed(Raylib_cs.KeyboardKey.Right) ? 1 : 0;
                if (playback.Index >= tape.Frames.Count) steps = 0;
                // While a frame runs, the window's own F12 takes the screenshot; paused, this one names it by the frame.
                if (steps == 0 && Raylib_cs.Raylib.IsKeyPressed(Raylib_cs.KeyboardKey.F12))
                {
                    var shot = $"session-frame-{playback.Index}.png";
                    stdout.WriteLine(window.TrySaveScreenshot(shot, out var why2) ? $"Saved {shot}." : $"No screenshot: {why2}.");
                }
                if (steps == 0) window.DrawOnly();
                for (var i = 0; i < steps && playback.Index < tape.Frames.Count; i++) window.RunFrame();
                if (shown != playback.Index)
                {
                    shown = playback.Index;
                    Raylib_cs.Raylib.SetWindowTitle($"Offroad session: frame {shown} of {tape.Frames.Count}{(running ? "" : " (paused)")}");
                }
            }
            rt.FrameInput = null;
        }
        return 0;
    }

    /// <summary>The ads network's settings as recorded: the fill word and the config file's text (through a temporary file).</summary>
    private static bool ConfigureAds(LaunchOptions options, SessionTape tape, TextWriter stderr)
    {
        string? config = null;
        try
        {
            if (tape.AdsConfig.Length > 0)
            {
                config = Path.Combine(Path.GetTempPath(), "offroad-play-" + Guid.NewGuid().ToString("N") + ".json");
                File.WriteAllText(config, tape.AdsConfig);
            }
            return AdsWiring.TryConfigure(options, tape.AdsFill.Length > 0 ? tape.AdsFill : null, config, stderr);
        }
        finally
        {
            if (config != null) File.Delete(config);
        }
    }

    private static MemoryPreferenceStore Seeded(SessionTape tape)
    {
        var store = new MemoryPreferenceStore();
        foreach (var (k, isText, v) in tape.StartStore)
        {
            if (isText) { if (v.Length > 0) store.SetString(k, v); }
            else if (v != "0") store.SetInt(k, int.Parse(v, System.Globalization.CultureInfo.InvariantCulture));
        }
        return store;
    }

    private static void PlayAd(EngineRuntime rt, string action)
    {
        if (AdsServices.Network is not Sdk.Ads.SimulatedAdsNetwork net) return;
        var screen = net.Screen;
        var parts = action.Split(' ');
        switch (parts[0])
        {
            case "close": screen.Close(); break;
            case "clickfull": screen.ClickFullScreen(); break;
            case "clickbanner" when parts.Length == 2:
                if (screen.BannerOnScreen(parts[1]) is { } b) screen.ClickBanner(b);
                break;
            case "press" when parts.Length == 3:
                var at = new Vector2(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture),
                    float.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture));
                if (screen.PressAt(at)) rt.Input.SwallowPointer();
                break;
        }
    }

    private static void Apply(EngineRuntime rt, SessionTape.Frame f)
    {
        var input = rt.Input;
        for (var k = 0; k < 32 && k < Enum.GetValues<Key>().Length; k++) input.SetKey((Key)k, (f.Keys & (1 << k)) != 0);
        input.PointerPosition = f.Pointer;
        input.PointerHeld = f.PointerHeld;
        input.HasPointer = f.HasPointer;
        input.GamepadStick = f.Stick;
        input.GamepadThrottle = f.Throttle;
        input.GamepadBrake = f.Brake;
        foreach (var c in f.Typed) input.TypedCharacters.Add(c);
        var mode = f.Autopilot == 255 ? (AutopilotMode?)null : (AutopilotMode)f.Autopilot;
        if (mode != AutopilotRequest.Mode)
        {
            // As the script's "autopilot" did: for the scenes to come, and the one running.
            AutopilotRequest.Mode = mode;
            var manager = Gamplay_Manger.Instance;
            if (mode != null && manager != null && !manager.IsDestroyed) AutopilotRequest.Apply();
        }
    }
}
