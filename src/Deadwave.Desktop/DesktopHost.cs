using Deadwave.Engine;
using Raylib_cs;

namespace Deadwave.Desktop;

/// <summary>
/// The game's window: opens it, feeds the devices into the engine, runs the engine's frames and draws
/// the world, the overlays and the GUI. Escape never closes the window (the game uses it); the close
/// button ends the run, and so does <see cref="App.Quit"/> after the frame that asked for it.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>The longest frame the engine is told about; a longer stall (loading, dragging the window) is cut to this.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>Exit code of a screenshot run whose picture could not be written.</summary>
    public const int ScreenshotFailed = 5;

    /// <summary>How often the devices are read while waiting for the next frame, so a quick click between frames is kept.</summary>
    public const double InputPollSeconds = 0.001;

    private readonly DesktopSettings settings;
    private readonly InputDevice input = new();
    private readonly GpuTextures textures = new();
    private readonly FontSet fonts;
    private readonly SceneRenderer scene;
    private readonly UiRenderer ui;
    private readonly EdgeSmoothing? smoothing;
    private readonly AudioDevice? audio;
    private double frameSeconds;
    private PlayerSettings? player;
    private bool videoChanged;
    private double frameStart = -1.0;
    private bool cursorLocked;
    private Vector2 pointerBeforeLock = new(-1f, -1f);
    private bool focused = true;
    private int frames;
    private bool disposed;
    private readonly EngineFrameThread engineFrames;
    /// <summary>The last frame's picture is drawn but not yet on screen: the next frame presents it while its engine update runs.</summary>
    private bool presentPending;

    private DesktopHost(DesktopSettings settings)
    {
        this.settings = settings;
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (settings.VSync && !settings.Uncapped && settings.Screenshot == null) flags |= ConfigFlags.VSyncHint;
        // raylib crashes inside InitWindow when there is no X display at all, so look first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new WindowUnavailableException("the window could not be opened: no display ($DISPLAY is not set; use --headless to run without one).");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException("the window could not be opened: no display, or no OpenGL 3.3 (use --headless to run without one).");
        Raylib.SetExitKey(KeyboardKey.Null);
        ApplyWindowMode(settings.Mode);
        // The frame cap is kept here rather than by raylib, so the devices can be read while waiting.
        Raylib.SetTargetFPS(0);
        frameSeconds = FrameSeconds(settings);

        fonts = new FontSet(settings.FontPath);
        scene = new SceneRenderer(textures, fonts);
        engineFrames = new EngineFrameThread(scene.Prepare);
        smoothing = ChooseSmoothing(settings.Antialiasing);
        ui = new UiRenderer(textures, fonts);
        if (settings.Audio)
        {
            audio = AudioDevice.TryOpen();
            if (audio == null) Log.Info("Audio: no output device; the game runs silently.");
        }
        Attach();
    }

    /// <summary>
    /// The edge-smoothing pass, if any. 4× multisampling, the usual choice, makes a software rasteriser do several times
    /// the work of the whole frame; the pass costs a graphics card next to nothing but still a large share of a frame
    /// under software rendering, so by default it is left out there.
    /// </summary>
    private static EdgeSmoothing? ChooseSmoothing(Antialiasing mode)
    {
        if (mode == Antialiasing.Off) return null;
        if (mode == Antialiasing.Auto)
        {
            string? renderer = GlRenderer.Name();
            if (GlRenderer.IsSoftware(renderer))
            {
                Log.Info($"Renderer: software OpenGL ({renderer}); edges are not smoothed.");
                return null;
            }
        }
        return new EdgeSmoothing();
    }

    /// <summary>Opens the window (and the audio device) and connects them to the engine; throws <see cref="WindowUnavailableException"/> when there is no window to be had.</summary>
    public static DesktopHost Open(DesktopSettings settings) => new(settings);

    /// <summary>Connects the devices to the engine; call again after <see cref="Runtime.Reset"/>.</summary>
    public void Attach()
    {
        Input.Source = input;
        Input.DefaultBindings = InputSettings.Load();
        if (player != null) player.Changed -= OnSettingChanged;
        player = PlayerSettings.Current;
        player.Changed += OnSettingChanged;
        SettingsApplier.Attach(player);
        ApplyDeadZone(player);
        Audio.Output = audio != null ? audio : new NullAudioOutput();
        UpdateScreen();
    }

    public FontSet Fonts => fonts;

    /// <summary>Called once, after the first frame has been presented (for work that should not delay it).</summary>
    public Action? FirstFrameShown { get; set; }

    /// <summary>When set, the next frame drawn is also saved as an image at this path (then it is cleared).</summary>
    public string? CaptureTo { get; set; }

    /// <summary>
    /// Time of the last frame's engine update and of submitting its drawing, in ms. The update may have run beside
    /// presenting the frame before it (<see cref="OverlappedMilliseconds"/>: how long the two ran side by side).
    /// </summary>
    public double EngineMilliseconds { get; private set; }
    public double DrawMilliseconds { get; private set; }
    public double OverlappedMilliseconds { get; private set; }

    /// <summary>Bytes the last frame's drawing (world, interface, presenting) allocated on the main thread.</summary>
    public long DrawAllocatedBytes { get; private set; }

    /// <summary>Bytes the last frame's engine update allocated, on whichever thread it ran.</summary>
    public long EngineAllocatedBytes { get; private set; }

    /// <summary>The last frame's engine update ran on the engine frame thread, beside presenting the frame before.</summary>
    public bool EngineFrameOverlapped { get; private set; }
    public SceneRenderer SceneRenderer => scene;

    private static double FrameSeconds(DesktopSettings s)
    {
        int fps = s.TargetFps(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        return fps > 0 ? 1.0 / fps : 0.0;
    }

    /// <summary>The window mode the host asks for now (what it last applied).</summary>
    public WindowMode Mode => settings.Mode;

    private void OnSettingChanged(string key)
    {
        if (key == SettingKeys.PadDeadzone) ApplyDeadZone(player!);
        // The window is changed between frames, never in the middle of one.
        if (key.StartsWith(SettingKeys.Video + ".", StringComparison.Ordinal)) videoChanged = true;
    }

    /// <summary>The sticks' dead zone from the player's setting (a percentage of the stick's travel).</summary>
    public static void ApplyDeadZone(PlayerSettings s) => InputMapping.StickDeadZone = s.Number(SettingKeys.PadDeadzone) / 100f;

    /// <summary>Puts the player's window mode, size, vertical sync and frame cap into force.</summary>
    private void ApplyVideo()
    {
        videoChanged = false;
        if (player == null || settings.Screenshot != null) return;
        WindowMode before = settings.Mode;
        settings.Take(player);
        if (settings.Mode != before) ApplyWindowMode(settings.Mode);
        if (settings.Mode == WindowMode.Windowed && (Raylib.GetScreenWidth() != settings.Width || Raylib.GetScreenHeight() != settings.Height))
            Raylib.SetWindowSize(settings.Width, settings.Height);
        if (settings.VSync && !settings.Uncapped) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        frameSeconds = FrameSeconds(settings);
    }

    private void ApplyWindowMode(WindowMode mode)
    {
        bool borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (mode != WindowMode.Fullscreen && Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        if ((mode == WindowMode.Borderless) != borderless) Raylib.ToggleBorderlessWindowed();
        if (mode == WindowMode.Fullscreen && !Raylib.IsWindowFullscreen())
        {
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        if (mode == WindowMode.Windowed) Raylib.SetWindowSize(settings.Width, settings.Height);
    }

    /// <summary>Runs frames until the window is closed, the game quits, or the frame count is reached; returns the exit code.</summary>
    public int Run()
    {
        while (true)
        {
            bool go = Frame(out bool saved);
            if (settings.Screenshot != null && settings.Frames == frames) return saved ? 0 : ScreenshotFailed;
            if (!go)
            {
                if (settings.Screenshot == null) return 0;
                Log.Error($"Screenshot not taken: the run ended at frame {frames}, before frame {settings.Frames}.");
                return ScreenshotFailed;
            }
            if (settings.Frames is int limit && frames >= limit) return 0;
        }
    }

    /// <summary>One frame: devices in, engine frame, drawing. False when the run should end.</summary>
    public bool Frame() => Frame(out _);

    private Scene? reportedScene;

    private bool Frame(out bool screenshotSaved)
    {
        screenshotSaved = false;
        if (Raylib.WindowShouldClose()) return false;
        frames++;
        double now = Raylib.GetTime();
        float dt = settings.Screenshot != null || settings.FixedStep ? settings.FixedFrameTime : MeasuredFrameTime(now);
        frameStart = now;
        if (videoChanged) ApplyVideo();
        UpdateScreen();
        if (settings.Screenshot == null) UpdateFocus();

        RunEngineFrame(dt);
        // F12 saves the picture, in menus and in play alike.
        if (settings.Screenshot == null && Input.GetKeyDown(KeyCode.F12) && !string.IsNullOrEmpty(App.DataDirectory))
            CaptureTo = ScreenshotPath(App.DataDirectory, App.Clock.Now);
        SyncCursor();
        // Once more between the update and the drawing, so a quick click during a long frame is kept too.
        Raylib.PollInputEvents();
        input.Collect();
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        long allocatedBeforeDrawing = GC.GetAllocatedBytesForCurrentThread();

        Raylib.BeginDrawing();
        smoothing?.Begin(Screen.Width, Screen.Height);
        scene.Render(Screen.Width, Screen.Height);
        smoothing?.End();
        ui.Render(Screen.Width, Screen.Height);
        if (settings.Screenshot != null && settings.Frames == frames) screenshotSaved = SaveScreenshot(settings.Screenshot);
        if (CaptureTo is { } capture)
        {
            CaptureTo = null;
            SaveScreenshot(capture);
        }
        DrawMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        Rlgl.DrawRenderBatchActive();
        // A frame with time to spare is presented now. One that used up its time (or any frame with no frame cap) is
        // presented by the next frame while that frame's engine update runs, so the two overlap.
        if (frameSeconds > 0.0 && Raylib.GetTime() - frameStart < frameSeconds) Raylib.SwapScreenBuffer();
        else presentPending = true;
        Raylib.PollInputEvents();
        DrawAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBeforeDrawing;
        if (settings.ReportScenes && !ReferenceEquals(SceneManager.ActiveScene, reportedScene))
        {
            reportedScene = SceneManager.ActiveScene;
            Console.WriteLine("first frame of " + reportedScene.Name);
            Console.Out.Flush();
        }
        // The first picture is on screen: now the rest of the fonts, and whatever else waited for it.
        if (frames == 1) fonts.LoadDeferred();
        if (FirstFrameShown is { } shown)
        {
            FirstFrameShown = null;
            shown();
        }
        input.Collect();
        WaitForNextFrame();
        return !App.QuitRequested;
    }

    /// <summary>
    /// The engine's frame: on this thread when the last picture is already on screen; otherwise on the engine frame
    /// thread while this thread presents that picture.
    /// </summary>
    private void RunEngineFrame(float dt)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!presentPending)
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            Runtime.RunFrame(dt);
            EngineAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
            EngineMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            OverlappedMilliseconds = 0.0;
            EngineFrameOverlapped = false;
            return;
        }
        presentPending = false;
        EngineFrameOverlapped = true;
        engineFrames.Start(dt);
        try
        {
            Raylib.SwapScreenBuffer();
        }
        finally
        {
            engineFrames.Wait();
        }
        EngineAllocatedBytes = engineFrames.AllocatedBytes;
        EngineMilliseconds = engineFrames.Milliseconds;
        OverlappedMilliseconds = Math.Min(engineFrames.BusyMilliseconds, System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    /// <summary>Holds to the frame cap, reading the devices every <see cref="InputPollSeconds"/> meanwhile.</summary>
    private void WaitForNextFrame()
    {
        if (frameSeconds <= 0.0) return;
        double end = frameStart + frameSeconds;
        for (double now = Raylib.GetTime(); now < end; now = Raylib.GetTime())
        {
            Raylib.WaitTime(Math.Min(end - now, InputPollSeconds));
            Raylib.PollInputEvents();
            input.Collect();
        }
    }

    private float MeasuredFrameTime(double now)
    {
        // The time since the previous frame began (its wait for the frame cap included); the first one has none.
        float dt = frameStart < 0.0 ? 0f : (float)(now - frameStart);
        return dt > 0f ? Math.Min(dt, MaxFrameTime) : 1f / 60f;
    }

    private void UpdateScreen()
    {
        // After a switch to full screen the window size lags behind; the render size is what is drawn.
        Screen.Width = Math.Max(1, Raylib.GetRenderWidth());
        Screen.Height = Math.Max(1, Raylib.GetRenderHeight());
        Screen.FullScreen = Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        input.WindowHeight = Screen.Height;
    }

    private void UpdateFocus()
    {
        bool now = Raylib.IsWindowFocused();
        if (now == focused) return;
        focused = now;
        Runtime.NotifyFocus(now);
        if (player != null) Audio.MasterVolume = now || !player.Toggle(SettingKeys.MuteOnFocusLoss) ? player.Number(SettingKeys.MasterVolume) / 100f : 0f;
        if (now) input.SkipNextDelta();
    }

    /// <summary>
    /// Locks or frees the cursor as the game asks. A freed cursor comes back where it was before it was
    /// locked, unless a button (shown or still hidden) lies there: then at the nearest spot clear of buttons,
    /// so a click meant for the game never lands on a panel that opens under it.
    /// </summary>
    private void SyncCursor()
    {
        if (App.CursorLocked == cursorLocked) return;
        cursorLocked = App.CursorLocked;
        if (cursorLocked)
        {
            pointerBeforeLock = Raylib.GetMousePosition();
            Raylib.DisableCursor();
        }
        else
        {
            Raylib.EnableCursor();
            Vector2 spot = EventSystem.ClearSpotNear(InputMapping.PointerPosition(pointerBeforeLock, Screen.Height));
            Vector2 window = InputMapping.PointerPosition(spot, Screen.Height);
            Raylib.SetMousePosition((int)MathF.Round(window.X), (int)MathF.Round(window.Y));
        }
        input.SkipNextDelta();
    }

    public const string ScreenshotFolder = "screenshots";

    /// <summary>A new file in the data folder's <c>screenshots/</c>, named after the time (a number added when taken twice in a second).</summary>
    public static string ScreenshotPath(string dataFolder, DateTime now)
    {
        string folder = Path.Combine(dataFolder, ScreenshotFolder);
        string stem = "deadwave-" + now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }

    /// <summary>Saves what has been drawn so far this frame (the last batch included) as an image file.</summary>
    private static bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot could not be written to {full}: {e.Message}");
            return false;
        }
        Raylib_cs.Image image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) Log.Info($"Screenshot saved to {full}");
        else Log.Error($"Screenshot could not be written to {full}");
        return ok;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (player != null) player.Changed -= OnSettingChanged;
        if (Input.Source == input) Input.Source = null;
        if (Audio.Output == audio) Audio.Output = new NullAudioOutput();
        engineFrames.Dispose();
        audio?.Dispose();
        scene.Dispose();
        smoothing?.Dispose();
        textures.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
    }
}
