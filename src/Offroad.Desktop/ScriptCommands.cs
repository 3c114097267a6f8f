using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Offroad.Desktop;

/// <summary>The script commands "type TEXT", "resize W H", "state" and "draws".</summary>
public static class ScriptCommands
{
    /// <summary>The window sizes "resize" and <c>--window</c> accept, in pixels.</summary>
    public const int MinWidth = 320, MinHeight = 180, MaxWidth = 7680, MaxHeight = 4320;

    public const string SizeRange = "320x180 and 7680x4320";

    public static bool IsWindowSize(int width, int height) =>
        width is >= MinWidth and <= MaxWidth && height is >= MinHeight and <= MaxHeight;

    internal static string? ValidateType(string[] a) => a.Length > 0 ? null : "type takes the text to type";

    /// <summary>"state": the state line on standard output.</summary>
    internal static string? PrintState(IGameHost host)
    {
        Console.Out.WriteLine(State(host.Runtime));
        Console.Out.Flush();
        return null;
    }

    /// <summary>"draws": what the window's last frame drew, on standard output; a headless run draws nothing.</summary>
    internal static string? PrintDraws(IGameHost host)
    {
        if (host is DesktopHost desktop) Console.Out.WriteLine(Draws(desktop));
        else Console.Error.WriteLine("draws: skipped: this run is headless and draws nothing");
        Console.Out.Flush();
        return null;
    }

    /// <summary>One JSON line of what the last frame drew of the 3D view: mesh draw calls and triangles, the merged
    /// batches among them, and the objects whose meshes were drawn on their own.</summary>
    internal static string Draws(DesktopHost host)
    {
        var scene = host.Scene;
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("draw_calls", scene.DrawCallsLastFrame);
            w.WriteNumber("triangles", scene.TrianglesLastFrame);
            w.WriteNumber("drawn", scene.DrawnLastFrame);
            w.WriteNumber("batches", scene.Static.Batches.Count);
            w.WriteStartArray("loose");
            foreach (var r in scene.LooseRenderers) w.WriteStringValue(r.GameObject.Name);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    internal static string? ValidateResize(string[] a) =>
        a.Length == 2 && Size(a[0]) is { } w && Size(a[1]) is { } h && IsWindowSize(w, h)
            ? null : $"resize takes a width and a height in pixels, between {SizeRange} (as --window)";

    private static int? Size(string s) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;

    internal static string? Resize(IGameHost host, string[] a)
    {
        if (!host.TryResize(Size(a[0])!.Value, Size(a[1])!.Value, out var note))
            Console.Error.WriteLine(TerminalText.Escape($"resize {a[0]} {a[1]}: ignored: {note}"));
        host.RunFrame();
        return null;
    }

    /// <summary>Types into the focused text field (or the only one on screen, as a player would click it first).</summary>
    internal static string? Type(IGameHost host, string text)
    {
        var ui = host.Runtime.Ui;
        ui.Collect();
        var fields = ui.Visible.OfType<TextField>().ToList();
        var field = fields.FirstOrDefault(f => f.Focused) ?? (fields.Count == 1 ? fields[0] : null);
        if (field == null)
            return fields.Count == 0 ? "no text field is on screen" : "no text field has the focus (several are on screen)";
        field.Focused = true;
        var refused = 0;
        foreach (var ch in text)
            if (field.Value.Length < field.MaxLength && field.Accept(ch)) field.Value += ch;
            else refused++;
        if (refused > 0) Console.Error.WriteLine($"type: {refused} character(s) did not fit or are not accepted by {field.Name}");
        host.RunFrame();
        return null;
    }

    /// <summary>One JSON line of what the player sees now.</summary>
    public static string State(EngineRuntime rt)
    {
        var ui = rt.Ui;
        ui.Collect();
        using var buffer = new MemoryStream();
        // Relaxed escaping: the line is for terminals and tools, not HTML, so "+" and quotes in names stay readable.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("scene", rt.Scenes.Active.Name);
            w.WriteStartArray("panels");
            foreach (var e in ui.Visible)
                if (e is Panel && e.GameObject.Parent?.GetComponent<Canvas>() != null && e.GameObject.GetComponent<BannerCanvas>() == null)
                    w.WriteStringValue(e.GameObject.Name);
            w.WriteEndArray();
            // The ads on screen, by their format words (the banner areas above are not panels of the game).
            w.WriteStartArray("ads");
            if (rt.HasAdsNetwork && rt.AdsNetwork is SimulatedAdsNetwork ads)
                foreach (var format in ads.Screen.FormatsOnScreen()) w.WriteStringValue(format);
            w.WriteEndArray();
            w.WriteStartArray("buttons");
            foreach (var b in ui.PressableButtons())
            {
                w.WriteStartObject();
                w.WriteString("operation", b.Operation);
                if (b.Argument != null) w.WriteString("argument", b.Argument);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            var manager = Gamplay_Manger.Instance;
            if (rt.Scenes.Active.Name == "GamePlay" && manager is { IsDestroyed: false, ActiveVehicle: { } vehicle })
            {
                var body = vehicle.GetComponent<Rigidbody>();
                var level = manager.ActiveLevel?.GetComponent<LevelContent>();
                var at = vehicle.Transform.Position;
                var kmh = body == null ? 0f : SpeedReadout.Kmh(body.Velocity, vehicle.Transform.Up);
                w.WriteNumber("speed_kmh", kmh < 0.5f ? 0 : Math.Round(kmh, 1));
                w.WriteNumber("lives", manager.Lives_Player);
                w.WriteNumber("level", int.TryParse(manager.Level_Number.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var l) ? l : 0);
                var trail = manager.GetComponent<TrailKeeper>();
                if (level != null)
                {
                    // Along the trail from the vehicle's nearest trail point, as the HUD's bar tells it.
                    var left = trail != null && trail.Trail.Count > 1
                        ? trail.DistanceLeftM
                        : System.Numerics.Vector3.Distance(at, level.FinishPoint.Transform.Position);
                    w.WriteNumber("distance_to_finish_m", Math.Round(left, 2));
                    w.WriteNumber("height_m", Math.Round(at.Y - level.SpawnPoint.Transform.Position.Y, 2));
                }
                w.WriteNumber("time_s", Math.Round(rt.Clock.ScaledTime - manager.StartedAt, 2));
                var clock = manager.ControlPanel.GetComponent<RaceClock>();
                if (clock != null) w.WriteNumber("race_time_s", Math.Round(clock.ElapsedMs / 1000.0, 2));
                if (trail != null)
                {
                    w.WriteNumber("off_trail_m", Math.Round(trail.OffTrailM, 2));
                    w.WriteBoolean("on_trail", trail.OnTrail);
                    w.WriteNumber("resets", trail.Resets);
                }
                w.WriteNumber("camera", (int)(manager.GetComponent<CameraSwitch>()?.View ?? Platform.CameraView.Chase));
                if (Offroad.Game.Replay.RunSession.GapSecondsOf(rt) is { } gap) w.WriteNumber("ghost_gap_s", Math.Round(gap, 2));
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
