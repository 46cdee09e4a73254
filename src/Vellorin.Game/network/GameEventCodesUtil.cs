namespace Vellorin.Game.Network;

public static class GameEventCodesUtil
{
    /// <summary>The byte taken as a code, without a range check.</summary>
    public static GameEventCodes Parse(byte rawEventCode) => (GameEventCodes)rawEventCode;

    /// <summary>Authoritative events: those only the host raises, named "Server…".</summary>
    public static bool IsServerEvent(GameEventCodes eventCode) =>
        Enum.IsDefined(eventCode) && eventCode.ToString().StartsWith("Server", StringComparison.Ordinal);
}
