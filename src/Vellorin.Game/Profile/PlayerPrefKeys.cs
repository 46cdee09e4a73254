namespace Vellorin.Game.Profile;

/// <summary>The stored settings; each is stored under its name ("PlayerId", "PlayerNickname", ...).</summary>
public enum PlayerPrefKeys
{
    PlayerId = 0,
    PlayerNickname = 1,
    SpeedFactor = 2,
    MusicVolume = 3,
    SFXVolume = 4,

    /// <summary>No longer used: deleted at every start when present.</summary>
    AutoEndTurn = 5,

    HighResolution = 6,
    HighFPS = 7,
    HighQuality = 8,
    Language = 9,
}
