namespace Vellorin.Engine;

/// <summary>Marker for the engine assembly.</summary>
public static class EngineInfo
{
    public const string WindowTitle = "Vellorin";
}
