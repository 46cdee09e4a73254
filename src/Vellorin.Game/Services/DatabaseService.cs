/*
 * Collects the facts of a match in memory and writes them out as one document at its end.
 * CreateGameStartData must come first: it makes the id and the document, and sets the flag that
 * Save checks. Picks are then stored by side and turn number, and AddTurnData turns each battle
 * into a pair of player turns, looking up the pick already stored for that turn. SetWinner marks
 * the result on the document, and Save stamps it, attaches the turns and passes it to the cloud
 * service. Nothing reaches the cloud before Save.
 */
using System.Globalization;
using Vellorin.Engine.Logging;
using Vellorin.Game.Profile;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Services;

/// <summary>
/// The host's record of an online game: the players and heroes at the start, each accepted hero power pick,
/// every battle, the winner; saved once as a document in the "games" collection by the device that opened
/// it. A device that became host mid-match never opened it and saves nothing.
/// </summary>
public sealed class DatabaseService : IGameRecordService
{
    private readonly CloudDocumentService cloud;
    private readonly StaticData staticData;
    /// <summary>
    /// Called at each save, not at construction, so the stamp shows when the record was written.
    /// </summary>
    private readonly Func<DateTime> localNow;
    private readonly string gameVersion;
    private readonly bool debugBuild;

    /// <summary>
    /// Set only by CreateGameStartData. While it is false, picks and turns are still gathered, but
    /// Save drops them.
    /// </summary>
    public bool isOriginalHost;
    public string gameId = string.Empty;
    /// <summary>
    /// Keyed by turn number, so a side has at most one pick per turn.
    /// </summary>
    public Dictionary<int, PickedHeroPower> pickedAllyHeroPowers = [];
    public Dictionary<int, PickedHeroPower> pickedEnemyHeroPowers = [];
    public GameDoc gameDoc = new();
    public List<Turn> turns = [];

    /// <param name="localNow">The local date and time, for the record's time stamp.</param>
    public DatabaseService(CloudDocumentService cloud, StaticData staticData, Func<DateTime>? localNow = null, string? gameVersion = null, bool? debugBuild = null)
    {
        this.cloud = cloud;
        this.staticData = staticData;
        this.localNow = localNow ?? (() => DateTime.Now);
        this.gameVersion = gameVersion ?? BuildInfo.Version;
        this.debugBuild = debugBuild ?? BuildInfo.IsDebugBuild;
    }

    /// <summary>The collection the record goes to: "games", or "games_debug" from a debug build.</summary>
    public string Collection => debugBuild ? GameDoc.collection + "_debug" : GameDoc.collection;

    /// <summary>
    /// Replaces the whole document, so a winner set before this call would be lost. Player 1 is the
    /// ally side of this device and player 2 the enemy side; SetWinner relies on the same order.
    /// </summary>
    public void CreateGameStartData(HeroData allyHeroData, HeroData enemyHeroData)
    {
        isOriginalHost = true;
        gameId = Guid.NewGuid().ToString();
        gameDoc = new GameDoc
        {
            GameId = gameId,
            GameVersion = gameVersion,
            UserId1 = staticData.allyId,
            Username1 = staticData.allyUsername,
            UserId2 = staticData.enemyId,
            Username2 = staticData.enemyUsername,
            HeroId1 = allyHeroData.heroId,
            HeroName1 = allyHeroData.GetLocalizedName(),
            HeroId2 = enemyHeroData.heroId,
            HeroName2 = enemyHeroData.GetLocalizedName(),
        };
    }

    /// <summary>
    /// PickNumber is the hero's count for this power at the moment of the call, so calling before
    /// or after the hero registers the pick changes the recorded number.
    /// </summary>
    public void AddPickedHeroPowerData(HeroLogic heroLogic, HeroPower heroPower, int turnId, Factions faction)
    {
        // A second pick in the same turn replaces the first.
        PickedHeroPowers(faction)[turnId] = new PickedHeroPower
        {
            HeroPowerId = heroPower.id,
            HeroPowerName = heroPower.nameString.Resolve(),
            Tier = heroPower.tier,
            MaxNumberOfPicks = heroPower.maxNumberOfPicks,
            PickNumber = heroLogic.GetHeroPowerPicks(heroPower.id),
        };
    }

    public Dictionary<int, PickedHeroPower> PickedHeroPowers(Factions faction) => faction == Factions.Ally ? pickedAllyHeroPowers : pickedEnemyHeroPowers;

    /// <summary>
    /// Hands come by side but are stored by role: with the enemy attacking, AttackerTurn takes
    /// enemyHand and DefenderTurn takes allyHand. The turn's hero power pick must be recorded
    /// before this call, because it is looked up here and not again at save time.
    /// </summary>
    public void AddTurnData(List<UnitLogic> allyHand, List<UnitLogic> enemyHand, BoardState boardStateBeforeBattle, ActionStack battleStack, Factions attacker, int turnId)
    {
        Factions defender = FactionHelper.GetOpposingFaction(attacker);
        turns.Add(new Turn
        {
            TurnId = turnId,
            AttackerTurn = PlayerTurnOf(attacker, attacker == Factions.Ally ? allyHand : enemyHand, boardStateBeforeBattle, battleStack, turnId),
            DefenderTurn = PlayerTurnOf(defender, defender == Factions.Ally ? allyHand : enemyHand, boardStateBeforeBattle, battleStack, turnId),
        });
    }

