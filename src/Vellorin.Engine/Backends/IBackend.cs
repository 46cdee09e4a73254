using System.Numerics;

namespace Vellorin.Engine.Backends;

/// <summary>
/// What the runtime needs from the platform: a clock, input, drawing and sound. The Raylib backend opens
/// a real window; the headless backend draws nothing and is driven by a manual clock and scripted input.
/// Everything above this interface is plain C# and runs the same under both.
/// </summary>
public interface IBackend : IDisposable
{
    /// <summary>Size of the drawable area in pixels (the window's client area; 1280×720 headless).</summary>
    Vector2 ScreenSize { get; }

    /// <summary>Seconds since the backend started; the frame clock reads it once per frame.</summary>
    double TimeSeconds { get; }

    /// <summary>True once the user asked to close the window (close button; Esc is the game's decision).</summary>
    bool CloseRequested { get; }

    IInputSource Input { get; }
    IRenderer Renderer { get; }
    IAudioDevice Audio { get; }

    /// <summary>Starts a frame: polls window events and input. Returns false when the backend cannot go on.</summary>
    bool BeginFrame();

    /// <summary>Presents the frame (swaps buffers, waits for the frame-rate target).</summary>
    void EndFrame();

    /// <summary>Writes the last presented frame as a PNG file. Returns false where there is nothing to save.</summary>
    bool SaveScreenshot(string path);

    void SetTargetFps(int fps);
    void ToggleFullscreen();

    /// <summary>Whether the picture fills the whole display.</summary>
    bool IsFullscreen { get; }

    /// <summary>Switches full screen on or off (nothing when it already is as asked).</summary>
    void SetFullscreen(bool on)
    {
        if (IsFullscreen != on) ToggleFullscreen();
    }

    /// <summary>Pixel size of the display the window is on (the screen size where there is no display).</summary>
    Vector2 DisplaySize => ScreenSize;

    /// <summary>Size in pixels the picture is drawn at while in full screen.</summary>
    Vector2 FullscreenResolution { get; }

    /// <summary>Sets the size the picture is drawn at in full screen; a window keeps the size its player gave it.</summary>
    void SetFullscreenResolution(int width, int height);

    /// <summary>0 = low (3D edges left rough), 1 = high (3D edges smoothed).</summary>
    int QualityLevel { get; }

    void SetQualityLevel(int level);

    /// <summary>The GL renderer's name (GL_RENDERER), "" when it cannot be read, null where nothing is drawn.</summary>
    string? RendererName => null;
}

/// <summary>Raw input of one frame in screen pixels; the runtime maps it to the logical canvas.</summary>
public interface IInputSource
{
    Vector2 PointerPosition { get; }
    bool IsPointerDown(PointerButton button);
    float WheelDelta { get; }
    bool IsKeyDown(Key key);
    bool WasKeyPressed(Key key);
    /// <summary>Characters typed this frame, in order (for text fields).</summary>
    IReadOnlyList<char> TypedCharacters { get; }
}

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

public enum Key
{
    None = 0, Escape, Enter, Space, Tab, Backspace, Delete, Left, Right, Up, Down, Home, End,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, F11,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
}

/// <summary>
/// Immediate drawing, called by the runtime once per frame: first the 3D pass of every camera, then the
/// interface pass in logical canvas units (1280×720, scaled and letterboxed by the backend).
/// Resources (meshes, textures, fonts, shaders) are created lazily by the backend from our plain descriptions.
/// </summary>
public interface IRenderer
{
    void Clear(ColorRgba color);

    void Begin3D(in CameraState camera, in LightingState lighting);
    /// <summary>Draws a mesh; <paramref name="world"/> is local-to-world in System.Numerics' row-vector form (Transform.WorldMatrix).</summary>
    void DrawMesh(MeshData mesh, in MaterialState material, in Matrix4x4 world);
    void DrawParticles(ReadOnlySpan<ParticleState> particles);
    /// <summary>Particles with a choice of blending: additive for fire and sparks, alpha for smoke and clouds.</summary>
    void DrawParticles(ReadOnlySpan<ParticleState> particles, ParticleBlend blend) => DrawParticles(particles);
    void End3D();

