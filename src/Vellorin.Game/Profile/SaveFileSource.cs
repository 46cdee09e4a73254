namespace Vellorin.Game.Profile;

/// <summary>Where a loaded profile came from.</summary>
public enum SaveFileSource
{
    None,
    File,
    Backup,
    NewProfile,
}
