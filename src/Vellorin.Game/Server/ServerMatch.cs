using Vellorin.Engine.Runtime;
using Vellorin.Game.Network;
using Vellorin.Game.Profile;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Server;

/// <summary>
/// The match identity of one device, shared by the authoritative components on its object: who plays
/// (<see cref="StaticData"/>), the network service of this device, the network parameters and the game
/// record. Each device has its own, so several devices can run in one process.
/// </summary>
public sealed class ServerMatch : Component
{
    public StaticData StaticData { get; init; } = new();

    public NetworkService Network { get; init; } = null!;

    public NetworkParams NetworkParams { get; init; } = new();

    public IGameRecordService GameRecord { get; init; } = NoGameRecordService.Instance;

    protected override bool WantsUpdate => false;

    /// <summary>Asked at every use: the master client may change during a match.</summary>
    public bool IsHost() => Network.IsHost() && !HandlingAsNonHost;

    /// <summary>
    /// While set, the components act as a non-host would: a device that became master while it held events
    /// takes them in as the other device, then carries on the kept step once.
    /// </summary>
    internal bool HandlingAsNonHost { get; set; }

    /// <summary>
    /// Adds the authoritative components of an online match to the object, configured from the data, in an
    /// order in which each finds the ones it needs. The object is tagged "GameController".
    /// </summary>
    public static ServerMatch AddTo(SceneObject gameController, ServerMatch match, BoardSettings board, OnlineMatchSettings hands)
    {
        gameController.Tag = "GameController";
        gameController.AddComponent(match);
        gameController.AddComponent(new ServerBoard { boardSize = new BoardPosition(board.numberOfColumns, board.numberOfRows) });
        gameController.AddComponent(new HandManager
        {
            unitOptions = [.. hands.unitOptions],
            NbOfUnitsInHand = hands.handSize,
            startPoolSizeForEachUnit = hands.startPoolSizeForEachUnit,
            guaranteedDifferentUnits = hands.guaranteedDifferentUnits,
        });
        gameController.AddComponent(new ServerBattle());
        gameController.AddComponent(new ServerTurnStart { firstHeroAwakeningTurn = board.firstHeroAwakeningTurn, heroAwakeningTurnInterval = board.heroAwakeningInterval });
        gameController.AddComponent(new ServerHeroPowers());
        gameController.AddComponent(new ServerRecruitment());
        gameController.AddComponent(new ServerTurnEnd());
        gameController.AddComponent(new ServerGameEnd { networkParams = match.NetworkParams });
        gameController.AddComponent(new ServerGameStart());
        gameController.AddComponent(new ServerRecovery());
        gameController.AddComponent(new ServerHostHandover());
        gameController.AddComponent(new ServerEventsHandler());
        // After the events handler: it hears each event once the board has taken it in.
        gameController.AddComponent(new ServerDesyncCheck());
        return match;
    }
}
