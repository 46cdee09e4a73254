namespace Vellorin.Game.Profile;

/// <summary>
/// The folder where the game keeps the player's files: "vellorin" in the user's data folder
/// ($XDG_DATA_HOME or ~/.local/share on Linux, %LOCALAPPDATA% on Windows). The environment variable
/// VELLORIN_DATA_DIR or <see cref="Path"/> moves it elsewhere, for scripted runs and tests.
/// </summary>
public static class PersistentDataFolder
{
    public const string EnvironmentVariable = "VELLORIN_DATA_DIR";

    private static string? _path;

    public static string Path
    {
        get => _path ?? Default;
        set => _path = value;
    }

    public static string Default
    {
        get
        {
            string? fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
            if (!string.IsNullOrEmpty(fromEnvironment)) return fromEnvironment;
            string data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(data)) data = AppContext.BaseDirectory;
            return System.IO.Path.Combine(data, "vellorin");
        }
    }
}
