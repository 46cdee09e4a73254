using System.Numerics;

namespace Vellorin.Engine.Backends.Headless;

/// <summary>
/// A backend without a window: a manual clock, scripted input, a renderer that only counts calls and a
/// silent audio device. Tests and the headless game run whole scenes frame by frame with it.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly HeadlessInput _input = new();
    private double _time;

    public HeadlessBackend(int width = 1280, int height = 720)
    {
        ScreenSize = new Vector2(width, height);
    }

    public Vector2 ScreenSize { get; set; }
    public double TimeSeconds => _time;
    public bool CloseRequested { get; set; }
    public HeadlessInput ScriptedInput => _input;
    public IInputSource Input => _input;
    public HeadlessRenderer CountingRenderer { get; } = new();
    public IRenderer Renderer => CountingRenderer;
    public IAudioDevice Audio { get; } = new SilentAudioDevice();
    public int FramesPresented { get; private set; }
    public int TargetFps { get; private set; } = 60;
    public bool Fullscreen { get; private set; }
    public bool IsFullscreen => Fullscreen;
    public Vector2 FullscreenResolution { get; private set; } = new(1920, 1080);
    /// <summary>Pretend display; tests set it to try other screens.</summary>
    public Vector2 DisplaySize { get; set; } = new(1920, 1080);
    public int QualityLevel { get; private set; } = 1;
    /// <summary>The renderer name it claims (null: none, as nothing is drawn); tests name real ones.</summary>
    public string? RendererName { get; set; }
    /// <summary>How many times the full-screen resolution was set (a change costs a mode switch).</summary>
    public int ResolutionChanges { get; private set; }

    /// <summary>Seconds <see cref="BeginFrame"/> moves the clock on by itself (0: only <see cref="Advance"/> moves it).</summary>
    public double AutoAdvanceSeconds { get; set; }

    /// <summary>Moves the manual clock forward.</summary>
    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "The clock only goes forward.");
        _time += seconds;
    }

    public bool BeginFrame()
    {
        _time += AutoAdvanceSeconds;
        _input.BeginFrame();
        CountingRenderer.BeginFrame();
        return true;
    }

    public void EndFrame() => FramesPresented++;

    /// <summary>Nothing was drawn, so there is no picture to save.</summary>
    public bool SaveScreenshot(string path) => false;

    public void SetTargetFps(int fps) => TargetFps = fps;
    public void ToggleFullscreen() => Fullscreen = !Fullscreen;

    public void SetFullscreenResolution(int width, int height)
    {
        FullscreenResolution = new Vector2(width, height);
        ResolutionChanges++;
    }

    public void SetQualityLevel(int level) => QualityLevel = Math.Clamp(level, 0, 1);
    public void Dispose() { }
}
