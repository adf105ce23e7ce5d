using System.Globalization;
using Raylib_cs;
using Warbanner.Desktop.Interface;
using Warbanner.Desktop.Rendering;
using Warbanner.Engine;
using Warbanner.Engine.Content;
using Warbanner.Engine.Platform;
using Warbanner.Engine.Rendering;
using Warbanner.Engine.Services;

namespace Warbanner.Desktop.Window;

/// <summary>
/// The game's window: it feeds the keyboard and mouse into the world, steps it with the real frame
/// time (at most 0.1 s, so a stall does not turn into a jump), and draws it.
/// </summary>
public static class GameWindow
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitNoDisplay = 2;

    private const float MaxStep = 0.1f;

    /// <summary>The frame a recorded battle was played at, and is played back at.</summary>
    private const float PlaybackStep = 1f / 60f;

    /// <summary>Opens the window, runs the world <paramref name="createScene"/> builds until closed, and returns the exit code.</summary>
    public static int Run(WindowOptions options, Func<Scene> createScene)
    {
        if (!HasDisplay(out var why))
        {
            options.ErrorOutput.WriteLine($"Warbanner: cannot open a window: {why}");
            return ExitNoDisplay;
        }

        var errors = new List<ContentError>();
        var library = ModelLibrary.LoadFolder(Path.Combine(options.ContentFolder, "models"), errors);
        foreach (var error in errors)
        {
            options.ErrorOutput.WriteLine(error.ToString());
        }

        var measuring = options.MeasureFrames > 0;
        RaylibLog.ToStandardError();
        if (!OpenWindow(options, measuring ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint))
        {
            options.ErrorOutput.WriteLine("Warbanner: the window could not be opened");
            return ExitNoDisplay;
        }

        WindowIcon.Apply(AppContext.BaseDirectory, options.ErrorOutput);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(measuring ? 0 : 60);
        try
        {
            using var renderer = new SceneRenderer(library) { PoseSource = options.PoseSource ?? new AnimatorPoseSource() };
            using var font = UiFont.Load(FontLocator.CollectCodepoints(Path.Combine(options.ContentFolder, "text"), Game.Campaign.MapManager.MissionTitlePrefix, Game.Battle.StarRule.Glyphs, Game.Battle.GameSpeed.Glyphs), line => options.ErrorOutput.WriteLine("warning: " + line));
            using var pictures = new PictureLibrary(renderer);
            var painter = new UiPainter(font, pictures);
            renderer.Overlays.Add(new WorldOverlayDrawer(painter));
            renderer.Overlays.Add(new ShapeDrawer(painter));
            renderer.Overlays.Add(new RangeRingDrawer { ShowAll = options.ShowDebug });
            renderer.Overlays.Add(new CanvasDrawer(painter));
            renderer.Overlays.AddRange(options.Overlays);
            renderer.Overlays.Add(new AdvertPanel(painter));
            var scene = createScene();
            using var recording = options.RecordAudioFile is { } wav ? MixRecording.Create(wav) : null;
            if (options.ScreenshotFile is { } file)
            {
                return Screenshot(scene, renderer, recording, options, file);
            }

            if (measuring)
            {
                return Measure(scene, renderer, options);
            }

            using var audio = options.Sound ? AudioDevice.TryOpen(options.ErrorOutput) : null;
            if (audio is not null)
            {
                recording?.Follow(audio);
            }

            Play(scene, renderer, audio, recording, options);
            return ExitOk;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Opens the window with smoothed edges (four samples a pixel) where the driver draws on a graphics card,
    /// and without them where it draws on the processor: there every sample is paid for, in clearing, shading
    /// the ground and resolving the frame, and they cost close to half the frame rate. Where the driver can be
    /// asked, a hidden window asks it first; a card's driver then gets a new window with smoothed edges (the
    /// window library reads them only when a window is made), a processor's gets the hidden one shown.
    /// </summary>
    private static bool OpenWindow(WindowOptions options, ConfigFlags flags)
    {
        if (!GraphicsDriver.CanAsk)
        {
            Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(options.Width, options.Height, options.Title);
            return Raylib.IsWindowReady();
        }

        Raylib.SetConfigFlags(flags | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        if (!GraphicsDriver.IsSoftware(GraphicsDriver.CurrentRenderer()))
        {
            var server = X11Display.Hold();
            try
            {
                Raylib.CloseWindow();
                Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
                Raylib.InitWindow(options.Width, options.Height, options.Title);
            }
            finally
            {
                X11Display.Release(server);
            }

            if (!Raylib.IsWindowReady())
            {
                return false;
            }
        }

        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        return true;
    }

    /// <summary>Whether a window can be opened here; opening one without a display crashes the process.</summary>
    public static bool HasDisplay(out string reason)
    {
        reason = string.Empty;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return true;
        }

        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display)
        {
            if (X11Display.CanOpen())
            {
                return true;
            }

            reason = $"the display {display} does not answer (is the X server or xvfb-run still running?)";
            return false;
        }

        reason = "no display (DISPLAY is not set; run it on a desktop or under xvfb-run)";
        return false;
    }

    private static void Play(Scene scene, SceneRenderer renderer, AudioDevice? audio, MixRecording? recording, WindowOptions options)
    {
        var debug = new DebugOverlay { Visible = options.ShowDebug };
        var ranges = renderer.Overlays.OfType<RangeRingDrawer>().FirstOrDefault();
        var taps = new WorldTaps(renderer.Cameras);
        var captures = new CaptureWriter(options.ErrorOutput);
        var clicks = new ButtonEventQueue();
        GlfwButtonHook.TryInstall(clicks);
        var window = scene.Services.TryGet<Settings>() is { } settings ? new WindowSettings(settings) : null;
        window?.Restore();
        var quit = scene.Services.TryGet<QuitRequest>();
        var playback = options.PlaybackFrames > 0;
        var firstFrame = scene.Time.FrameCount;
        while (!Raylib.WindowShouldClose() && quit?.Requested != true && (!playback || scene.Time.FrameCount - firstFrame < options.PlaybackFrames))
        {
            HandleWindowKeys(debug, window);
            window?.Update();
            if (ranges is not null)
            {
                ranges.ShowAll = debug.Visible;
            }

            var frame = Raylib.GetFrameTime();
            debug.Record(frame);
            audio?.Attach(scene);
            audio?.Update();
            var screen = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (playback)
            {
                // The recording's own steps, and nothing of the viewer's mouse or keys.
                clicks.Clear();
                scene.Input.ScreenSize = screen;
            }
            else
            {
                var advertTakesPointer = AdvertPanel.HandlePointer(
                    scene.Services.TryGet<IAdvertising>(), screen, Raylib.GetMousePosition(),
                    Raylib.IsMouseButtonPressed(MouseButton.Left) || clicks.HasPress(PointerButton.Left));
                InputFeeder.Feed(scene.Input, clicks, advertTakesPointer);
                taps.Update(scene);
            }

            var stepStart = CostClock.Now();
            if (window?.PausedByFocus != true)
            {
                scene.Step(playback || options.FixedSteps ? PlaybackStep : MathF.Min(frame, MaxStep));
            }

            recording?.Update(scene);
            var stepMs = DebugOverlay.Milliseconds(stepStart);
            Raylib.BeginDrawing();
            renderer.Draw(scene, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), frame);
            debug.Draw(renderer.Stats, stepMs);
            Raylib.EndDrawing();
            captures.Update(scene);
        }

        // Closing saves everything pending (the services, as the program ends); the window's place goes with it.
        window?.RememberPlace();
    }

    private static void HandleWindowKeys(DebugOverlay debug, WindowSettings? window)
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            if (window is not null)
            {
                window.ToggleFullScreen();
            }
            else
            {
                // Borderless windowed is the fullscreen that switches reliably on every desktop we tried.
                Raylib.ToggleBorderlessWindowed();
            }
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F3))
        {
            debug.Visible = !debug.Visible;
        }
    }

    private static int Screenshot(Scene scene, SceneRenderer renderer, MixRecording? recording, WindowOptions options, string file)
    {
        // Fixed steps make a screenshot of the same scene the same picture; the frame cap guards a paused world.
        const float step = 1f / 60f;
        var maxFrames = (int)(options.ScreenshotAfterSeconds * 60f) + 600;
        scene.Input.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var clicks = options.ScreenshotClicks.OrderBy(c => c.AtSeconds).ToList();
        var nextClick = 0;
        var keys = options.ScreenshotKeys.OrderBy(k => k.AtSeconds).ToList();
        var nextKey = 0;
        for (var frame = 0; frame < maxFrames && scene.Time.Now < options.ScreenshotAfterSeconds; frame++)
        {
            // A click is held for one frame and let go in the next, as a quick tap of the mouse; a hover only moves.
            var pressing = false;
            if (nextClick < clicks.Count && scene.Time.Now >= clicks[nextClick].AtSeconds)
            {
                pressing = clicks[nextClick].Press;
                scene.Input.PointerPosition = clicks[nextClick++].Pixel;
            }

            scene.Input.SetButton(Engine.PointerButton.Left, pressing);
            while (nextKey < keys.Count && scene.Time.Now >= keys[nextKey].AtSeconds)
            {
                scene.Input.TapKey(keys[nextKey++].Key);
            }

            scene.Step(step);
            recording?.Update(scene);
        }

        ZoomCamera(scene, renderer, options.Zoom);
        var debug = new DebugOverlay { Visible = options.ShowDebug };
        Raylib.BeginDrawing();
        renderer.Draw(scene, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), step);
        debug.Draw(renderer.Stats, 0);
        Raylib.EndDrawing();
        // Pictures the game asked for during the run are of this same frame.
        new CaptureWriter(options.ErrorOutput).Update(scene);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(file);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            if (!Raylib.ExportImage(image, file))
            {
                options.ErrorOutput.WriteLine($"Warbanner: could not write the screenshot {file}");
                return ExitFailed;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        options.Output.WriteLine($"screenshot {file} after {scene.Time.Now.ToString("0.00", CultureInfo.InvariantCulture)} s");
        return ExitOk;
    }

    /// <summary>Moves the battle camera nearer (a zoom above 1) or farther, within the distances a player can zoom to.</summary>
    private static void ZoomCamera(Scene scene, SceneRenderer renderer, float zoom)
    {
        if (zoom == 1f)
        {
            return;
        }

        var rig = renderer.Cameras.For(scene);
        rig.distance /= zoom;
        rig.Clamp();
    }

    private static int Measure(Scene scene, SceneRenderer renderer, WindowOptions options)
    {
        const int warmUp = 30;
        var times = new double[options.MeasureFrames];
        var steps = new double[options.MeasureFrames];
        long allocatedAtStart = 0;
        for (var frame = -warmUp; frame < options.MeasureFrames; frame++)
        {
            if (frame == 0)
            {
                allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            }

            var start = CostClock.Now();
            scene.Step(1f / 60f);
            var stepMs = DebugOverlay.Milliseconds(start);
            if (frame == -warmUp)
            {
                ZoomCamera(scene, renderer, options.Zoom);
            }

            Raylib.BeginDrawing();
            renderer.Draw(scene, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 1f / 60f);
            Raylib.EndDrawing();
            if (frame >= 0)
            {
                times[frame] = DebugOverlay.Milliseconds(start);
                steps[frame] = stepMs;
            }
        }

        var allocatedPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart) / (double)options.MeasureFrames;
        Array.Sort(times);
        Array.Sort(steps);
        var median = times[times.Length / 2];
        var p95 = times[Math.Min(times.Length - 1, (int)(times.Length * 0.95))];
        var stats = renderer.Stats;
        options.Output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"render.frame median_ms={median:0.00} p95_ms={p95:0.00} fps={1000.0 / median:0.0} step_median_ms={steps[steps.Length / 2]:0.00} models={stats.ModelsDrawn} culled={stats.ModelsCulled} draw_calls={stats.DrawCalls} triangles={stats.Triangles} pictures={stats.Pictures} alloc_bytes_per_frame={allocatedPerFrame:0} size={Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}"));
        return ExitOk;
    }
}
