using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Server;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;

namespace Vellorin.Game.Modes.Expedition.Fight;

/// <summary>
/// The enemy leader in an expedition fight: draws a hand from its army, puts every unit on a random free tile
/// of its half, fuses random adjacent twins and picks a random power when its hero awakens. It works on the
/// stack it is given, so every action it appends takes effect on that stack's board at once.
/// </summary>
public sealed class ExpeditionFightAi : Component
{
    public Battalion Battalion { get; private set; } = new();
    public Factions Faction { get; private set; } = Factions.Enemy;
    public Battler? battler;

    /// <summary>Units of the last hands that found no free tile (the half was full): they sit out the turn.</summary>
    public int UnitsLeftOut { get; private set; }

    protected override bool WantsUpdate => false;

    public void Init(Battler fightBattler, Battalion battalion, Factions faction)
    {
        battler = fightBattler;
        Battalion = battalion;
        Faction = faction;
    }

    public void AwakenHero(ActionStack stack, int heroPowerTier)
    {
        HeroLogic hero = stack.BoardState.GetHero(Faction);
        List<HeroPower> candidates = [.. HeroesData.GetByHeroId(hero.HeroId).heroPowers.Where(p => p.tier <= heroPowerTier)];
        if (candidates.Count == 0)
        {
            Log.Warning("The expedition opponent has no power of tier " + heroPowerTier + " or below to pick.");
            return;
        }
        HeroPower power = candidates[RandomSource.Range(0, candidates.Count)];
        stack.Append(new AddHeroPowerAction(Faction, power.id));
        HeroLogic received = stack.BoardState.GetHero(Faction);
        (received.HeroPowers.LastOrDefault(p => p.id == power.id) ?? power).OnReceivePower(stack, received);
    }

    public void RecruitUnits(ActionStack stack, int turnId)
    {
        SummonUnits(stack, turnId);
        MakeFusions(stack);
    }

    public void SummonUnits(ActionStack stack, int turnId)
    {
        HeroLogic hero = stack.BoardState.GetHero(Faction);
        if (Battalion.units.Count == 0) return;
        List<UnitLogic> hand = HandManager.GetRandomHand(Battalion, hero.RecruitsPerTurn, null, 0);
        foreach (UnitLogic unit in hand)
        {
            BoardPosition position = GetRandomFreeTilePosition(stack.BoardState);
            if (position == BoardPosition.UndefinedPosition)
            {
                // Its units come back every turn, so a long fight fills the half: the rest of the hand sits out.
                UnitsLeftOut++;
                continue;
            }
            var summon = new SummonUnitAction(UnitsData.GetByUnitId(unit.UnitId), IdSource.NewId(), turnId, Faction, position,
                ownerCanWithdraw: true, ownerCanFusion: true, unit.Level, 0, 0, isDuringCombat: false);
            stack.Append(summon);
            battler?.TriggerHeroPowers(stack, HeroPowerMoments.OnRecruitUnit, [summon]);
        }
    }

    public void MakeFusions(ActionStack stack)
    {
        List<UnitLogic> units = stack.BoardState.GetUnits(Faction);
        var candidates = new HashSet<string>(units.Select(u => u.SummonId), StringComparer.Ordinal);
        foreach (UnitLogic unit in units)
        {
            if (!candidates.Contains(unit.SummonId)) continue;
            UnitLogic? partner = SelectUnitForFusion(unit, stack.BoardState);
            if (partner is null || !candidates.Contains(partner.SummonId)) continue;
            stack.Append(new UnitFusionAction(Faction, unit.SummonId, partner.SummonId));
            candidates.Remove(unit.SummonId);
            candidates.Remove(partner.SummonId);
        }
    }

    /// <summary>A free tile of its half drawn uniformly, or <see cref="BoardPosition.UndefinedPosition"/> when the half is full.</summary>
    public BoardPosition GetRandomFreeTilePosition(BoardState boardState)
    {
        List<BoardPosition> free = boardState.GetFreeTilePositions(Faction);
        return free.Count == 0 ? BoardPosition.UndefinedPosition : free[RandomSource.Range(0, free.Count)];
    }

    public UnitLogic? SelectUnitForFusion(UnitLogic unit, BoardState boardState)
    {
        var partners = new List<UnitLogic>();
        foreach (BoardPosition step in new[] { BoardPosition.Left, BoardPosition.Up, BoardPosition.Down, BoardPosition.Right })
        {
            if (boardState.FindUnit(unit.Position + step) is { } other && BoardLogic.AreUnitsCompatible(Faction, unit, other)) partners.Add(other);
        }
        return partners.Count == 0 ? null : partners[RandomSource.Range(0, partners.Count)];
    }
}
