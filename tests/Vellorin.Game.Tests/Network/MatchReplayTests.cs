/*
 * Plays a match through two in-process devices and checks that the guest, fed by network messages,
 * ends up with the host's board seen from the other side. Both devices get a BoardLogic whose
 * network handler applies incoming board updates; the host then sends a setup and a battle. After
 * each send the room is pumped before AssertMirrored compares the two boards. The catalogue has to
 * be in use before units are looked up, and the handlers have to be registered before the first
 * send.
 */
using Vellorin.Game.Network;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Network;

/// <summary>
/// A board set up and a whole battle fought on the host, carried to the guest as board updates: the
/// guest's board must be the host's seen from the other side. This is what the byte format is for.
/// </summary>
public sealed class MatchReplayTests
{
    /// <summary>
    /// Static fields are initialized in textual order, so the abilities must stay above the units
    /// that refer to them, and Catalog below them all; moved up, it would be built from nulls.
    /// </summary>
    private static readonly MoveForwardAbility Move = new() { id = "a1000000-0000-4000-8000-000000000001", name = "Move" };
    private static readonly FrontAttackAbility Strike = new() { id = "a1000000-0000-4000-8000-000000000002", name = "Strike", targetPositions = [new BoardPosition(0, 1)] };
    private static readonly UnitData Footman = new() { unitId = "b1000000-0000-4000-8000-000000000001", name = "Footman", baseHealthByLevel = [3, 5, 7, 9], baseAttackByLevel = [1, 2, 3, 4], moveAbility = Move, duelAbility = Strike };
    private static readonly UnitData Tower = new() { unitId = "b1000000-0000-4000-8000-000000000002", name = "Tower", baseHealthByLevel = [6, 8, 10, 12], baseAttackByLevel = [1, 2, 3, 4], duelAbility = Strike };
    private static readonly HeroData Hero = new() { heroId = WireFixture.HeroId, name = "Hero", defaultHealth = 30 };
    private static readonly GameCatalog Catalog = new(new UnitsData([Footman, Tower]), new HeroesData([Hero]), new AbilitiesData([Move, Strike]), new HeroPowers([]), [], new BoardSettings(), []);

    [Fact]
    public void GuestBoard_IsTheHostBoardMirrored_AfterSetupAndAFullBattle()
    {
        using var catalog = Catalog.Use();
        var devices = new MatchDevices();
        var hostLogic = new BoardLogic(WireFixture.BoardSize.x, WireFixture.BoardSize.y);
        var guestLogic = new BoardLogic(WireFixture.BoardSize.x, WireFixture.BoardSize.y);
        ApplyBoardUpdates(devices.Host.Network, hostLogic);
        ApplyBoardUpdates(devices.Guest.Network, guestLogic);

        ActionStack setup = hostLogic.NewActionStack();
        hostLogic.SummonHero(setup, Hero, Factions.Ally);
        hostLogic.SummonHero(setup, Hero, Factions.Enemy);
        // Fills two rows per side: allies on rows 0 and 1, enemies on rows 5 and 4. The modulo
        // keeps levels within 1 to 4, matching the four entries of the base tables; the ally at
        // (4, 1) gets 1 + 5 % 4 = 2.
        for (int x = 0; x < 5; x++)
        {
            for (int y = 0; y < 2; y++)
            {
                hostLogic.SummonUnit(setup, (x + y) % 2 == 0 ? Footman : Tower, new BoardPosition(x, y), true, Factions.Ally, 1 + (x + y) % 4, 1);
                hostLogic.SummonUnit(setup, x % 2 == 0 ? Tower : Footman, new BoardPosition(x, 5 - y), true, Factions.Enemy, 1 + (x * y) % 4, 1);
            }
        }
        devices.Host.Network.SendToAll(GameEventCodes.ServerTurnStart, setup);
        devices.Pump();
        AssertMirrored(hostLogic.BoardState, guestLogic.BoardState);

        var battler = new Battler();
        battler.InitNewTurn(1, Factions.Ally);
        BattleOutcome outcome = battler.Run(hostLogic.NewActionStack());
        // Without a death in the battle, the graveyard comparison below could pass on two empty
        // graveyards.
        Assert.Contains(outcome.battleActions, a => a is UnitsDieAction or UnitDieAction);
        devices.Host.Network.SendToAll(GameEventCodes.ServerBattle, outcome.battleActions);
        devices.Pump();
        AssertMirrored(hostLogic.BoardState, guestLogic.BoardState);
    }

    private static void ApplyBoardUpdates(NetworkService network, BoardLogic logic) =>
        network.AddGameEventHandler((code, data) =>
        {
            if (code == GameEventCodes.ServerBoardUpdate) logic.Apply(data.GetActions());
        });

    private static void AssertMirrored(BoardState host, BoardState guest)
    {
        // With mirror set, a unit is written as the other side should see it: an Ally at (2, 0)
        // becomes an Enemy at (2, 5). The 5 is the last row, WireFixture.Rows - 1.
        static string Describe(UnitLogic u, bool mirror) =>
            $"{u.SummonId} {u.UnitId} {(mirror ? Flip(u.Faction) : u.Faction)} {(mirror ? new BoardPosition(u.Position.x, 5 - u.Position.y) : u.Position)} L{u.Level} {u.Health}+{u.HealthModifier} {u.Attack}+{u.AttackModifier}";
        // Sorting the texts makes the order in which the two boards list their units irrelevant.
        Assert.Equal(host.GetUnits().Select(u => Describe(u, true)).Order(), guest.GetUnits().Select(u => Describe(u, false)).Order());
        Assert.Equal(host.graveyard.Values.Select(u => u.SummonId).Order(), guest.graveyard.Values.Select(u => u.SummonId).Order());
        // Heroes are compared crosswise, since the host's ally hero is the guest's enemy hero.
        Assert.Equal((host.AllyHero!.SummonId, host.AllyHero.CurrentHp), (guest.EnemyHero!.SummonId, guest.EnemyHero.CurrentHp));
        Assert.Equal((host.EnemyHero!.SummonId, host.EnemyHero.CurrentHp), (guest.AllyHero!.SummonId, guest.AllyHero.CurrentHp));
    }

    private static Factions Flip(Factions faction) => faction == Factions.Ally ? Factions.Enemy : Factions.Ally;
}
