namespace Vellorin.Rules.Model;

/// <summary>
/// One unit of an army: on the board, in the graveyard or in a hand. Plain data plus the rules of damage,
/// buffs and levels. Abilities and texts are shared data assets; the spell map and lists are the unit's own.
/// </summary>
public sealed class UnitLogic
{
    public UnitDescriptionsByLevel? descriptionsByLevel;

    // The battle's number for this unit's summon id, valid for the battle with that stamp and while the
    // summon id is the very text it was given for; copies do not inherit it.
    internal int battleStamp;
    internal int battleKey;
    internal string? battleKeyId;

    public UnitLogic()
    {
        UnitId = string.Empty;
        SummonId = string.Empty;
        spells = [];
    }

    // For Clone: every field is set from the source, so no default lists are made only to be replaced.
    private UnitLogic(UnitLogic source)
    {
        UnitId = source.UnitId;
        SummonId = source.SummonId;
        // Copy on write: both units read the same spell map until one of them is handed it to change.
        spells = source.spells;
        spellsShared = true;
        source.spellsShared = true;
        absorbed = source.absorbed is { Count: > 0 } list ? [.. list] : null;
    }

    public UnitLogic(string unitId, string summonId, int summonTurnId, Factions faction, BoardPosition position, int level, int attackModifier, int healthModifier)
    {
        UnitData data = UnitsData.GetByUnitId(unitId);
        UnitId = unitId;
        SummonId = summonId;
        SummonTurnId = summonTurnId;
        Faction = faction;
        Position = position;
        Level = Math.Clamp(level, UnitData.MinLevel, UnitData.MaxLevel);
        Health = data.GetBaseHealth(Level);
        Attack = data.GetBaseAttack(Level);
        AttackModifier = attackModifier;
        HealthModifier = healthModifier;
        MoveAbility = data.moveAbility;
        DuelAbility = data.duelAbility;
        descriptionsByLevel = data.descriptionsByLevel;
        // The unit type's starting lists, shared until this unit is handed them to change (see SpellsByLevel).
        spells = data.StartingSpells();
        spellsShared = true;
    }

    public string UnitId { get; set; }

    public string SummonId { get; set; }

    public int SummonTurnId { get; set; }

    public Factions Faction { get; set; }

    public BoardPosition Position { get; set; }

    /// <summary>Index in the owner's hand of recruits; -1 when the unit is not in a hand.</summary>
    public int RecruitmentPosition { get; set; } = -1;

    public int Level { get; set; }

    public int Health { get; set; }

    public int HealthModifier { get; set; }

    public int Attack { get; set; }

    public int AttackModifier { get; set; }

    public Ability? MoveAbility { get; set; }

    public Ability? DuelAbility { get; set; }

    /// <summary>
    /// The unit's own spell lists by level, free to change. A copy of a unit shares them until either unit
    /// asks for them here, which gives that unit lists of its own first.
    /// </summary>
    public OrderedSlotMap<int, List<Ability>> SpellsByLevel
    {
        get
        {
            if (spellsShared)
            {
                spells = CloneSpells();
                spellsShared = false;
            }
            return spells;
        }
        set
        {
            spells = value;
            spellsShared = false;
        }
    }

    /// <summary>The spell lists for rules that only read them: maybe shared with copies, never to be changed.</summary>
    internal OrderedSlotMap<int, List<Ability>> SpellsToRead => spells;

    private OrderedSlotMap<int, List<Ability>> spells;
    private bool spellsShared;

    public bool IsTemporary { get; set; }

    public bool IsLocked { get; set; }

    public bool CanWithdraw { get; set; }

    public bool CanFusion { get; set; }

    public UnitData UnitData => UnitsData.GetByUnitId(UnitId);

    public int FullHealth => Health + HealthModifier;

    public int FullAttack => Attack + AttackModifier;

    public string Description => descriptionsByLevel?.Get(Level) ?? string.Empty;

    /// <summary>The units this one absorbed by fusion, in order; free to change.</summary>
    public List<UnitLogic> absorbedUnits
    {
        get => absorbed ??= [];
        set => absorbed = value;
    }

    // Most units never absorb one: the list is made only when asked for.
    private List<UnitLogic>? absorbed;

    /// <summary>The absorbed units for rules that only read them (see <see cref="absorbedUnits"/>), none made for the asking.</summary>
    internal ReadOnlySpan<UnitLogic> AbsorbedToRead => absorbed is null ? [] : System.Runtime.InteropServices.CollectionsMarshal.AsSpan(absorbed);

    /// <summary>Every absorbed unit, depth first: each unit before the units it absorbed itself.</summary>
    public List<UnitLogic> AbsorbedUnits
    {
        get
        {
            var result = new List<UnitLogic>();
            AddAbsorbed(this, result);
            return result;
        }
    }

    /// <summary>Damage always comes off the base part; modifiers are untouched.</summary>
    public void TakeDamage(int damage) => Health -= damage;

    public void IncreaseAttack(int value) => AttackModifier += value;

    public void IncreaseHealth(int value) => HealthModifier += value;

