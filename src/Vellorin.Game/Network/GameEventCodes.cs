namespace Vellorin.Game.Network;

/// <summary>Codes of the match events. The values travel on the wire: never renumber them.</summary>
public enum GameEventCodes : byte
{
    ClientReadyToStartGame = 0,
    ClientStartRecruiting = 1,
    ClientPickHeroPowerRequest = 2,
    ClientRecruitUnit = 3,
    ClientWithdrawUnit = 4,
    ClientUnitFusion = 5,
    ClientDoneRecruiting = 6,
    ClientNotDoneRecruiting = 7,
    ClientRecoverMissedEvents = 8,
    ClientPlayerSurrendered = 9,
    ClientPlayerSurrenderedAndLeft = 10,
    ClientPlayerTaunt = 11,
    ServerSummonHeroes = 12,
    ServerGameStarted = 13,
    ServerNewTurn = 14,
    ServerTurnStart = 15,
    ServerAddHeroPowers = 16,
    ServerRecruitmentStart = 17,
    ServerRecruitUnit = 18,
    ServerDenyRecruitUnit = 19,
    /// <summary>Reserved: never raised.</summary>
    ServerWithdrawUnit = 20,
    ServerDenyWithdrawUnit = 21,
    ServerUnitFusion = 22,
    ServerDenyUnitFusion = 23,
    ServerRecruitmentEnd = 24,
    ServerBattle = 25,
    ServerBattleEnd = 26,
    ServerTurnEnd = 27,
    ServerGameOver = 28,
    ServerImmediateGameOver = 29,
    ServerBoardUpdate = 30,
    ClientPlayerReplay = 31,
    ServerReplay = 32,
    /// <summary>
    /// From the host to one rejoined device, right after the events it resent to it: a fresh id, then the
    /// number of events just resent. Not an authoritative event: never recorded, resent or dispatched.
    /// </summary>
    ServerMissedEventsResent = 33,

    /// <summary>
    /// From the host to all, after each authoritative event it handled: that event's id, then the hash of its
    /// authoritative board once the event is in. Not an authoritative event: never recorded, resent or dispatched.
    /// </summary>
    ServerBoardHash = 34,
}
