namespace Vellorin.Engine.Backends.Raylib;

/// <summary>How the window opens. <see cref="KeepLastFrame"/> copies every presented frame so a screenshot can be saved after it.</summary>
public sealed record RaylibBackendOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = EngineInfo.WindowTitle;
    public int TargetFps { get; init; } = 60;
    public bool Msaa { get; init; } = true;
    /// <summary>Smooths the edges of the 3D picture with a full-screen pass; cheaper than <see cref="Msaa"/> without a GPU.</summary>
    public bool SmoothEdges { get; init; }
    public bool KeepLastFrame { get; init; }
    /// <summary>Where the single "no sound device" or font warning goes (the engine log by default).</summary>
    public Action<string>? Warn { get; init; }
}
