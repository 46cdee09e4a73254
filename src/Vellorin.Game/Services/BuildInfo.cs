using System.Reflection;

namespace Vellorin.Game.Services;

/// <summary>The application's version and whether this is a debug build.</summary>
public static class BuildInfo
{
    /// <summary>The product version of the game assembly ("1.0.0"), without the source revision suffix.</summary>
    public static string Version { get; } = ReadVersion();

#if DEBUG
    public const bool IsDebugBuild = true;
#else
    public const bool IsDebugBuild = false;
#endif

    private static string ReadVersion()
    {
        string? informational = typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational)) return typeof(BuildInfo).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? informational : informational[..plus];
    }
}
