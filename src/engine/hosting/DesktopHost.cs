using System.Numerics;
using Raylib_cs;
using Riftball.Engine.Rendering;

namespace Riftball.Engine.Hosting;

/// <summary>
/// Runs the game in a resizable window: portrait 9:16 by default, scaled to the monitor and
/// letterboxed (the game view is drawn straight into its letterboxed place in real pixels, so
/// text and edges stay sharp at every size); F11 toggles borderless fullscreen. Frames run at the
/// display rate (or <c>time.targetFrameRate</c>), physics at its fixed rate inside
/// <see cref="Runtime.Frame"/>. Focus loss and return reach the game as pause and resume; closing
/// the window as quit. The audio device is the audio system's business, not the host's.
/// </summary>
public sealed class DesktopHost
{
    public string title = "Riftball";
    /// <summary>Window size before fitting to the monitor.</summary>
    public int defaultWidth = 540;
    public int defaultHeight = 960;
    /// <summary>Width / height of the game view; 0 lets the view fill the window.</summary>
    public float aspect = 9f / 16f;
    /// <summary>Part of the monitor's height the window takes at start.</summary>
    public float monitorHeightShare = 0.85f;
    /// <summary>Called before every frame, after the input was read (the autoplayer steers here).</summary>
    public Action<Runtime>? beforeFrame;
    /// <summary>Writes the session as it runs (<c>--record</c>).</summary>
    public Input.InputRecorder? recorder;
    /// <summary>Plays a recorded session in the window (<c>--replay</c>); the run stops where the recording ends.</summary>
    public Input.InputReplay? replay;
    /// <summary>
    /// Called once the window is open and <c>runtime.screenWidth/screenHeight</c> hold the real
    /// game-view size, before the first frame: load the start scene here so cameras fit the real view.
    /// </summary>
    public Action<Runtime>? windowOpened;
    /// <summary>
    /// Called as soon as the window exists, before the host touches the runtime: a launcher that
    /// prepares the runtime on another thread while the window opens waits for it here. False
    /// closes the window and <see cref="Run"/> returns 2 (the launcher has said why).
    /// </summary>
    public Func<bool>? runtimeReady;
    /// <summary>Frame-rate cap that overrides the game's own (0 = uncapped, no vertical sync); null leaves it to the game.</summary>
    public int? frameRateOverride;

    /// <summary>Pictures of the window's icon, one per size; the window manager picks the one that fits.</summary>
    public IReadOnlyList<PixelImage>? icons;

    /// <summary>
    /// When above 0, every frame advances the game by exactly this many seconds whatever the display
    /// took (a replay of a headless run then plays the same frames); the frame rate still paces it.
    /// </summary>
    public float fixedFrameSeconds;

    /// <summary>
    /// Asked after every frame; a different runtime returned takes over the window from the next
    /// frame on (the old one's graphics are freed, <see cref="windowOpened"/> runs for the new one).
    /// Tools that play one short run after another use it.
    /// </summary>
    public Func<Runtime, Runtime?>? nextRuntime;

    /// <summary>The view's shape now: <see cref="aspect"/>, or what the game asks through <see cref="DisplaySettings.viewAspect"/>.</summary>
    private float _viewAspect;

    /// <summary>Frames run by the last <see cref="Run"/>.</summary>
    public long framesRun { get; private set; }

    private static readonly KeyboardKey[] Keys = Enum.GetValues<KeyboardKey>().Where(k => k != KeyboardKey.Null).Distinct().ToArray();

