using System.Numerics;

namespace Vellorin.Engine.Backends.Headless;

/// <summary>
/// Draws nothing and counts what it was asked to draw, so tests can check that a widget or a figure was
/// drawn. Text is measured with a fixed advance per character (0.5 × font size, line height = font size).
/// </summary>
public sealed class HeadlessRenderer : IRenderer
{
    private int _nextTexture = 1;
    private int _clipDepth;

    public int ClearCalls { get; private set; }
    public int MeshCalls { get; private set; }
    public int ParticleCalls { get; private set; }
    public int RectCalls { get; private set; }
    public int OutlineCalls { get; private set; }
    public int TextureCalls { get; private set; }
    public int TextCalls { get; private set; }
    public int Passes3D { get; private set; }
    public int CanvasPasses { get; private set; }
    public int MaxClipDepth { get; private set; }

    /// <summary>When set, the texts drawn this frame are kept (off by default to keep frames allocation-free).</summary>
    public bool RecordTexts { get; set; }
    public List<(string Text, Vector2 Position, float FontSize)> Texts { get; } = new();

    /// <summary>When set, the meshes drawn this frame are kept in drawing order with their colour.</summary>
    public bool RecordMeshes { get; set; }
    public List<(MeshData Mesh, ColorRgba Color)> DrawnMeshes { get; } = new();

    internal void BeginFrame()
    {
        ClearCalls = MeshCalls = ParticleCalls = RectCalls = OutlineCalls = TextureCalls = TextCalls = 0;
        Passes3D = CanvasPasses = 0;
        if (RecordTexts) Texts.Clear();
        if (RecordMeshes) DrawnMeshes.Clear();
    }

    public void Clear(ColorRgba color) => ClearCalls++;
    public void Begin3D(in CameraState camera, in LightingState lighting) => Passes3D++;
    public void DrawMesh(MeshData mesh, in MaterialState material, in Matrix4x4 world)
    {
        MeshCalls++;
        if (RecordMeshes) DrawnMeshes.Add((mesh, material.Color));
    }
    public void DrawParticles(ReadOnlySpan<ParticleState> particles) => ParticleCalls++;
    public void End3D() { }
    public void BeginCanvas(Vector2 logicalSize) => CanvasPasses++;
    public void DrawRect(in RectF rect, ColorRgba color, float cornerRadius = 0f) => RectCalls++;
    public void DrawRectOutline(in RectF rect, ColorRgba color, float thickness, float cornerRadius = 0f) => OutlineCalls++;
    public void DrawTexture(TextureHandle texture, in RectF rect, ColorRgba tint) => TextureCalls++;

    public void DrawText(string text, Vector2 position, float fontSize, ColorRgba color)
    {
        TextCalls++;
        if (RecordTexts) Texts.Add((text, position, fontSize));
    }

    public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);

    public void PushClip(in RectF rect)
    {
        _clipDepth++;
        MaxClipDepth = Math.Max(MaxClipDepth, _clipDepth);
    }

    public void PopClip()
    {
        if (_clipDepth == 0) throw new InvalidOperationException("PopClip without PushClip.");
        _clipDepth--;
    }

    public void EndCanvas()
    {
        if (_clipDepth != 0) throw new InvalidOperationException("The canvas ended with clip rectangles still pushed.");
    }

    public TextureHandle RenderToTexture(int width, int height, Action<IRenderer> draw3D)
    {
        draw3D(this);
        return new TextureHandle(_nextTexture++);
    }
}
