/*
 * Swaps a caster on the board for a temporary copy of another unit. The constructor only stores
 * the ids, tile and numbers of the copy; spells and move ability are read from the target when
 * Execute runs. Execute then sends the caster to the graveyard and places the copy.
 */
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>
/// The caster turns into a temporary copy of the target: the caster goes to the graveyard (so it can come
/// back after the battle) and the copy takes the given tile.
/// </summary>
public sealed class CopyUnitAction : Action
{
    public string casterSummonId;
    public string targetSummonId;
    public string copySummonId;
    public string copyUnitId;
    public Factions copyFaction;
    public BoardPosition copyPosition;
    public int copyLevel;
    public int copyHealth;
    public int copyHealthModifier;
    public int copyAttack;
    public int copyAttackModifier;
    public int summonTurnId;
    /// <summary>Read by the display only.</summary>
    public bool isMobile;

    public CopyUnitAction(string casterSummonId, string targetSummonId, string copySummonId, string copyUnitId, Factions copyFaction, BoardPosition copyPosition, int copyLevel, int copyHealth, int copyHealthModifier, int copyAttack, int copyAttackModifier, int turnId, bool isMobile)
    {
        this.casterSummonId = casterSummonId;
        this.targetSummonId = targetSummonId;
        this.copySummonId = copySummonId;
        this.copyUnitId = copyUnitId;
        this.copyFaction = copyFaction;
        this.copyPosition = copyPosition;
        this.copyLevel = copyLevel;
        this.copyHealth = copyHealth;
        this.copyHealthModifier = copyHealthModifier;
        this.copyAttack = copyAttack;
        this.copyAttackModifier = copyAttackModifier;
        summonTurnId = turnId;
        this.isMobile = isMobile;
    }

    public override void Execute(BoardState boardState)
    {
        UnitLogic target = boardState.GetUnit(targetSummonId);
        // GrantSpellToUnitAction adds to a unit's spell lists in place, so the copy takes cloned
        // spells, not the target's own. IsTemporary makes BoardLogic.RemoveDeadUnits withdraw a
        // dead copy instead of appending a UnitDieAction for it.
        var copy = new UnitLogic(copyUnitId, copySummonId, summonTurnId, copyFaction, copyPosition, copyLevel, copyAttackModifier, copyHealthModifier)
        {
            Health = copyHealth,
            Attack = copyAttack,
            SpellsByLevel = target.CloneSpells(),
            MoveAbility = target.MoveAbility,
            IsTemporary = true,
        };
        // The caster leaves before the copy is set, so its tile is free when copyPosition is that
        // same tile.
        boardState.SendToGraveyard(casterSummonId);
        boardState.SetUnit(copy);
    }
}
