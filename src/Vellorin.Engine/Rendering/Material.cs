using Vellorin.Engine.Backends;

namespace Vellorin.Engine.Rendering;

/// <summary>
/// A colour, an optional texture and named float parameters that our shader reads: "_PulseIntensity",
/// "_PulseFrequency" (Hz) and "_Emission". Other names are kept and can be read back, but do not draw.
/// Renderers share a material unless they take a <see cref="Clone"/>.
/// </summary>
public sealed class Material
{
    public const string PulseIntensity = "_PulseIntensity";
    public const string PulseFrequency = "_PulseFrequency";
    public const string Emission = "_Emission";

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public Material(ColorRgba color, string name = "Material")
    {
        Color = color;
        Name = name;
    }

    public string Name { get; set; }
    public ColorRgba Color { get; set; }
    public TextureHandle Texture { get; set; }
    public bool IsTransparent => Color.A < 255;

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public bool HasFloat(string name) => floats.ContainsKey(name);

    public Material Clone()
    {
        var copy = new Material(Color, Name) { Texture = Texture };
        foreach (var (k, v) in floats) copy.floats[k] = v;
        return copy;
    }

    public MaterialState ToState(double time) =>
        new(Color, GetFloat(PulseIntensity), GetFloat(PulseFrequency), GetFloat(Emission), Texture, time);
}
