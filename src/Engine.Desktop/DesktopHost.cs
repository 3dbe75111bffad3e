using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Delvehold.Engine.Audio;
using Delvehold.Engine.Compute;
using Delvehold.Engine.Core;
using Delvehold.Engine.Desktop.Audio;
using Delvehold.Engine.Desktop.Graphics;
using Delvehold.Engine.Desktop.Platform;
using Delvehold.Engine.Desktop.Scripting;
using Delvehold.Engine.Input;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Scenes;
using Delvehold.Engine.UI;
using Raylib_cs;

namespace Delvehold.Engine.Desktop;

/// <summary>
/// Owns the window and the frame. Each frame it reads the mouse, touch, keyboard and gamepad (merged with
/// a replayed script, if any) into the world's input, draws every running scene as the world stands (lit
/// opaque geometry, transparent geometry back to front, then the interface), and steps the world by the
/// frame time on a thread of its own while that picture is presented; the next frame draws the result.
/// </summary>
/// <remarks>
/// Losing focus or being minimised pauses the application (<see cref="EngineWorld.NotifyPause"/>) and regaining
/// it resumes. Closing the window, Ctrl+C, SIGTERM or SIGHUP end the loop; <see cref="Close"/> then tells
/// the world it is quitting exactly once, shuts it down and closes the window, so a quit always saves.
/// </remarks>
public sealed class DesktopHost : IDisposable
{
    private const float StickDeadZone = 0.15f;

    /// <summary>The smallest window the interface stays readable in.</summary>
    public const int MinimumWidth = 960;

    public const int MinimumHeight = 540;

