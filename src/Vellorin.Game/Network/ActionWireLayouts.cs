/*
 * Pairs a writer with a reader for the actions that travel between devices. ActionNetSerialization
 * indexes All by class, writes the type field itself, then calls the pair found here, so nothing
 * in this table deals with type names. Bodies shared by several actions (summon, damage, power
 * ids) live in the helper methods below the table, and lists go through WriteList and ReadList.
 * The bytes carry no field names or tags, so writer and reader must agree exactly on order and
 * type.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;

namespace Vellorin.Game.Network;

/// <summary>
/// The fields of every action class on the wire, in order. One line per class: a new action class
/// adds its line here, and the table test fails until it does. Results an action computes when it
/// executes are never sent; the receiver executes the action again.
/// </summary>
public static class ActionWireLayouts
{
    /// <summary>
    /// A wrong order between neighbours of one type still compiles and reads without error:
    /// CopyUnitAction sends six ints in a row, and swapping two would only exchange their values.
    /// Check the writer against the constructor's parameters when changing a line. A field may be
    /// written and left unread only at the end of an action that is not a list item, as in
    /// RecruitAction; anywhere else, the fields after it would be read from the wrong bytes. A
    /// class listed twice makes the ToDictionary call in ActionNetSerialization throw.
    /// </summary>
    public static IReadOnlyList<ActionLayout> All { get; } =
    [
        ActionLayout.Of<AttackWithCollateralDamageAction>((w, a) => w.Add(a.attack).Add(a.attackerPosition).Add(a.attackerFaction), r => new(r.Int(), r.BoardPosition(), r.Faction())),
        ActionLayout.Of<AwakenHeroAction>((w, a) => w.Add(a.maxHeroPowerTier), r => new(r.Int())),
        ActionLayout.Of<BombThrowAction>((w, a) => w.Add(a.casterSummonId).Add(a.faction).Add(a.targetPositions).Add(a.damage), r => new(r.Guid(), r.Faction(), r.BoardPositionList(), r.Int())),
        ActionLayout.Of<BombThrowAtHeroAction>((w, a) => w.Add(a.casterSummonId).Add(a.targetFaction).Add(a.damage), r => new(r.Guid(), r.Faction(), r.Int())),
        ActionLayout.Of<CannotMoveThereAction>((w, a) => w.Add(a.startSummonId).Add(a.targetSummonId), r => new(r.Guid(), r.Guid())),
        ActionLayout.Of<ChargeAction>((w, a) => w.Add(a.attackingFaction), r => new(r.Faction())),
        ActionLayout.Of<CopyUnitAction>((w, a) => w.Add(a.casterSummonId).Add(a.targetSummonId).Add(a.copySummonId).Add(a.copyUnitId).Add(a.copyFaction).Add(a.copyPosition).Add(a.copyLevel).Add(a.copyHealth).Add(a.copyHealthModifier).Add(a.copyAttack).Add(a.copyAttackModifier).Add(a.summonTurnId).Add(a.isMobile),
            r => new(r.Guid(), r.Guid(), r.Guid(), r.Guid(), r.Faction(), r.BoardPosition(), r.Int(), r.Int(), r.Int(), r.Int(), r.Int(), r.Int(), r.Bool())),
        ActionLayout.Of<CroiseFlammesSkillAction>((w, a) => w.Add(a.casterPosition).Add(a.casterLevel).Add(a.casterFaction).Add(a.targetPositions), r => new(r.BoardPosition(), r.Int(), r.Faction(), r.BoardPositionList())),
        ActionLayout.Of<DamageHeroAction>((w, a) => w.Add(a.heroFaction).Add(a.damage), r => new(r.Faction(), r.Int())),
        ActionLayout.Of<DamageUnitAction>((w, a) => WriteDamage(w, a), r => ReadDamage(r)),
        ActionLayout.Of<DamageUnitsAction>((w, a) => WriteList(w, a.actions, WriteDamage), r => new(ReadList(r, DamageBodySize, ReadDamage))),
        ActionLayout.Of<DevorameSpellAction>((w, a) => w.Add(a.attack).Add(a.attackerPosition).Add(a.targetsPositions), r => new(r.Int(), r.BoardPosition(), r.BoardPositionList())),
        ActionLayout.Of<EndBattleInColumnAction>((w, a) => w.Add(a.columnIndex), r => new(r.Int())),
        ActionLayout.Of<FracagivreSkillAction>((w, a) => w.Add(a.casterPosition).Add(a.targetPositions).Add(a.damage), r => new(r.BoardPosition(), r.BoardPositionList(), r.Int())),
        ActionLayout.Of<GrantSpellToUnitAction>((w, a) => w.Add(a.summonId).Add(a.abilityId).Add(a.level), r => new(r.Guid(), r.Guid(), r.Int())),
        ActionLayout.Of<HealHeroAction>((w, a) => w.Add(a.heroFaction).Add(a.amount), r => new(r.Faction(), r.Int())),
        ActionLayout.Of<HeroAttacksUnitAction>((w, a) => w.Add(a.unitPosition).Add(a.heroFaction), r => new(r.BoardPosition(), r.Faction())),
        ActionLayout.Of<HeroDieAction>((w, a) => w.Add(a.dyingHeroFaction), r => new(r.Faction())),
        ActionLayout.Of<ModifyAttackAction>((w, a) => w.Add(a.casterSummonId).Add(a.targetSummonIds).Add(a.modifier), r => new(r.Guid(), r.GuidList(), r.Int())),
        ActionLayout.Of<ModifyHealthAction>((w, a) => w.Add(a.casterSummonId).Add(a.targetSummonIds).Add(a.modifier), r => new(r.Guid(), r.GuidList(), r.Int())),
        ActionLayout.Of<ModifyRecruitsPerTurnAction>((w, a) => w.Add(a.heroFaction).Add(a.recruitsPerTurnModifier), r => new(r.Faction(), r.Int())),
        ActionLayout.Of<MoveUnitAction>((w, a) => w.Add(a.summonId).Add(a.targetPosition), r => new(r.Guid(), r.BoardPosition())),
        ActionLayout.Of<MoveUnitsAction>((w, a) => w.Add(a.summonIds).Add(a.targetPositions), r => new(r.GuidList(), r.BoardPositionList())),
        ActionLayout.Of<NewHandAction>((w, a) => w.Add(a.units), r => new(r.UnitLogicList())),
        // The remaining recruits travel but are not read: the receiver counts them again.
        ActionLayout.Of<RecruitAction>((w, a) => w.Add(a.faction).Add(a.RemainingRecruits), r => new(r.Faction())),
        ActionLayout.Of<RemoveUnitsAction>((w, a) => w.Add(a.toRespawn).Add(a.toRemovePermanently), r => new(r.GuidList(), r.GuidList())),
        ActionLayout.Of<ReplaceUnitAction>((w, a) => w.Add(a.unitData).Add(a.oldSummonId).Add(a.faction).Add(a.position).Add(a.level).Add(a.healthModifier).Add(a.attackModifier).Add(a.summonTurnId).Add(a.newSummonId),
            r => new(r.UnitData(), r.Guid(), r.Faction(), r.BoardPosition(), r.Int(), r.Int(), r.Int(), r.Int(), r.Guid())),
        ActionLayout.Of<ResetRecruitsAction>((w, a) => w.Add(a.faction).Add(a.RemainingRecruits), r => new(r.Faction())),
        ActionLayout.Of<RespawnUnitsAction>((w, a) => w.Add(a.summonIds).Add(a.positions), r => new(r.GuidList(), r.BoardPositionList())),
        ActionLayout.Of<SetUnitLevelAction>((w, a) => w.Add(a.summonId).Add(a.level), r => new(r.Guid(), r.Int())),
        ActionLayout.Of<StartBattleInColumnAction>((w, a) => w.Add(a.columnIndex), r => new(r.Int())),
        ActionLayout.Of<SummonHeroAction>((w, a) => w.Add(a.heroData).Add(a.summonId).Add(a.faction).Add(a.recruitsPerTurn).Add(a.health), r => new(r.HeroData(), r.Guid(), r.Faction(), r.Int(), r.Int())),
        ActionLayout.Of<SummonUnitAction>((w, a) => WriteSummonBody(w, a), r => ReadSummonBody(r)),
        ActionLayout.Of<SummonUnitsAction>((w, a) => WriteList(w, a.actions, WriteSummonBody), r => new(ReadList(r, SummonBodySize, ReadSummonBody))),
        ActionLayout.Of<SwapAttackAndHealthAction>((w, a) => w.Add(a.summonId).Add(a.newAttackModifier).Add(a.newHealthModifier), r => new(r.Guid(), r.Int(), r.Int())),
        ActionLayout.Of<TacticienSkillAction>((w, a) => w.Add(a.casterId).Add(a.summonId1).Add(a.targetPosition1).Add(a.summonId2).Add(a.targetPosition2), r => new(r.Guid(), r.Guid(), r.BoardPosition(), r.Guid(), r.BoardPosition())),
        ActionLayout.Of<UnitAttacksHeroAction>((w, a) => w.Add(a.summonId).Add(a.targetFaction).Add(a.damage), r => new(r.Guid(), r.Faction(), r.Int())),
        ActionLayout.Of<UnitDieAction>((w, a) => w.Add(a.summonId), r => new(r.Guid())),
        ActionLayout.Of<UnitDuelAction>((w, a) => w.Add(a.attackerSummonId).Add(a.targetSummonId), r => new(r.Guid(), r.Guid())),
        ActionLayout.Of<UnitFusionAction>((w, a) => w.Add(a.faction).Add(a.mainUnitSummonId).Add(a.absorbedUnitSummonId), r => new(r.Faction(), r.Guid(), r.Guid())),
        ActionLayout.Of<UnitsDieAction>((w, a) => WriteList(w, a.unitDieActions, (s, d) => s.Add(d.summonId)), r => new(ReadList(r, 36, d => new UnitDieAction(d.Guid())))),
        ActionLayout.Of<WithdrawUnitAction>((w, a) => w.Add(a.summonId), r => new(r.Guid())),
        ActionLayout.Of<AddHeroPowerAction>((w, a) => w.Add(a.faction).Add(a.heroPowerId), r => new(r.Faction(), r.Guid())),
        ActionLayout.Of<RemoveHeroPowerAction>((w, a) => w.Add(a.heroSummonId).Add(a.heroPowerId), r => new(r.Guid(), r.Guid())),
        ActionLayout.Of<TriggerHeroPowerAction>((w, a) => w.Add(a.faction).Add(a.heroPowerId).Add(a.turnId), r => new(r.Faction(), r.Guid(), r.Int())),

        // Power actions: caster id and power id first, then their own fields.
        ActionLayout.Of<BrasseurElixirDeVieHeroPowerAction>((w, a) => WritePower(w, a), r => new(r.Guid(), r.Guid())),
        ActionLayout.Of<BrasseurOpenBarHeroPowerAction>((w, a) => WritePower(w, a), r => new(r.Guid(), r.Guid())),
        ActionLayout.Of<BrasseurPotionMagiqueHeroPowerAction>((w, a) => WritePower(w, a).Add(a.targetSummonId), r => new(r.Guid(), r.Guid(), r.Guid())),
        ActionLayout.Of<BrasseurRemontantHeroPowerAction>((w, a) => WritePower(w, a), r => new(r.Guid(), r.Guid())),
        ActionLayout.Of<CorypheeChoraleHeroPowerAction>((w, a) => WriteList(WritePower(w, a), a.summonUnitActions, WriteSummonBody), r => new(r.Guid(), r.Guid(), ReadList(r, SummonBodySize, ReadSummonBody))),
        ActionLayout.Of<CorypheeEchoesHeroPowerAction>((w, a) => WritePower(w, a).Add(a.unitSummonId), r => new(r.Guid(), r.Guid(), r.Guid())),
        ActionLayout.Of<CorypheeEncouragementsHeroPowerAction>((w, a) => WritePower(w, a), r => new(r.Guid(), r.Guid())),
        ActionLayout.Of<CorypheeTranspositionHeroPowerAction>((w, a) => WritePower(w, a), r => new(r.Guid(), r.Guid())),
        ActionLayout.Of<CroiseFlammesAppelDAirHeroPowerAction>((w, a) => WritePower(w, a), r => new(r.Guid(), r.Guid())),
        ActionLayout.Of<CroiseFlammesKamikazeHeroPowerAction>((w, a) => WritePower(w, a).Add(a.unitSummonId), r => new(r.Guid(), r.Guid(), r.Guid())),
        ActionLayout.Of<CroiseFlammesMurDeFlammesHeroPowerAction>((w, a) => WritePower(w, a).Add(a.unitSummonId), r => new(r.Guid(), r.Guid(), r.Guid())),
        ActionLayout.Of<CroiseFlammesRotissageHeroPowerAction>((w, a) => WritePower(w, a), r => new(r.Guid(), r.Guid())),
        ActionLayout.Of<GolemPacifisteColereHeroPowerAction>((w, a) => WritePower(w, a).Add(a.unitsIds), r => new(r.Guid(), r.Guid(), r.GuidList())),
        ActionLayout.Of<GolemPacifisteDeracinementHeroPowerAction>((w, a) => WritePower(w, a).Add(a.summonIds).Add(a.abilityId).Add(a.playSilently), r => new(r.Guid(), r.Guid(), r.GuidList(), r.Guid(), r.Bool())),
        ActionLayout.Of<GolemPacifisteEncasHeroPowerAction>((w, a) => WritePower(w, a).Add(a.unitSummonIds), r => new(r.Guid(), r.Guid(), r.GuidList())),
        ActionLayout.Of<GolemPacifisteMeditationHeroPowerAction>((w, a) => WritePower(w, a).Add(a.chancesToGetLevel2).Add(a.chancesToGetLevel3).Add(a.chancesToGetLevel4).Add(a.hasImproved), r => new(r.Guid(), r.Guid(), r.Float(), r.Float(), r.Float(), r.Bool())),
        ActionLayout.Of<GrosseFrappeLoiDuPlusFortHeroPowerAction>((w, a) => WritePower(w, a), r => new(r.Guid(), r.Guid())),
        ActionLayout.Of<GrosseFrappeMentalDAcierHeroPowerAction>((w, a) => WritePower(w, a).Add(a.targetSummonIds), r => new(r.Guid(), r.Guid(), r.GuidList())),
        ActionLayout.Of<GrosseFrappeMentalDeFerHeroPowerAction>((w, a) => WritePower(w, a).Add(a.targetId), r => new(r.Guid(), r.Guid(), r.Guid())),
        ActionLayout.Of<GrosseFrappeTricherieHeroPowerAction>((w, a) => WritePower(w, a), r => new(r.Guid(), r.Guid())),
    ];

    /// <summary>Bytes of a summon body: unit data id, summon id, turn, faction id, a position, six ints and bools.</summary>
    public const int SummonBodySize = 36 + 36 + 4 + 36 + 44 + 6 * 4;

    /// <summary>
    /// Faction id, summon id and damage: 36 + 36 + 4 = 76 bytes, matching WriteDamage field by
    /// field. The sizes are literals, so they have to follow any change to the body or to the id
    /// size in NetworkParams.
    /// </summary>
    private const int DamageBodySize = 36 + 36 + 4;

    /// <summary>
    /// Shared by the single summon, the list of summons and CorypheeChoraleHeroPowerAction, so a
    /// field added here changes all three. ReadSummonBody and SummonBodySize must change with it.
    /// The eleven fields come to 36 + 36 + 4 + 36 + 44 + 24 = 180 bytes.
    /// </summary>
    public static void WriteSummonBody(Serializer w, SummonUnitAction a) =>
        w.Add(a.unitData).Add(a.summonId).Add(a.turnId).Add(a.faction).Add(a.position).Add(a.ownerCanWithdraw).Add(a.ownerCanFusion)
            .Add(a.level).Add(a.attackModifier).Add(a.healthModifier).Add(a.isDuringCombat);

    /// <summary>
    /// Each statement moves the deserializer past one field, so the statements must stay in the
    /// order of WriteSummonBody even though the locals are only used at the end.
    /// </summary>
    public static SummonUnitAction ReadSummonBody(Deserializer r)
    {
        // The wire order differs from the constructor's, so the fields are read into locals first.
        UnitData unitData = r.UnitData();
        // The summon id is sent rather than made anew on the receiver, so later actions that name
        // the unit by this id find it on both devices.
        string summonId = r.Guid();
        int turnId = r.Int();
        // The faction travels as a player id and is turned back from the receiver's side: a unit
        // the sender calls its ally arrives as an enemy.
        Factions faction = r.Faction();
        BoardPosition position = r.BoardPosition();
        // SummonBodySize counts a bool as four bytes like an int: three bools and three ints give
        // its 6 * 4.
        bool ownerCanWithdraw = r.Bool();
        bool ownerCanFusion = r.Bool();
        // Three ints in a row, with attack before health. ReplaceUnitAction and CopyUnitAction
        // send the health modifier first, so their field order cannot be copied here.
        int level = r.Int();
        int attackModifier = r.Int();
        int healthModifier = r.Int();
        bool isDuringCombat = r.Bool();
        return new SummonUnitAction(unitData, summonId, turnId, faction, position, ownerCanWithdraw, ownerCanFusion, level, attackModifier, healthModifier, isDuringCombat);
    }

    /// <summary>
    /// Reads back what WriteList wrote. The items carry no type field of their own, since the
    /// list's action class already fixes what they are; the caller passes the matching reader and
    /// the size of one body.
    /// </summary>
    public static List<T> ReadList<T>(Deserializer r, int minimumBodySize, Func<Deserializer, T> read)
    {
        // The count is read before any item, and Count is given the body size and a label along
        // with it. A minimum larger than the real body would misstate how many items the bytes can
        // hold.
        int count = r.Count(minimumBodySize, typeof(T).Name + " bodies");
        var list = new List<T>(count);
        // Items lie back to back with no separator, so a reader that takes one field too few or
        // too many shifts each item after it. An exception from read leaves the method, and no
        // partial list is returned.
        for (int i = 0; i < count; i++) list.Add(read(r));
        return list;
    }

    /// <summary>
    /// An empty list is sent as the count 0 alone and comes back as an empty list.
    /// </summary>
    public static void WriteList<T>(Serializer w, IReadOnlyList<T> items, Action<Serializer, T> write)
    {
        // The count must come first because ReadList has no other way to know where the items end.
        // Two damage bodies, for example, are the count followed by 2 * 76 = 152 bytes.
        w.Add(items.Count);
        foreach (T item in items) write(w, item);
    }

    /// <summary>
    /// Takes the base class, so one helper serves the power actions, and returns the serializer so
    /// that a line can chain its own fields or pass it on to WriteList. The readers have no
    /// counterpart: each starts with two Guid calls, caster first.
    /// </summary>
    private static Serializer WritePower(Serializer w, HeroPowerAction a) => w.Add(a.casterId).Add(a.heroPowerId);

    /// <summary>
    /// Used for a single damage action and for each item of DamageUnitsAction, so both have the
    /// same body.
    /// </summary>
    private static void WriteDamage(Serializer w, DamageUnitAction a) => w.Add(a.faction).Add(a.summonId).Add(a.damage);

    /// <summary>
    /// Relies on arguments being evaluated left to right: faction, summon id, damage, as
    /// WriteDamage sent them. Named arguments in another order would change the order of the reads.
    /// </summary>
    private static DamageUnitAction ReadDamage(Deserializer r) => new(r.Faction(), r.Guid(), r.Int());
}