    /// <summary>Sets the level (unclamped) and resets base health and attack to it, healing base damage.</summary>
    public void SetLevel(int newLevel)
    {
        UnitData data = UnitData;
        Level = newLevel;
        Health = data.GetBaseHealth(newLevel);
        Attack = data.GetBaseAttack(newLevel);
    }

    public void SetMoveAbility(Ability? ability) => MoveAbility = ability;

    public bool IsAlive() => FullHealth > 0;

    public bool IsDead() => FullHealth <= 0;

    /// <summary>The spell list of the current level itself (not a copy).</summary>
    public List<Ability> GetCurrentSpells() => SpellsByLevel[Level];

    /// <summary>The current level's spells for rules that only read them (see <see cref="SpellsToRead"/>).</summary>
    internal List<Ability> CurrentSpellsToRead => spells[Level];

    /// <summary>A copy of the unit; absorbed units are shared and the copy is not in a hand.</summary>
    public UnitLogic Clone() => new(this)
    {
        SummonTurnId = SummonTurnId,
        Faction = Faction,
        Position = Position,
        Level = Level,
        Health = Health,
        HealthModifier = HealthModifier,
        Attack = Attack,
        AttackModifier = AttackModifier,
        MoveAbility = MoveAbility,
        DuelAbility = DuelAbility,
        descriptionsByLevel = descriptionsByLevel,
        IsTemporary = IsTemporary,
        IsLocked = IsLocked,
        CanWithdraw = CanWithdraw,
        CanFusion = CanFusion,
    };

    /// <summary>Whether the other unit holds what a copy of this unit would hold (hand slot included: copies have none).</summary>
    internal bool SameAs(UnitLogic other)
    {
        if (UnitId != other.UnitId || SummonId != other.SummonId || SummonTurnId != other.SummonTurnId || Faction != other.Faction
            || Position != other.Position || RecruitmentPosition != -1 || other.RecruitmentPosition != -1 || Level != other.Level
            || Health != other.Health || HealthModifier != other.HealthModifier || Attack != other.Attack || AttackModifier != other.AttackModifier
            || !ReferenceEquals(MoveAbility, other.MoveAbility) || !ReferenceEquals(DuelAbility, other.DuelAbility) || !ReferenceEquals(descriptionsByLevel, other.descriptionsByLevel)
            || IsTemporary != other.IsTemporary || IsLocked != other.IsLocked || CanWithdraw != other.CanWithdraw || CanFusion != other.CanFusion
            || AbsorbedToRead.Length != other.AbsorbedToRead.Length)
        {
            return false;
        }
        ReadOnlySpan<UnitLogic> mine = AbsorbedToRead, theirs = other.AbsorbedToRead;
        for (int i = 0; i < mine.Length; i++)
        {
            if (!ReferenceEquals(mine[i], theirs[i])) return false;
        }
        if (ReferenceEquals(spells, other.spells)) return true;
        if (spells.Count != other.spells.Count) return false;
        OrderedSlotMap<int, List<Ability>>.Enumerator level = spells.GetEnumerator(), otherLevel = other.spells.GetEnumerator();
        while (level.MoveNext() && otherLevel.MoveNext())
        {
            if (level.Current.Key != otherLevel.Current.Key || !level.Current.Value.SequenceEqual(otherLevel.Current.Value)) return false;
        }
        return true;
    }

    /// <summary>A new map with the same keys in the same order, each with a new list of the same abilities.</summary>
    public OrderedSlotMap<int, List<Ability>> CloneSpells()
    {
        var copy = new OrderedSlotMap<int, List<Ability>>(spells.Count);
        foreach (KeyValuePair<int, List<Ability>> entry in spells) copy[entry.Key] = [.. entry.Value];
        return copy;
    }

    /// <summary>
    /// Merges the other unit into this one: one level up (healing base damage), health modifiers summed but
    /// not below 0, attack modifiers summed, a copy of the other unit recorded, and per level the other
    /// unit's spells that this unit does not already hold as many times.
    /// </summary>
    public void MakeFusionWith(UnitLogic otherUnit)
    {
        if (!CanFusion) return;
        SetLevel(Level + 1);
        HealthModifier = Math.Max(0, HealthModifier + otherUnit.HealthModifier);
        AttackModifier += otherUnit.AttackModifier;
        absorbedUnits.Add(otherUnit.Clone());
        foreach (KeyValuePair<int, List<Ability>> entry in otherUnit.spells)
        {
            List<Ability> own = SpellsByLevel[entry.Key];
            var counts = new Dictionary<Ability, int>(ReferenceEqualityComparer.Instance);
            foreach (Ability ability in own) counts[ability] = counts.GetValueOrDefault(ability) + 1;
            foreach (Ability ability in entry.Value)
            {
                if (counts.TryGetValue(ability, out int count) && count > 0) counts[ability] = count - 1;
                else own.Add(ability);
            }
        }
    }

    private static void AddAbsorbed(UnitLogic unit, List<UnitLogic> result)
    {
        foreach (UnitLogic absorbed in unit.AbsorbedToRead)
        {
            result.Add(absorbed);
            AddAbsorbed(absorbed, result);
        }
    }
}