    /// <summary>
    /// Whether a window can be opened here. raylib kills the process when it cannot reach a
    /// display, so this is asked first; <paramref name="reason"/> says what is missing.
    /// </summary>
    public static bool CanOpenWindow(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        string? x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(x11))
        {
            if (LocalX11SocketMissing(x11, out string socket))
            {
                reason = $"no X server answers on DISPLAY={x11} ({socket} does not exist); start one, or run with --headless";
                return false;
            }
            return true;
        }
        if (!string.IsNullOrEmpty(wayland))
        {
            // GLFW in this raylib build speaks X11; under Wayland it needs XWayland, which sets DISPLAY.
            reason = $"WAYLAND_DISPLAY={wayland} is set but DISPLAY is not: the window needs X11 (XWayland); run with --headless or under xvfb-run";
            return false;
        }
        reason = "no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); run with --headless, or under xvfb-run";
        return false;
    }

    private static bool LocalX11SocketMissing(string display, out string socket)
    {
        socket = "";
        // ":N" or ":N.S" is a local server listening on /tmp/.X11-unix/XN; other forms go over the network.
        if (!display.StartsWith(':')) return false;
        string number = display[1..].Split('.')[0];
        if (number.Length == 0 || !number.All(char.IsAsciiDigit)) return false;
        socket = "/tmp/.X11-unix/X" + number;
        return !File.Exists(socket) && !Directory.Exists(socket);
    }

    /// <summary>
    /// Opens the window and runs until it is closed, the game quits or <paramref name="maxFrames"/>
    /// ran (0 = no limit). With <paramref name="screenshotPath"/> the last drawn frame is written
    /// there as a PNG. Returns the exit code: 0, or 2 when no window can be opened (said in one line on standard error).
    /// </summary>
    public int Run(Runtime runtime, long maxFrames, string? screenshotPath) => Run(() => runtime, maxFrames, screenshotPath);

    /// <summary>
    /// As <see cref="Run(Runtime, long, string?)"/>, for a launcher that makes the runtime on another
    /// thread while the window opens: <paramref name="runtimeOnceOpen"/> is asked (on this thread)
    /// once the window exists, before anything touches the runtime; null closes the window and
    /// returns 2 (the launcher has said why). <see cref="icons"/> may be set until then.
    /// </summary>
    public int Run(Func<Runtime?> runtimeOnceOpen, long maxFrames, string? screenshotPath)
    {
        if (!CanOpenWindow(out string reason))
        {
            Console.Error.WriteLine($"riftball: cannot open a window: {reason}");
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Uncapped frames (for measuring) must not wait for the display either.
        Raylib.SetConfigFlags(frameRateOverride == 0 ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(defaultWidth, defaultHeight, title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("riftball: cannot open a window: the graphics system refused to create one (is an OpenGL 3.3 driver installed?)");
            return 2;
        }

        int code = 0;
        Runtime? runtime = null;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game, not to closing the window
            _viewAspect = aspect;
            FitToMonitor();
            Raylib.SetWindowMinSize(180, 320);
            if (runtimeReady != null && !runtimeReady()) return 2;
            runtime = runtimeOnceOpen();
            if (runtime == null) return 2;
            if (icons is { Count: > 0 }) SetIcons(icons);
            // The game's own view shape (its options) is known only now.
            if (runtime.display.viewAspect > 0 && runtime.display.viewAspect != _viewAspect)
            {
                _viewAspect = runtime.display.viewAspect;
                FitToMonitor();
            }
            runtime.render.AttachWindow();
            var layout = UpdateLayout(runtime, default, force: true);
            windowOpened?.Invoke(runtime);
            int appliedRate = frameRateOverride ?? runtime.time.targetFrameRate;
            ApplyFrameRate(appliedRate, frameRateOverride != null);
            var stats = runtime.stats;
            var display = runtime.display;
            bool appliedFullscreen = false, appliedVsync = true;
            bool focused = Raylib.IsWindowFocused();
            framesRun = 0;

            while (!runtime.quitRequested && (maxFrames <= 0 || framesRun < maxFrames))
            {
                if (Raylib.WindowShouldClose()) break;
                if (Raylib.IsKeyPressed(KeyboardKey.F11))
                {
                    display.borderlessFullscreen = !display.borderlessFullscreen;
                    display.fullscreenToggledByKey?.Invoke(display);
                }
                if (display.borderlessFullscreen != appliedFullscreen)
                {
                    appliedFullscreen = display.borderlessFullscreen;
                    Raylib.ToggleBorderlessWindowed();
                }
                if (display.verticalSync != appliedVsync)
                {
                    appliedVsync = display.verticalSync;
                    if (appliedVsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
                    else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                }
                float wantedAspect = display.viewAspect > 0 ? display.viewAspect : aspect;
                if (wantedAspect != _viewAspect)
                {
                    _viewAspect = wantedAspect;
                    if (!appliedFullscreen) FitToMonitor();
                    layout = UpdateLayout(runtime, layout, force: true);
                }
                layout = UpdateLayout(runtime, layout, force: false);
                if (frameRateOverride == null && runtime.time.targetFrameRate != appliedRate)
                {
                    appliedRate = runtime.time.targetFrameRate;
                    ApplyFrameRate(appliedRate, false);
                }

                stats.BeginFrame();
                var input = runtime.input;
                input.BeginFrame();
                float dt = fixedFrameSeconds > 0f ? fixedFrameSeconds : framesRun == 0 ? 1f / 60f : Raylib.GetFrameTime();
                if (replay != null)
                {
                    // The recording's input, view size, focus and frame lengths, whatever the window does.
                    if (!replay.Apply(runtime, out dt)) break;
                }
                else
                {
                    bool nowFocused = Raylib.IsWindowFocused();
                    if (nowFocused != focused)
                    {
                        focused = nowFocused;
                        runtime.NotifyPause(!focused);
                    }
                    ReadInput(input, layout);
                }
                beforeFrame?.Invoke(runtime);

                // The frame draws straight into the window (its letterboxed part), so the update
                // runs between the window's begin and end of drawing.
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                recorder?.Frame(runtime, dt, focused);
                runtime.Frame(dt);
                recorder?.AfterFrame(runtime);
                replay?.AfterFrame(runtime);
                framesRun++;
                stats.EndUpdate();

                if (runtime.render.drawsScaledView) DrawScaledView(runtime, layout);
                if (display.showFrameRate) Raylib.DrawFPS(layout.x + 10, layout.y + layout.height - 30);
                Raylib.EndDrawing();
                stats.EndFrame();

                if (nextRuntime?.Invoke(runtime) is { } next && next != runtime)
                {
                    runtime.NotifyQuit();
                    runtime.render.Shutdown();
                    runtime = next;
                    runtime.render.AttachWindow();
                    layout = UpdateLayout(runtime, default, force: true);
                    windowOpened?.Invoke(runtime);
                }
            }

            if (screenshotPath != null && !WriteScreenshot(runtime, screenshotPath)) code = 1;
            recorder?.End(runtime);
            replay?.End(runtime);
            runtime.NotifyQuit();
        }
        finally
        {
            runtime?.render.Shutdown();
            Raylib.CloseWindow();
        }
        return code;
    }

    /// <summary>A view of another size than its place (a replay recorded at another size) was drawn into a texture: scale it in.</summary>
    private static void DrawScaledView(Runtime runtime, WindowLayout layout)
    {
        var tex = runtime.render.scaledViewTexture;
        // Render targets hold rows bottom-first: a negative source height shows them upright.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height),
            new Rectangle(layout.x, layout.y, layout.width, layout.height), Vector2.Zero, 0, Raylib_cs.Color.White);
    }

    private void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mh = Raylib.GetMonitorHeight(monitor), mw = Raylib.GetMonitorWidth(monitor);
        if (mh <= 0 || mw <= 0) return;
        int h = (int)(mh * monitorHeightShare);
        float shape = _viewAspect > 0 ? _viewAspect : (float)defaultWidth / defaultHeight;
        int w = (int)MathF.Round(h * shape);
        if (w > mw * 0.95f) { w = (int)(mw * 0.95f); h = (int)MathF.Round(w / shape); }
        Raylib.SetWindowSize(w, h);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
    }

    private static void ApplyFrameRate(int target, bool exact)
    {
        // Above 0 a cap, 0 no cap at all, below 0 the display's own rate.
        if (target >= 0 || exact) { Raylib.SetTargetFPS(Math.Max(0, target)); return; }
        int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(rate > 0 ? rate : 60);
    }

    private WindowLayout UpdateLayout(Runtime runtime, WindowLayout current, bool force)
    {
        // A minimised window has no size worth telling the game about: keep the last one.
        if (!force && (Raylib.IsWindowMinimized() || Raylib.GetRenderWidth() <= 0 || Raylib.GetRenderHeight() <= 0)) return current;
        // Fullscreen on some displays changes only the render size, so that is what we follow.
        int windowWidth = Raylib.GetRenderWidth(), windowHeight = Raylib.GetRenderHeight();
        var next = WindowLayout.Fit(windowWidth, windowHeight, _viewAspect);
        if (!force && next == current) return current;
        runtime.render.SetGameViewSize(next.width, next.height);
        runtime.render.PlaceGameView(next.x, next.y, next.width, next.height, windowWidth, windowHeight);
        return next;
    }

    /// <summary>Keys pressed since the last frame by key code, from raylib's queue of presses (reused, never reallocated).</summary>
    private readonly bool[] TappedKeys = new bool[512];

    /// <summary>Keys whose system repeat matters while held: editing text and nudging.</summary>
    private static readonly KeyboardKey[] RepeatingKeys =
    [
        KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down,
        KeyboardKey.Z, KeyboardKey.Y,
    ];

    private static readonly GamepadButton[] PadButtons =
    [
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight,
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.MiddleLeft, GamepadButton.MiddleRight,
    ];

    private void ReadInput(Input.InputState input, WindowLayout layout)
    {
        // A tap shorter than a frame is down and up again before we look: the queue of presses still
        // holds it (the key state alone has already forgotten it), so it counts as held for this frame.
        for (var tapped = Raylib.GetKeyPressed(); tapped != 0; tapped = Raylib.GetKeyPressed())
            if (tapped > 0 && tapped < TappedKeys.Length) TappedKeys[tapped] = true;
        foreach (var key in Keys)
        {
            int code = (int)key;
            bool tap = code > 0 && code < TappedKeys.Length && TappedKeys[code];
            if (tap) TappedKeys[code] = false;
            input.SetKey(key, Raylib.IsKeyDown(key) || Raylib.IsKeyPressed(key) || tap);
        }

        // The mouse acts as a finger: its position in game-view pixels, the left button as contact.
        var mouse = Raylib.GetMousePosition();
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        if (sw > 0 && sh > 0) mouse *= new Vector2((float)Raylib.GetRenderWidth() / sw, (float)Raylib.GetRenderHeight() / sh);
        // raylib keeps no queue of mouse presses: a click shorter than one poll is not seen (keys have one, above).
        input.SetPointer(layout.ToView(mouse), Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(MouseButton.Right, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(MouseButton.Middle, Raylib.IsMouseButtonDown(MouseButton.Middle));
        input.wheel = Raylib.GetMouseWheelMove();
        foreach (var key in RepeatingKeys) if (Raylib.IsKeyPressedRepeat(key)) input.RepeatKey(key);
        // Typed text arrives as code points, already through the keyboard layout.
        for (int code = Raylib.GetCharPressed(); code > 0; code = Raylib.GetCharPressed())
        {
            if (code <= 0xFFFF) input.TypeCharacter((char)code);
            else foreach (char c in char.ConvertFromUtf32(code)) input.TypeCharacter(c);
        }

        if (Raylib.IsGamepadAvailable(0))
        {
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            // The pad's cross steers too, for pads without a stick.
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft)) stick.X = -1;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight)) stick.X = 1;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp)) stick.Y = 1;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown)) stick.Y = -1;
            input.gamepadStick = stick;
            foreach (var button in PadButtons) input.SetGamepadButton(button, Raylib.IsGamepadButtonDown(0, button));
        }
        else
        {
            input.gamepadStick = Vector2.Zero;
            foreach (var button in PadButtons) input.SetGamepadButton(button, false);
        }
    }

    private static bool WriteScreenshot(Runtime runtime, string path)
    {
        // The last frame is on screen and no longer in the back buffer: it is drawn once more to be read.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var image = runtime.RedrawGameView();
        Raylib.EndDrawing();
        if (image == null)
        {
            runtime.log.Error($"no frame was drawn, so there is no screenshot for {path}");
            return false;
        }
        try
        {
            PngWriter.Write(path, image);
            runtime.log.Info($"screenshot written to {path} ({image.width}x{image.height})");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            runtime.log.Error($"could not write the screenshot {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Hands the icon pictures to the window system, which copies them before this returns.</summary>
    private static unsafe void SetIcons(IReadOnlyList<PixelImage> pictures)
    {
        var handles = new System.Runtime.InteropServices.GCHandle[pictures.Count];
        var images = new Image[pictures.Count];
        try
        {
            for (int i = 0; i < pictures.Count; i++)
            {
                handles[i] = System.Runtime.InteropServices.GCHandle.Alloc(pictures[i].rgba, System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = pictures[i].width,
                    Height = pictures[i].height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var h in handles) if (h.IsAllocated) h.Free();
        }
    }
}
