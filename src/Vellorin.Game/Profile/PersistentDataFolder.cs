using Vellorin.Engine.Logging;

namespace Vellorin.Game.Profile;

/// <summary>
/// The folder where the game keeps the player's files: "vellorin" in the user's data folder
/// ($XDG_DATA_HOME or ~/.local/share on Linux). The environment variable VELLORIN_DATA_DIR or
/// <see cref="Path"/> moves it elsewhere, for scripted runs and tests.
/// </summary>
public static class PersistentDataFolder
{
    public const string EnvironmentVariable = "VELLORIN_DATA_DIR";

    private static string? _path;

    /// <summary>The folder in use.</summary>
    public static string Path
    {
        get => _path ?? Default;
        set => _path = value;
    }

    /// <summary>Goes back to <see cref="Default"/>.</summary>
    public static void UseDefault() => _path = null;

    public static string Default
    {
        get
        {
            string? fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
            return string.IsNullOrEmpty(fromEnvironment) ? UserFolders.DataFolder() : fromEnvironment;
        }
    }
}
