/*
 * Works out the config and data paths from an environment variable, then the home folder, then a
 * system folder, without creating them.
 */
namespace Vellorin.Engine.Logging;

/// <summary>The per-user folders of the XDG convention (config for settings, data for logs and saves).</summary>
public static class UserFolders
{
    public static string ConfigFolder() => Resolve("XDG_CONFIG_HOME", Environment.SpecialFolder.ApplicationData, ".config");
    public static string DataFolder() => Resolve("XDG_DATA_HOME", Environment.SpecialFolder.LocalApplicationData, Path.Combine(".local", "share"));

    private static string Resolve(string variable, Environment.SpecialFolder fallback, string homeRelative)
    {
        var xdg = Environment.GetEnvironmentVariable(variable);
        // A relative value is ignored: XDG_DATA_HOME=/srv/d gives /srv/d/vellorin, but plain d
        // falls through to .local/share/vellorin under the home folder on Linux.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "vellorin");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home) && !OperatingSystem.IsWindows()) return Path.Combine(home, homeRelative, "vellorin");
        return Path.Combine(Environment.GetFolderPath(fallback), "vellorin");
    }
}