    private static readonly (Input.GamepadButton Button, Raylib_cs.GamepadButton Raylib)[] GamepadButtons =
    {
        (Input.GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (Input.GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (Input.GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (Input.GamepadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (Input.GamepadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (Input.GamepadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (Input.GamepadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    };

    private readonly EngineWorld world;
    private readonly DesktopOptions options;
    private readonly ConsoleCancelEventHandler cancelHandler;
    private readonly List<PosixSignalRegistration> signals = new();
    private readonly Stopwatch frameClock = new();
    private readonly Stopwatch partClock = new();
    private GpuResources? resources;
    private SceneRenderer? sceneRenderer;
    private GameFont? font;
    private UiRenderer? uiRenderer;
    private FontTextMeasurer? textMeasurer;
    private RaylibAudioOutput? audio;
    private readonly Action<string> screenshotRequest;
    private readonly Action quitRequest;
    private Camera? projectedCamera;
    private readonly UiDrawList uiDrawList = new();
    private volatile bool quitRequested;
    private bool opened;
    private bool closed;
    private bool quitNotified;
    private bool everFocused;
    private bool finalScreenshotTaken;
    // Every path asked for since the last drawn frame: two lines of a script due in one long frame both get their file.
    private readonly List<string> pendingScreenshots = new();
    private double scriptClock;
    private DisplayAwake? displayAwake;
    private readonly Action<float> step;
    private StepThread? stepThread;
    // The rumble asked for since the last frame: milliseconds, 0 to stop, -1 for none.
    private long pendingRumbleMs = -1;

    public DesktopHost(EngineWorld world, DesktopOptions options)
    {
        this.world = world;
        this.options = options;
        cancelHandler = (_, e) =>
        {
            // Let the loop finish the frame and quit properly instead of dying mid-save.
            e.Cancel = true;
            quitRequested = true;
        };
        // Made once: handing the methods over each frame would make two delegates a frame.
        screenshotRequest = RequestScreenshot;
        quitRequest = RequestQuit;
        step = Step;
        // In the window compute work runs beside the frame, as on a GPU, instead of holding it up.
        world.GetSystem<ComputeQueue>().RunsInBackground = true;
        // A collection in the frame a new scene wakes would add to its longest frame; one frame earlier,
        // when the scene has just been made and nothing of it runs yet, it costs little.
        world.GetSystem<SceneManager>().CollectAfterMaking = true;
    }

    public EngineWorld World => world;

    public DesktopOptions Options => options;

    /// <summary>Input replayed on top of the real devices; set before or while running.</summary>
    public InputScriptPlayer? Script { get; set; }

    /// <summary>
    /// Called every unpaused frame after the devices (and the script) are read, before the world steps:
    /// a built-in player writes its stick, keys and pointer here, through the same input a person uses.
    /// </summary>
    public Action<InputState>? InputDriver { get; set; }

    public int FrameCount { get; private set; }

    public FrameStatistics Statistics { get; } = new();

    /// <summary>Renderers drawn in the last frame, after culling.</summary>
    public int DrawnRenderers => sceneRenderer?.DrawnCount ?? 0;

    /// <summary>The 3D pass, once the window is open.</summary>
    internal SceneRenderer? SceneRenderer => sceneRenderer;

    public bool IsOpen => opened && !closed;

    /// <summary>Opens the window. Throws <see cref="DisplayUnavailableException"/> when there is no display.</summary>
    public void Open()
    {
        if (opened)
        {
            return;
        }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new DisplayUnavailableException("No display: DISPLAY is not set");
        }
        NativeMemoryTuning.Apply();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        if (options.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new DisplayUnavailableException("The window could not be opened (no usable display or OpenGL 3.3 driver)");
        }
        opened = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        // The interface is laid out for 16:9, 16:10 and 4:3 windows down to this size.
        Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        if (options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }
        resources = new GpuResources();
        sceneRenderer = new SceneRenderer(resources);
        font = GameFont.Load(options.FontDirectory ?? Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts"));
        uiRenderer = new UiRenderer(resources, font);
        textMeasurer = new FontTextMeasurer(font);
        // Made now so that the first layout already measures with the real font.
        world.GetSystem<UiSystem>().TextMeasurer = textMeasurer;
        world.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        audio = new RaylibAudioOutput(world.Log);
        audio.Open();
        world.GetSystem<AudioSystem>().Output = audio;
        world.Application.QuitRequested += quitRequest;
        ListenForQuitSignals();
        displayAwake = new DisplayAwake(DisplayAwake.ForThisSystem(out var missing), world.Log, missing);
    }

    /// <summary>Opens the window if needed, runs frames until something asks to quit, and closes.</summary>
    public void Run()
    {
        try
        {
            Open();
            while (RunFrame())
            {
            }
        }
        finally
        {
            Close();
        }
    }

    /// <summary>Runs one frame; false once the host should stop (window closed, quit asked for, frame limit reached).</summary>
    public bool RunFrame()
    {
        if (!IsOpen)
        {
            throw new InvalidOperationException("the window is not open");
        }
        if (quitRequested || Raylib.WindowShouldClose())
        {
            return false;
        }
        frameClock.Restart();
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
        }
        world.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var dt = FrameCount == 0 ? 0f : options.FixedStep ?? Raylib.GetFrameTime();
        scriptClock += dt;
        Script?.Advance(scriptClock, screenshotRequest, quitRequest);
        world.Input.BeginFrame();
        var paused = UpdatePause();
        // Awake while the game asks for it and plays; paused (in the game's menu or out of focus), the desktop decides.
        displayAwake?.Update(world.Application.KeepScreenOn && !paused, GamepadInUse(), Raylib.GetTime());
        if (paused)
        {
            world.Input.ReleaseAll();
        }
        else
        {
            ReadDevices();
            InputDriver?.Invoke(world.Input);
        }

        KeepInterfaceCurrent();
        var stepMs = 0.0;
        if (FrameCount == 0)
        {
            // The first picture shows a world that has stepped once; later steps run beside presenting.
            partClock.Restart();
            Step(0f);
            stepMs = partClock.Elapsed.TotalMilliseconds;
        }

        var last = options.MaxFrames.HasValue && FrameCount + 1 >= options.MaxFrames.Value;
        if (last && options.FinalScreenshotPath != null)
        {
            RequestScreenshot(options.FinalScreenshotPath);
            finalScreenshotTaken = true;
        }
        partClock.Restart();
        DrawPicture();
        var drawMs = partClock.Elapsed.TotalMilliseconds;
        // The picture is all handed over, so the world may change while it is rasterised and shown; the
        // step sees this frame's input and is drawn next frame.
        var stepping = FrameCount > 0;
        if (stepping)
        {
            stepThread ??= new StepThread(step);
            stepThread.Begin(dt);
        }
        partClock.Restart();
        Raylib.EndDrawing();
        drawMs += partClock.Elapsed.TotalMilliseconds;
        if (stepping)
        {
            stepMs = stepThread!.End();
        }
        ApplyRumble();
        FrameCount++;
        Statistics.Add(frameClock.Elapsed.TotalMilliseconds, stepMs, drawMs);
        if (last)
        {
            quitRequested = true;
        }
        return !quitRequested;
    }

    /// <summary>Ends the loop after the current frame (thread-safe: signal handlers call it).</summary>
    public void RequestQuit() => quitRequested = true;

    /// <summary>
    /// A short rumble of the first gamepad, the desktop's stand-in for a phone's vibration; nothing without a
    /// gamepad. The world asks for it while it steps, beside the frame's thread, so the frame's thread
    /// starts it when the step is over.
    /// </summary>
    public void Vibrate(long milliseconds)
    {
        if (milliseconds > 0)
        {
            pendingRumbleMs = milliseconds;
        }
    }

    /// <summary>Stops a rumble of the first gamepad (at the end of the step that asks for it).</summary>
    public void StopVibration() => pendingRumbleMs = 0;

    /// <summary>Plays the last rumble asked for since the previous frame, or stops the rumble.</summary>
    private void ApplyRumble()
    {
        var milliseconds = pendingRumbleMs;
        pendingRumbleMs = -1;
        if (milliseconds < 0 || !IsOpen || !Raylib.IsGamepadAvailable(0))
        {
            return;
        }
        // A stop is no strength for a moment, which replaces whatever rumble still runs.
        var strength = milliseconds > 0 ? 0.5f : 0f;
        var seconds = milliseconds > 0 ? milliseconds / 1000f : 0.01f;
        Raylib.SetGamepadVibration(0, strength, strength, seconds);
    }

    /// <summary>Writes the next drawn frame to a PNG file.</summary>
    public void RequestScreenshot(string path)
    {
        if (!pendingScreenshots.Contains(path))
        {
            pendingScreenshots.Add(path);
        }
    }

    /// <summary>
    /// Tells the world it is quitting (once), shuts it down, frees the GPU resources and closes the window.
    /// A final screenshot that was asked for and not yet taken is drawn first.
    /// </summary>
    public void Close()
    {
        if (closed)
        {
            return;
        }
        closed = true;
        Console.CancelKeyPress -= cancelHandler;
        world.Application.QuitRequested -= quitRequest;
        foreach (var registration in signals)
        {
            registration.Dispose();
        }
        signals.Clear();
        // A frame that failed while its step ran leaves the step running: it ends before anything else.
        stepThread?.Dispose();
        stepThread = null;
        try
        {
            if (opened && options.FinalScreenshotPath != null && !finalScreenshotTaken)
            {
                RequestScreenshot(options.FinalScreenshotPath);
                DrawFrame();
            }
        }
        finally
        {
            if (!quitNotified)
            {
                quitNotified = true;
                world.NotifyQuit();
            }
            world.Shutdown();
            displayAwake?.Dispose();
            displayAwake = null;
            audio?.Dispose();
            if (opened)
            {
                uiDrawList.Clear();
                font?.Dispose();
                sceneRenderer?.Dispose();
                resources?.Dispose();
                Raylib.CloseWindow();
            }
        }
    }

    public void Dispose() => Close();

    private void ListenForQuitSignals()
    {
        Console.CancelKeyPress += cancelHandler;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                signals.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    quitRequested = true;
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform has every signal; the window's close button still works.
            }
        }
    }

    /// <summary>Whether the first gamepad's stick is off centre or a button is down: the person is there.</summary>
    private static bool GamepadInUse()
    {
        if (!Raylib.IsGamepadAvailable(0))
        {
            return false;
        }
        if (MathF.Abs(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX)) > 0.3f || MathF.Abs(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)) > 0.3f)
        {
            return true;
        }
        for (var i = 0; i < GamepadButtons.Length; i++)
        {
            if (Raylib.IsGamepadButtonDown(0, GamepadButtons[i].Raylib))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Pauses on focus loss or minimise, resumes on their end; true while paused.</summary>
    private bool UpdatePause()
    {
        var focused = Raylib.IsWindowFocused();
        everFocused |= focused;
        // A window that was never focused (a virtual display has no window manager) is not "paused".
        var paused = Raylib.IsWindowMinimized() || (everFocused && !focused);
        if (paused != world.IsPaused)
        {
            world.NotifyPause(paused);
        }
        return paused;
    }

    private void ReadDevices()
    {
        var input = world.Input;
        var script = Script;
        var pointer = Raylib.GetMousePosition();
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (Raylib.GetTouchPointCount() > 0)
        {
            pointer = Raylib.GetTouchPosition(0);
            down = true;
        }
        if (script is { HasPointer: true })
        {
            pointer = script.PointerFraction * new Vector2(world.Screen.Width, world.Screen.Height);
            down = script.PointerDown;
        }
        input.SetPointer(pointer, down);
        input.AddScroll(Raylib.GetMouseWheelMove());
        var keys = KeyMap.Pairs;
        for (var i = 0; i < keys.Length; i++)
        {
            var (key, raylibKey) = keys[i];
            input.SetKey(key, Raylib.IsKeyDown(raylibKey) || (script?.IsKeyDown(key) ?? false));
        }
        var connected = Raylib.IsGamepadAvailable(0);
        var stick = Vector2.Zero;
        if (connected)
        {
            // raylib's stick y points down; the engine's points up.
            stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (stick.Length() < StickDeadZone)
            {
                stick = Vector2.Zero;
            }
        }
        if (script is { HasStick: true })
        {
            connected = true;
            stick = script.Stick;
        }
        input.SetGamepad(connected, stick);
        for (var i = 0; i < GamepadButtons.Length; i++)
        {
            var (button, raylibButton) = GamepadButtons[i];
            input.SetGamepadButton(button, Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonDown(0, raylibButton));
        }
    }

    /// <summary>Keeps the interface measuring with our font and projecting world canvases through the main camera.</summary>
    private void KeepInterfaceCurrent()
    {
        if (!world.TryGetSystem<UiSystem>(out var ui))
        {
            return;
        }
        if (ui.TextMeasurer != textMeasurer && textMeasurer != null && ui.TextMeasurer is HeadlessTextMeasurer)
        {
            ui.TextMeasurer = textMeasurer;
        }
        var camera = world.GetSystem<RenderSettings>().MainCamera;
        if (camera != projectedCamera || (camera != null && ui.WorldToScreen == null))
        {
            projectedCamera = camera;
            ui.ProjectThrough(camera);
        }
    }

    private void Step(float dt)
    {
        world.Step(dt);
        audio?.Update();
        // Still beside presenting: what the camera sees is found for the next frame's drawing.
        sceneRenderer?.Prepare(world);
    }

    /// <summary>Draws a whole frame and presents it.</summary>
    private void DrawFrame()
    {
        DrawPicture();
        Raylib.EndDrawing();
    }

    /// <summary>Draws the world as it stands, with the screenshots asked for, and leaves it to be presented.</summary>
    private void DrawPicture()
    {
        Raylib.BeginDrawing();
        sceneRenderer!.Draw(world);
        KeepInterfaceCurrent();
        if (world.TryGetSystem<UiSystem>(out var ui))
        {
            ui.BuildDrawList(uiDrawList);
            uiRenderer!.Draw(uiDrawList);
        }
        if (pendingScreenshots.Count > 0)
        {
            SaveScreenshots();
        }
    }

    private void SaveScreenshots()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            for (var i = 0; i < pendingScreenshots.Count; i++)
            {
                SaveScreenshot(image, pendingScreenshots[i]);
            }
        }
        finally
        {
            pendingScreenshots.Clear();
            Raylib.UnloadImage(image);
        }
    }

    private void SaveScreenshot(Raylib_cs.Image image, string path)
    {
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }
            if (!Raylib.ExportImage(image, path))
            {
                world.Log.Error($"could not write the screenshot {path}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // One unwritable path must not cost the others their file, nor end the game.
            world.Log.Error($"could not write the screenshot {path}: {e.Message}");
        }
    }
}
