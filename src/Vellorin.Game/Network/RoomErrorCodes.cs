namespace Vellorin.Game.Network;

/// <summary>Codes handed to the failure callbacks of room creation and joining.</summary>
public static class RoomErrorCodes
{
    public const int GameDoesNotExist = 32758;
    public const int GameFull = 32765;
    public const int GameClosed = 32764;
    public const int GameIdAlreadyExists = 32766;
    public const int NoRandomMatchFound = 32760;
    public const int NotConnected = 32700;
    public const int AlreadyInRoom = 32701;
    /// <summary>Too many failed joins by name: the server holds this device back for a while.</summary>
    public const int TooManyAttempts = 32702;
}
