namespace Vellorin.Game.Network;

public static class GameEventCodesUtil
{
    /// <summary>The byte taken as a code, without a range check.</summary>
    public static GameEventCodes Parse(byte rawEventCode) => (GameEventCodes)rawEventCode;

    /// <summary>
    /// Authoritative events: those only the host raises, named "Server…", that every device records and
    /// handles. The recovery-complete marker is named so too but is none of them.
    /// </summary>
    public static bool IsServerEvent(GameEventCodes eventCode) =>
        eventCode != GameEventCodes.ServerMissedEventsResent && eventCode != GameEventCodes.ServerBoardHash
        && Enum.IsDefined(eventCode) && eventCode.ToString().StartsWith("Server", StringComparison.Ordinal);
}
