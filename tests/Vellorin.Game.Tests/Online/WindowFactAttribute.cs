namespace Vellorin.Game.Tests.Online;

/// <summary>A test whose game processes open real windows: skipped, with the reason, when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
            Skip = "No DISPLAY: the game processes open windows (run under xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet test).";
    }
}
