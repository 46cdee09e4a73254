using System.Runtime.CompilerServices;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Rendering;

/// <summary>Scene-wide look of one host: the distance fog (the day and night cycle glides it).</summary>
public sealed class RenderSettings
{
    private static readonly ConditionalWeakTable<EngineHost, RenderSettings> settings = new();

    public bool FogEnabled { get; set; }
    public ColorRgba FogColor { get; set; } = new(150, 160, 180);
    /// <summary>Distance from the camera where the fog starts and where it hides everything (world units).</summary>
    public float FogStart { get; set; } = 15f;
    public float FogEnd { get; set; } = 40f;

    public static RenderSettings For(EngineHost host) => settings.GetValue(host, _ => new RenderSettings());

    /// <summary>The settings of the host running on this thread.</summary>
    public static RenderSettings Current => For(EngineHost.Current ?? throw new InvalidOperationException("No engine host is running on this thread."));
}
