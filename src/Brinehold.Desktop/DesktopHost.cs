using System.Diagnostics;
using System.Globalization;
using Brinehold.Desktop.Platform;
using Brinehold.Desktop.Rendering;
using Brinehold.Desktop.Scenes;
using Brinehold.Desktop.Ui;
using Brinehold.Desktop.Video;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Text;
using Brinehold.UI;
using Raylib_cs;

namespace Brinehold.Desktop;

/// <summary>
/// The desktop window and its loop: input → engine tick → draw → sound, once per frame.
/// Focus loss and minimising pause the application, closing the window quits it, and
/// <see cref="Application.Quit"/> closes the window. A screenshot run draws a fixed number of
/// frames with a fixed step and writes the last one to a PNG; a bench run prints the median,
/// the 99th percentile and the worst frame of the bench scene (or the one named) beside that of an
/// empty frame (see <see cref="BenchRecorder"/>).
/// </summary>
internal sealed class DesktopHost
{
    private readonly HostOptions _options;
    private readonly TextWriter _out;
    private readonly TextWriter _err;
    private readonly StartupPhases _phases = new();

    public DesktopHost(HostOptions options, TextWriter output, TextWriter error)
    {
        _options = options;
        _out = output;
        _err = error;
    }

    /// <summary>Runs until the window closes (or the screenshot or bench is done); returns the exit code.</summary>
    public int Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) && OperatingSystem.IsLinux())
            return Fail("no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run it in a desktop session, or headless under xvfb-run)");

        _phases.Mark("host start");
        RaylibLog.Install();
        TextLog.WarningSink = Log.Warning;
        // The 3D picture is drawn off-screen, so multisampling the window would only cost time.
        Raylib.SetConfigFlags(_options.Offline ? 0 : ConfigFlags.ResizableWindow);
        // Before the GL context exists: the driver reads it once, when the context is made.
        DriverThread.Apply(_options.DriverThread, Environment.ProcessorCount);
        int mark = RaylibLog.Mark;
        Raylib.InitWindow(_options.Width, _options.Height, "Brinehold");
        if (!Raylib.IsWindowReady())
        {
            var cause = RaylibLog.Since(mark).LastOrDefault(l => l.Contains("GLFW", StringComparison.Ordinal) || l.Contains("Failed", StringComparison.Ordinal));
            return Fail($"could not open a window on display '{Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")}'" +
                        (cause is null ? "" : $" ({cause.Trim()})"));
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not "close".
        _phases.Mark("window");

        try
        {
            using var library = new ShaderLibrary(ShaderLibrary.DefaultDirectory);
            RenderBridge bridge;
            try { bridge = new RenderBridge(library); }
            catch (ShaderLoadException e) { return Fail(e.Message); }
            using (bridge)
            using (var fonts = new TextFontSet())
            using (var ui = new UiRenderer(bridge.Textures, fonts, library))
            using (var audio = new AudioOutput(openDevice: !_options.Offline))
            {
                // Layout measures with the same shaping the labels are drawn with.
                TextMeasurement.Measurer = new ShapedTextMeasurer(fonts);
                VideoSources.Factory = GeneratedSeaVideoSource.Create;
                _phases.Mark("renderer and fonts");
                PreparePasses(bridge);
                return Loop(bridge, ui, audio);
            }
        }
        finally
        {
            TextMeasurement.Measurer = new FixedAdvanceTextMeasurer();
            VideoSources.Factory = null;
            SpriteArt.Painter = null;
            Raylib.CloseWindow();
        }
    }

    private int Loop(RenderBridge bridge, UiRenderer ui, AudioOutput audio)
    {
        using var engine = new EngineRuntime().MakeCurrent();
        engine.RegisterAssembly(typeof(Brinehold.Core.GameManager).Assembly);
        DesktopPlatform.Register();
        SpriteArt.Painter = new SkiaSpritePainter();
        // The desktop has no billing service: packs report purchases unavailable, unless a development build asks for the simulated store.
        PurchaseServices.Current = UnavailablePurchaseService.Instance;
#if DEBUG
        if (_options.SimulatedStore) PurchaseServices.Current = new SimulatedPurchaseService();
#endif
        var area = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Screen.Width = area.Width;
        Screen.Height = area.Height;
        // The game registers its scenes in its launch hooks; the host's test scenes sit beside them.
        engine.RunLaunchHooks(LaunchPhase.BeforeFirstScene);
        // Every host scene registers itself (see HostScenes): add no per-scene line here.
        HostScenes.RegisterAll(engine.Scenes);
        // The game-server client lives for the whole run; without a server it keeps the game offline.
        if (_options.Server is not null) Brinehold.Backend.BackendSettings.CommandLineBaseUrl = _options.Server;
        Brinehold.Backend.BackendApi.EnsureOnlineServices();
        // The store check and the push client live for the whole run; the desktop has neither a store
        // backend nor a push service, so checks fail at once and push stops after its first step.
        Game.AppUpdate.UpdateManager.EnsureExists();
        PushNotificationManager.EnsureExists();

        string scene = _options.BenchFrames > 0 ? _options.Scene ?? TestScene.BenchName
            : _options.StartupReport ? _options.Scene ?? StartupScene.GameStart
            : StartupScene.Choose(engine.Scenes, _options.Scene);
        if (!engine.Scenes.IsRegistered(scene))
            return Fail($"scene '{scene}' is not registered (known: {string.Join(", ", engine.Scenes.Names.Order(StringComparer.Ordinal))})");
        _phases.Mark("engine and launch hooks");
        engine.Scenes.Load(scene);
        // A benchmarked battle is played by a pilot that keeps ships, munitions and effects on the screen.
        if (_options.BenchFrames > 0) Brinehold.Scenes.GameplayScenePilot.AttachToBattle();
        _phases.Mark("scene build");

        using var input = new InputPump(latchClicks: !_options.Offline);
        var drawList = new UiDrawList();
        int targetFps = -1;
        bool focused = true, paused = false;
        int? pendingTier = _options.GraphicsTier;
        var bench = _options.BenchFrames > 0 ? new BenchRecorder(_options.BenchFrames) : null;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds, dt = 0;
        long paced = Stopwatch.GetTimestamp();
        int totalFrames = bench is not null ? bench.TotalFrames
            : _options.ScreenshotPath is not null || _options.VisibilityReport ? _options.Frames : int.MaxValue;
        double tickMs = 0, listMs = 0;

        // A frame's update: the window's state, input, the engine's tick and the UI's draw list. It
        // touches no GL, so from the second frame on it runs after the frame before has been handed to
        // the driver and before that frame's swap: the driver's threads draw one frame while the game
        // moves on to the next. False when the player closed the window or the game quits.
        bool Update()
        {
            long begin = Stopwatch.GetTimestamp();
            if (!_options.Offline)
            {
                if (Raylib.WindowShouldClose()) return false;
                if (engine.App.QuitRequested) return false;
                targetFps = Application.TargetFrameRate;
                bool nowFocused = Raylib.IsWindowFocused();
                bool nowPaused = !nowFocused || Raylib.IsWindowMinimized();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    if (!focused) InputPump.Release(engine.Input);
                    engine.SetFocused(focused);
                }
                if (nowPaused != paused) { paused = nowPaused; engine.SetPaused(paused); }
            }

            area = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Screen.Width = area.Width;
            Screen.Height = area.Height;
            if (!_options.Offline) input.Pump(engine.Input, area);

            double now = clock.Elapsed.TotalSeconds;
            dt = _options.Offline ? 1.0 / 60.0 : now - last;
            last = now;
            engine.Tick(dt);
            // After the scene's first frame, as the settings panel applies a player's pick: the saved tier, its level and its render scale.
            if (pendingTier is int tier)
            {
                Brinehold.Core.GameManager.Instance?.SetQualityTier(tier);
                QualitySettings.RenderScale = (tier switch { 0 => QualityTierPresets.LowPercent, 1 => QualityTierPresets.MidPercent, _ => QualityTierPresets.HighPercent }) / 100f;
                pendingTier = null;
            }
            long ticked = Stopwatch.GetTimestamp();
            drawList.Build(engine);
            tickMs = Stopwatch.GetElapsedTime(begin, ticked).TotalMilliseconds;
            listMs = Stopwatch.GetElapsedTime(ticked).TotalMilliseconds;
            return true;
        }

        bool running = Update();
        for (int frame = 0; running && frame < totalFrames; frame++)
        {
            long start = Stopwatch.GetTimestamp();
            double cpuStart = bench is not null ? BenchRecorder.ThreadCpuMs() : 0;
            var eventsStart = bench is not null ? FrameEvents.Now : default;
            double processStart = bench is not null ? BenchRecorder.ProcessCpuMs() : 0;
            // The frame before has been swapped: its textures are free, so the labels go to the atlas now, before anything samples it.
            ui.Prepare(drawList);
            long built = Stopwatch.GetTimestamp();
            if (_options.VisibilityReport && frame == totalFrames - 1)
            {
                var report = VisibilityReport.Measure(engine, bridge, ui, drawList, area);
                foreach (var s in report.Ships)
                    _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{s.Name}: {s.Distance:0} m, box {s.Box.X1 - s.Box.X0}x{s.Box.Y1 - s.Box.Y0} px at {s.Box.X0},{s.Box.Y0}, {s.ChangedPixels} px changed, {(s.Drawn ? "drawn" : "NOT drawn")}"));
                _out.WriteLine(report.Line);
                break;
            }

            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            bridge.RenderAndPresent(engine.Rendering, area, ui, drawList);
            long rendered = Stopwatch.GetTimestamp();
            ui.Draw(drawList, area);
            Rlgl.DrawRenderBatchActive();
            StreamGl.Flush();
            long drawn = Stopwatch.GetTimestamp();
            long drawAllocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

            if (_options.ScreenshotPath is not null && frame == totalFrames - 1)
            {
                var image = Raylib.LoadImageFromScreen();
                bool ok = Raylib.ExportImage(image, _options.ScreenshotPath);
                Raylib.UnloadImage(image);
                Raylib.EndDrawing();
                if (!ok) return Fail($"could not write the screenshot to {_options.ScreenshotPath}");
                _out.WriteLine($"Wrote {_options.ScreenshotPath} ({Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {totalFrames} frames, scene {scene})");
                break;
            }

            // The whole frame is queued: while the driver draws it, the next frame is updated, with input
            // polled first as the swap would have. Raylib's end of frame is not used, so input is polled once a frame.
            double frameDt = dt;
            tickMs = listMs = 0;
            if (!_options.StartupReport && frame + 1 < totalFrames)
            {
                Raylib.PollInputEvents();
                running = Update();
            }
            Raylib.SwapScreenBuffer();
            if (_options.StartupReport)
            {
                _phases.Mark("first frame (tick, layout, text, draw)");
                _out.WriteLine(_phases.Report(scene));
                break;
            }
            // Once the first frame is on screen, the rest of the engine's, the game's and the host's
            // code is compiled in the background, long before a battle's first moments call it.
            if (frame == 0) JitWarmup.Start([typeof(EngineRuntime).Assembly, typeof(Brinehold.Scenes.GameplayScene).Assembly, typeof(DesktopHost).Assembly]);

            // The one place sound leaves the host: the engine's mixer output goes to the device here.
            audio.Pump(frameDt);
            paced = Pace(paced, targetFps);

            bench?.Record(frame, Stopwatch.GetElapsedTime(start).TotalMilliseconds, BenchRecorder.ThreadCpuMs() - cpuStart,
                tickMs, listMs + Stopwatch.GetElapsedTime(start, built).TotalMilliseconds,
                Stopwatch.GetElapsedTime(built, rendered).TotalMilliseconds, Stopwatch.GetElapsedTime(rendered, drawn).TotalMilliseconds,
                drawAllocated, bench is not null ? FrameEvents.Now - eventsStart : default,
                bench is not null ? BenchRecorder.ProcessCpuMs() - processStart : 0);
        }

        engine.NotifyQuit();
        if (bench is not null)
        {
            int particles = engine.Rendering.ParticleSystems.Sum(p => p.ParticleCount);
            int meshes = engine.Rendering.Renderers.Count(r => r is MeshRenderer);
            // The floor of this machine and display: a frame that only clears and presents.
            double empty = BenchRecorder.Percentile(EmptyFrameTimes(_options.BenchFrames), 0.5);
            var save = Brinehold.Core.SaveSession.Shared;
            _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Save: {save.CommitRequests} commits asked, {save.CommitCount} taken, {save.WriteCount} writes, {save.BytesWritten} bytes written over the run"));
            var (pw, ph) = bridge.PictureSize;
            _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Picture {pw}x{ph} ({QualitySettings.RenderScale * 100f:0} % of the window), graphics tier {QualitySettings.GetQualityLevel()} of {QualitySettings.Names.Length}"));
            _out.WriteLine($"Driver: {DriverThread.Variable}={DriverThread.GetNative(DriverThread.Variable) ?? "unset"}, {DriverThread.RasteriserThreadsVariable}={DriverThread.GetNative(DriverThread.RasteriserThreadsVariable) ?? "unset"}");
            foreach (var line in bench.Lines(scene, area.Width, area.Height, meshes, particles, empty)) _out.WriteLine(line);
        }
        return 0;
    }

    /// <summary>
    /// Holds the frame rate the game asks for (none when it asks for 0 or less): waits out the rest of
    /// the frame's share of a second, counted from the end of the frame before. Returns the new end.
    /// </summary>
    private static long Pace(long previousEnd, int framesPerSecond)
    {
        if (framesPerSecond > 0)
        {
            double left = 1.0 / framesPerSecond - Stopwatch.GetElapsedTime(previousEnd).TotalSeconds;
            if (left > 0) Raylib.WaitTime(left);
        }
        return Stopwatch.GetTimestamp();
    }

    /// <summary>The full-screen passes are built before the first frame (see <see cref="RenderBridge.PreparePasses"/>).</summary>
    private void PreparePasses(RenderBridge bridge)
    {
        long start = Stopwatch.GetTimestamp();
        int programs = bridge.PreparePasses();
        _phases.Mark("full-screen passes");
        if (_options.BenchFrames > 0)
            _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Prepared {programs} full-screen passes in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms before the first frame"));
    }

    private static List<double> EmptyFrameTimes(int frames)
    {
        var times = new List<double>(frames);
        for (int frame = 0; frame < frames + 30; frame++)
        {
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            if (frame >= 30) times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return times;
    }

    private int Fail(string message)
    {
        _err.WriteLine("Brinehold: " + message);
        return 1;
    }
}
