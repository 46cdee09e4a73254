using Vellorin.Game.Network;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Action = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Server;

/// <summary>Waits until both players are ready, then (host) draws the starting player and summons the heroes.</summary>
public sealed class ServerGameStart : ServerComponent
{
    public bool isPlayer1ReadyToStartGame;
    public bool isPlayer2ReadyToStartGame;

    /// <summary>Uniform draw in [0, 1] that picks the starting player; the process-wide source unless replaced.</summary>
    public Func<float> drawStartingPlayer = RandomSource.Value;

    public HeroData? AllyHeroData { get; private set; }

    public HeroData? EnemyHeroData { get; private set; }

    // Taken when the component is created rather than at its first frame, so that a ready notification
    // arriving before that frame is not forgotten by a later reset.
    protected override void Awake()
    {
        AllyHeroData = StaticData.allyHero;
        EnemyHeroData = StaticData.enemyHero;
        isPlayer1ReadyToStartGame = true;
        isPlayer2ReadyToStartGame = false;
    }

    protected override void Start()
    {
        if (IsHost() && AllyHeroData is not null && EnemyHeroData is not null) Match.GameRecord.CreateGameStartData(AllyHeroData, EnemyHeroData);
    }

    public bool IsGameStarted => isPlayer1ReadyToStartGame && isPlayer2ReadyToStartGame;

    public void OnPlayerReadyToStartGame(string playerId)
    {
        if (IsGameStarted) return;
        if (StaticData.GetPlayerFaction(playerId) == Factions.Ally) isPlayer1ReadyToStartGame = true;
        else isPlayer2ReadyToStartGame = true;
        if (!IsGameStarted) return;
        if (IsHost()) StartMatch();
        Sibling<ServerHostHandover>().After("the start of the match", StartMatch);
    }

    /// <summary>Host: draws the starting player, summons both heroes and announces the start.</summary>
    public void StartMatch()
    {
        HeroData allyHero = AllyHeroData ?? throw new InvalidOperationException("The match has no hero for the ally player.");
        HeroData enemyHero = EnemyHeroData ?? throw new InvalidOperationException("The match has no hero for the enemy player.");
        // Strictly greater: a draw of exactly 0.5 picks the other player.
        string startingPlayerId = drawStartingPlayer() > 0.5f ? StaticData.allyId : StaticData.enemyId;
        Factions starting = StaticData.GetPlayerFaction(startingPlayerId);
        Factions other = FactionHelper.GetOpposingFaction(starting);
        BoardLogic logic = Sibling<ServerBoard>().Logic;
        ActionStack stack = logic.NewActionStack();
        logic.SummonHero(stack, starting == Factions.Ally ? allyHero : enemyHero, starting);
        logic.SummonHero(stack, other == Factions.Ally ? allyHero : enemyHero, other);
        SendToAll(GameEventCodes.ServerSummonHeroes, stack, logic.numberOfColumns, logic.numberOfRows);
        SendToAll(GameEventCodes.ServerGameStarted, startingPlayerId);
    }

    /// <summary>
    /// Every device, on the hero summons: the host announces the start right after them. The starting
    /// player's hero is summoned first.
    /// </summary>
    public void OnHeroesSummoned(IEnumerable<Action> summons)
    {
        SummonHeroAction? first = summons.OfType<SummonHeroAction>().FirstOrDefault();
        if (first is null) throw new ArgumentException("The hero summons hold no hero.");
        string startingPlayerId = StaticData.GetPlayerId(first.faction);
        Sibling<ServerHostHandover>().After("the announcement of the match start", () => SendToAll(GameEventCodes.ServerGameStarted, startingPlayerId));
    }
}