    /// <summary>
    /// Mixes two moments: units and recruits come from the board before the battle, while the
    /// hero's death is read from the battle stack's own board state.
    /// </summary>
    private PlayerTurn PlayerTurnOf(Factions faction, List<UnitLogic> hand, BoardState before, ActionStack battle, int turnId)
    {
        // Summon ids tell apart two units of the same kind, so HitHero is set only for the one
        // that struck. The set holds attackers of both sides; the filter on the side's units below
        // separates them.
        var hitters = new HashSet<string>(battle.Actions.OfType<UnitAttacksHeroAction>().Select(a => a.summonId), StringComparer.Ordinal);
        // Temporary units stay in this list and so appear under Units, but the recruits filter
        // leaves them out.
        List<UnitLogic> units = [.. before.GetUnits().Where(u => u.Faction == faction)];
        var turn = new PlayerTurn
        {
            UserId = staticData.GetPlayerId(faction),
            Username = staticData.GetPlayerUsername(faction),
            Died = battle.BoardState.GetHero(faction).IsDead,
            Hand = [.. hand.Select(u => new RecruitOption { UnitId = u.UnitId, UnitName = UnitName(u.UnitId) })],
            // The battle's own list holds no recruitment; the turn's recruits are the units of the side that
            // stand on the board before the battle and were summoned this turn.
            Recruits = [.. units.Where(u => u.SummonTurnId == turnId && !u.IsTemporary).Select(u => new Recruit { UnitId = u.UnitId, UnitName = UnitName(u.UnitId), PositionX = u.Position.x, PositionY = u.Position.y })],
            Units = [.. units.Select(u => new Unit
            {
                UnitId = u.UnitId,
                UnitName = UnitName(u.UnitId),
                PositionX = u.Position.x,
                PositionY = u.Position.y,
                AttackModifier = u.AttackModifier,
                FullAttack = u.FullAttack,
                HealthModifier = u.HealthModifier,
                FullHealth = u.FullHealth,
                HitHero = hitters.Contains(u.SummonId),
            })],
            PickedHeroPowers = PickedHeroPowers(faction).GetValueOrDefault(turnId),
        };
        foreach (GameAction action in battle.Actions)
        {
            switch (action)
            {
                // The side comes from the action itself, and a fusion lacking either unit is
                // skipped. LevelBeforeFusion is the absorbed unit's level, not the main unit's.
                case UnitFusionAction fusion when fusion.faction == faction && fusion.MainUnit is { } main && fusion.AbsorbedUnit is { } absorbed:
                    turn.Fusions.Add(new Fusion
                    {
                        LevelBeforeFusion = absorbed.Level,
                        LevelAfterFusion = fusion.FinalUnitLevel,
                        AbsorbedUnitId = absorbed.UnitId,
                        AbsorbedUnitName = UnitName(absorbed.UnitId),
                        AbsorbedUnitPositionX = absorbed.Position.x,
                        AbsorbedUnitPositionY = absorbed.Position.y,
                        AbsorbedUnitAttackerModifier = absorbed.AttackModifier,
                        AbsorbedUnitHealthModifier = absorbed.HealthModifier,
                        MainUnitId = main.UnitId,
                        MainUnitName = UnitName(main.UnitId),
                        MainUnitPositionX = main.Position.x,
                        MainUnitPositionY = main.Position.y,
                        MainUnitAttackerModifier = main.AttackModifier,
                        MainUnitHealthModifier = main.HealthModifier,
                    });
                    break;
                // Here the side comes from the withdrawn unit, and the position from the action
                // rather than from the unit.
                case WithdrawUnitAction withdraw when withdraw.WithdrawnUnit is { } unit && unit.Faction == faction:
                    turn.Withdrawals.Add(new Withdrawal
                    {
                        UnitId = unit.UnitId,
                        UnitName = UnitName(unit.UnitId),
                        Level = unit.Level,
                        AttackModifier = unit.AttackModifier,
                        HealthModifier = unit.HealthModifier,
                        PositionX = withdraw.WithdrawnUnitPosition.x,
                        PositionY = withdraw.WithdrawnUnitPosition.y,
                    });
                    break;
            }
        }
        return turn;
    }

    /// <summary>
    /// Falls back to the raw id when the unit data is not loaded or does not know the unit, so a
    /// missing name cannot stop the record.
    /// </summary>
    private static string UnitName(string unitId) => UnitsData.HasInstance && UnitsData.Instance.Contains(unitId) ? UnitsData.GetByUnitId(unitId).GetLocalizedName() : unitId;

    /// <summary>
    /// Compares ids, so a winner matching neither player leaves both flags false. Must run before
    /// Save, which serializes the document as it stands.
    /// </summary>
    public void SetWinner(string winner)
    {
        gameDoc.User1Won = winner == staticData.allyId;
        gameDoc.User2Won = winner == staticData.enemyId;
    }

    public void Save()
    {
        if (!isOriginalHost)
        {
            Log.Warning("Game data not saved because there was a host migration (not supported).");
            return;
        }
        // The record's time stamp is the local time in the French (France) general format.
        gameDoc.Timestamp = localNow().ToString("dd/MM/yyyy HH:mm:ss", CultureInfo.InvariantCulture);
        // Hands over the list itself, not a copy. The document has the turns gathered here only
        // from this point on.
        gameDoc.Turns = turns;
        // The game id is both the document's key and a field inside it, so saving again in the
        // same match targets the same document id.
        cloud.Save(Collection, gameId, gameDoc);
    }
}