    void BeginCanvas(Vector2 logicalSize);
    void DrawRect(in RectF rect, ColorRgba color, float cornerRadius = 0f);
    void DrawRectOutline(in RectF rect, ColorRgba color, float thickness, float cornerRadius = 0f);
    void DrawTexture(TextureHandle texture, in RectF rect, ColorRgba tint);
    void DrawText(string text, Vector2 position, float fontSize, ColorRgba color);
    Vector2 MeasureText(string text, float fontSize);
    void PushClip(in RectF rect);
    void PopClip();
    void EndCanvas();

    /// <summary>Render-to-texture (portraits from figures): draws the 3D callback into an offscreen texture.</summary>
    TextureHandle RenderToTexture(int width, int height, Action<IRenderer> draw3D);

    /// <summary>Frees a texture made by <see cref="RenderToTexture"/>; unknown handles are ignored.</summary>
    void ReleaseTexture(TextureHandle texture) { }
}

public interface IAudioDevice
{
    /// <summary>False when the machine has no sound device; everything then plays silently.</summary>
    bool IsAvailable { get; }
    /// <summary>Seconds of audio played since the device started: the clock scheduled sounds use.</summary>
    double AudioTimeSeconds { get; }
    int SampleRate { get; }
    /// <summary>Called by the audio thread or per frame to pull mixed samples (mono float, −1 to 1).</summary>
    void SetMixCallback(Action<Span<float>>? fill);
}

public readonly record struct ColorRgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly ColorRgba White = new(255, 255, 255);
    public static readonly ColorRgba Black = new(0, 0, 0);
    public static readonly ColorRgba Transparent = new(0, 0, 0, 0);
    public ColorRgba WithAlpha(float alpha) => this with { A = (byte)Math.Clamp(alpha * A, 0f, 255f) };
}

public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}

public readonly record struct CameraState(Vector3 Position, Vector3 Target, Vector3 Up, float FieldOfViewDegrees, ColorRgba Background);

/// <summary>The sun, the ambient fill and the distance fog (none while <see cref="FogEnd"/> ≤ <see cref="FogStart"/>).</summary>
public readonly record struct LightingState(Vector3 SunDirection, ColorRgba SunColor, float SunIntensity, ColorRgba Ambient, float AmbientIntensity,
    ColorRgba FogColor = default, float FogStart = 0f, float FogEnd = 0f);

public enum ParticleBlend { Additive, Alpha }

/// <summary>A material as plain data: a colour and named float parameters such as "_PulseIntensity".</summary>
public readonly record struct MaterialState(ColorRgba Color, float PulseIntensity, float PulseFrequency, float Emission, TextureHandle Texture, double Time, bool LitAtVertices = false);

public readonly record struct ParticleState(Vector3 Position, float Size, ColorRgba Color);

/// <summary>Opaque handle of a texture the backend owns (0 = none).</summary>
public readonly record struct TextureHandle(int Id)
{
    public static readonly TextureHandle None = new(0);
    public bool IsNone => Id == 0;
}

/// <summary>
/// A mesh as plain arrays. The backend uploads it the first time it is drawn and keeps it for the
/// object's life; change <see cref="Version"/> after editing the arrays to upload again.
/// </summary>
public sealed class MeshData
{
    public required Vector3[] Vertices { get; init; }
    public required Vector3[] Normals { get; init; }
    public Vector2[]? TexCoords { get; init; }
    public ColorRgba[]? Colors { get; init; }
    public required ushort[] Indices { get; init; }
    public int Version { get; set; }
    /// <summary>Local bounds, for colliders and culling.</summary>
    public Vector3 BoundsMin { get; init; }
    public Vector3 BoundsMax { get; init; }
}
