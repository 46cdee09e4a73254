using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Vellorin.Engine.Backends.Raylib;

/// <summary>
/// The real window: resizable, 1280×720 by default, 60 frames per second, edges smoothed by multisampling or by a pass over the 3D picture (see the options). F11 and Alt+Enter
/// toggle full screen. Esc does not close it by itself: that is the game's decision.
/// </summary>
public sealed unsafe class RaylibBackend : IBackend
{
    private readonly RaylibInput input = new();
    private readonly RaylibRenderer renderer;
    private readonly RaylibAudioDevice audio;
    private readonly bool keepLastFrame;
    private Image? lastFrame;
    private bool inFrame;
    private bool disposed;
    private (int Width, int Height) windowedSize = (1280, 720);
    private Vector2? fullscreenResolution;

    public const string NoDisplayMessage = "Cannot open the window (is a display available?)";

    public RaylibBackend(RaylibBackendOptions? options = null)
    {
        options ??= new RaylibBackendOptions();
        var warn = options.Warn ?? DefaultWarn;
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        Rl.SetConfigFlags(flags);
        // Without a display raylib's window set-up crashes the process; say so and let the caller exit cleanly.
        if (!DisplayProbe.IsAvailable()) throw new InvalidOperationException(NoDisplayMessage);
        Rl.InitWindow(options.Width, options.Height, options.Title);
        if (!Rl.IsWindowReady()) throw new InvalidOperationException(NoDisplayMessage);
        Rl.SetWindowMinSize(320, 180);
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetTargetFPS(options.TargetFps);
        keepLastFrame = options.KeepLastFrame;
        renderer = new RaylibRenderer(() => ScreenSize, warn, options.SmoothEdges) { FastLighting = !options.SmoothEdges };
        RendererName = GlInfo.Renderer();
        audio = new RaylibAudioDevice(warn);
    }

    public Vector2 ScreenSize => new(Rl.GetScreenWidth(), Rl.GetScreenHeight());
    public double TimeSeconds => Rl.GetTime();
    public bool CloseRequested => Rl.WindowShouldClose();
    public IInputSource Input => input;
    public IRenderer Renderer => renderer;
    public IAudioDevice Audio => audio;
    public RaylibRenderer RaylibRenderer => renderer;

    public bool BeginFrame()
    {
        if (disposed || !Rl.IsWindowReady()) return false;
        FrameProfile.Mark(FrameProfile.Begin, finish: false);
        input.Capture();
        bool alt = Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt);
        if (alt && input.WasPressed(KeyboardKey.Enter))
        {
            // Alt+Enter is the window's: the screens must not also read an Enter (it would end a turn).
            input.Consume(KeyboardKey.Enter);
            ToggleFullscreen();
        }
        else if (input.WasPressed(KeyboardKey.F11)) ToggleFullscreen();
        audio.Pump();
        Rl.BeginDrawing();
        inFrame = true;
        return true;
    }

    public void EndFrame()
    {
        if (!inFrame) return;
        renderer.EndCanvas();
        FrameProfile.Mark(FrameProfile.Canvas);
        if (keepLastFrame)
        {
            Rlgl.DrawRenderBatchActive();
            if (lastFrame is { } old) Rl.UnloadImage(old);
            lastFrame = Rl.LoadImageFromScreen();
        }
        Rl.EndDrawing();
        FrameProfile.Mark(FrameProfile.Swap, finish: false);
        FrameProfile.EndFrame();
        inFrame = false;
    }

    public bool SaveScreenshot(string path)
    {
        if (disposed) return false;
        string full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        Image image;
        bool owned;
        if (inFrame)
        {
            // Mid-frame: what has been drawn so far.
            Rlgl.DrawRenderBatchActive();
            image = Rl.LoadImageFromScreen();
            owned = true;
        }
        else if (lastFrame is { } kept)
        {
            image = kept;
            owned = false;
        }
        else
        {
            // Best effort: the back buffer usually still holds the presented frame.
            image = Rl.LoadImageFromScreen();
            owned = true;
        }
        try
        {
            return Rl.ExportImage(image, full);
        }
        finally
        {
            if (owned) Rl.UnloadImage(image);
        }
    }

    public void SetTargetFps(int fps) => Rl.SetTargetFPS(fps);

    public void ToggleFullscreen()
    {
        if (!IsFullscreen)
        {
            windowedSize = (Rl.GetScreenWidth(), Rl.GetScreenHeight());
            Rl.ToggleBorderlessWindowed();
            ApplyFullscreenResolution();
        }
        else
        {
            Rl.ToggleBorderlessWindowed();
            Rl.SetWindowSize(windowedSize.Width, windowedSize.Height);
        }
    }

    public bool IsFullscreen => Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public Vector2 DisplaySize
    {
        get
        {
            int monitor = Rl.GetCurrentMonitor();
            return new Vector2(Rl.GetMonitorWidth(monitor), Rl.GetMonitorHeight(monitor));
        }
    }

    public Vector2 FullscreenResolution => fullscreenResolution ?? DisplaySize;

    public void SetFullscreenResolution(int width, int height)
    {
        fullscreenResolution = new Vector2(Math.Max(320, width), Math.Max(180, height));
        if (IsFullscreen) ApplyFullscreenResolution();
    }

    // The borderless full screen always covers the display at the display's own size; shrinking the window
    // there would leave it in a corner rather than scale it up, so the chosen size is only kept for now.
    private void ApplyFullscreenResolution() { }

    public string? RendererName { get; }

    public int QualityLevel => renderer.SmoothEdges ? 1 : 0;

    public void SetQualityLevel(int level)
    {
        renderer.SmoothEdges = level > 0;
        renderer.FastLighting = level <= 0;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (inFrame) EndFrame();
        if (lastFrame is { } image) Rl.UnloadImage(image);
        lastFrame = null;
        FrameProfile.Close();
        renderer.Dispose();
        audio.Dispose();
        input.Dispose();
        Rl.CloseWindow();
    }

    private static void DefaultWarn(string message) => Logging.Log.Warning(message);
}
