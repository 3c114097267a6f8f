/*
 * Captures a running game as one deflated stream of tagged records that SessionTape.TryRead later
 * reads back in the same order. Start builds the header, puts the session on the recorded clock,
 * and the constructor writes that header and hooks frames, resumes and the log. Clicks, ad presses
 * and resumes are written as they happen, so the reader attaches them to the next frame record.
 * Dispose closes the stream with the final store and the collected log lines.
 */
using System.IO.Compression;
using System.Text;

namespace Offroad.Desktop;

/// <summary>Writes a running session to its file (see <see cref="SessionTape"/>).</summary>
public sealed class SessionRecorder : IDisposable
{
    /// <summary>The recorder of the running game, if it is being recorded.</summary>
    public static SessionRecorder? Current => EngineRuntime.Current?.Service<SessionRecorder>();

    private readonly EngineRuntime _runtime;
    private readonly FileStream _file;
    private readonly DeflateStream _deflate;
    private readonly BinaryWriter _w;
    /// <summary>
    /// Held in memory until Dispose because the format puts log lines after the end tag; adding and
    /// writing both lock the list.
    /// </summary>
    private readonly List<(long Frame, string Line)> _lines = new();
    /// <summary>
    /// Kept in a field so Dispose unsubscribes the same delegate instance that was added.
    /// </summary>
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
        // Options left unset are resolved to the machine's values here, so the file holds what
        // this run really used.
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
        // A null argument becomes an empty string because BinaryWriter rejects null, and the
        // reader expects two strings after this tag.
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
        // Packs three flags into one byte: a held pointer without analytics ready gives 1 + 2 = 3.
        _w.Write((byte)((i.RawPointerHeld ? 1 : 0) | (i.HasPointer ? 2 : 0) | (Constants.analyticsReady ? 4 : 0)));
        _w.Write(i.GamepadStick.X);
        _w.Write(i.GamepadStick.Y);
        _w.Write(i.GamepadThrottle);
        _w.Write(i.GamepadBrake);
        // 255 marks a frame where no autopilot was asked for.
        _w.Write(_runtime.AutopilotAsked is { } m ? (byte)m : (byte)255);
        // Typed text is empty on almost every frame; only a frame with some makes a string.
        if (i.TypedCharacters.Count == 0) _w.Write("");
        else _w.Write(string.Concat(i.TypedCharacters));
        return delta;
    }

    public void Dispose()
    {
        if (_done) return;
        _done = true;
        // Unhooked before the end tag, since the reader stops taking frame and action records
        // there.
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
        // Order matters: the writer empties into the compressor, whose disposal writes its last
        // block to the file.
        _w.Flush();
        _deflate.Dispose();
        _file.Dispose();
        // Clears the service only if it is still this recorder, leaving a later one registered.
        if (_runtime.Service<SessionRecorder>() == this) _runtime.SetService<SessionRecorder>(null);
    }
}
