using System.IO.Compression;
using System.Numerics;
using System.Text;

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
        rt.Device = new FixedDeviceInfo(t.MemoryMb, (NetworkReachability)Math.Max(0, t.Network),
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
