namespace Offroad.Tests.Desktop;

/// <summary>The windowed frame (input, the game, the 3D view, the UI, the swap) of a level allocates nothing, from its
/// first frames through the finish and the win panel: what the renderer adds to the frame the headless tests cannot see.</summary>
/// <remarks>Allocation is counted with this thread's allocated-bytes counter around each frame: a count, not a time. Each
/// frame is one fixed step of game time, so the level plays the same however fast the software rasteriser draws.</remarks>
[Collection(EngineCollection.Name)]
public sealed class WindowAllocationTests(ITestOutputHelper output)
{
    [DisplayFact]
    public void No_frame_of_a_level_in_a_window_allocates_the_finish_and_the_win_panel_included()
    {
        // The game's own first uses in this process (shared with the headless path, which its own tests hold to their
        // rule) are met once by a headless pass of the same level; what a window adds is held to nothing from the start.
        using (var warm = TestGame.Start(loadFirstScene: false)) Play(warm.Session, warm.Host.RunFrame, null);

        TestStatics.ResetAll();
        var options = new LaunchOptions { Headless = false, MemoryMb = 4096, Width = 640, Height = 360 };
        using var session = GameSession.Create(options, new MemoryPreferenceStore(), null, null, TextWriter.Null);
        using var host = DesktopHost.TryCreate(session.Runtime, options, TextWriter.Null, out var failure, vsync: false, audio: false);
        Assert.True(host != null, $"no window: {failure}");
        session.Runtime.FrameInput = _ => HeadlessHost.FrameStep;
        // A level is never a window's first scene: the first one spreads its fonts over its first frames.
        session.LoadFirstScene();
        for (var i = 0; i < 3; i++) host.RunFrame();
        Assert.True(host.NativesBound.Wait(TimeSpan.FromSeconds(60)), "the native entry points were not bound");
        var (frames, allocating) = Play(session, host.RunFrame, output);
        Assert.True(frames > 600, $"only {frames} frames");
        Assert.Equal([], allocating);
    }

    /// <summary>Level 1 driven to its finish by the autopilot; every frame from the third after the load through 3 s of
    /// the win panel is counted.</summary>
    private static (int Frames, List<string> Allocating) Play(GameSession session, Action frame, ITestOutputHelper? output)
    {
        var rt = session.Runtime;
        rt.Prefs.SetInt("PrivacyAccepted", 1);
        rt.Prefs.SetInt("level_number", 1);
        rt.AutopilotAsked = AutopilotMode.Finish;
        try
        {
            rt.Scenes.LoadImmediately(rt.Scenes.IndexOf(GamePlayScene.Name));
            frame();
            frame();
            var manager = Gamplay_Manger.Instance!;
            var allocating = new List<string>();
            int frames = 0, panel = -1;
            while (frames < 60 * 200 && (panel < 0 || frames - panel < 180))
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                frame();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (bytes > 0) allocating.Add($"frame {frames}: {bytes} B");
                if (panel < 0 && manager.WinPanel.ActiveSelf) panel = frames;
                frames++;
            }
            Assert.True(panel >= 0, "the level was not won");
            return (frames, allocating);
        }
        finally
        {
            rt.AutopilotAsked = null;
        }
    }
}
