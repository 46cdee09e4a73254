namespace Vellorin.Rules.Model;

/// <summary>One of the two heroes of a match: health, recruits, summon range and picked hero powers.</summary>
public sealed class HeroLogic
{
    public Factions faction;
    public int recruitsPerTurn;

    /// <summary>Only the level chances; everything else empty. Used by <see cref="Clone"/>.</summary>
    public HeroLogic()
    {
        SummonId = string.Empty;
        HeroId = string.Empty;
    }

    public HeroLogic(Factions faction, HeroData heroData, string summonId, int recruitsPerTurn, int health)
    {
        this.faction = faction;
        HeroId = heroData.heroId;
        SummonRange = heroData.defaultSummonRange;
        SummonId = summonId;
        CurrentHp = health;
        this.recruitsPerTurn = recruitsPerTurn;
    }

    public string SummonId { get; set; }

    public RecruitsLevelChances RecruitsLevelChances { get; set; } = new();

    public string HeroId { get; set; }

    public int CurrentHp { get; set; }

    public int SummonRange { get; set; }

    public bool IsDead { get; set; }

    public int RemainingRecruitsThisTurn { get; set; }

    public List<HeroPower> HeroPowers { get; set; } = [];

    public int RecruitsPerTurnModifier { get; set; }

    /// <summary>
    /// Uses of each held power by turn, free to change. A copy of a hero shares its count maps until either
    /// hero asks for them here or changes them, which gives that hero maps of its own first.
    /// </summary>
    public OrderedSlotMap<string, OrderedSlotMap<int, int>> HeroPowerUsage
    {
        get
        {
            OwnAllUsage();
            return usage;
        }
        set
        {
            usage = value;
            usageShared = false;
            ownUsage = null;
        }
    }

    /// <summary>Picks of each power so far (see <see cref="HeroPowerUsage"/> for copies).</summary>
    public OrderedSlotMap<string, int> HeroPowerPicks
    {
        get
        {
            if (picksShared)
            {
                picks = CopyCounts(picks);
                picksShared = false;
            }
            return picks;
        }
        set
        {
            picks = value;
            picksShared = false;
        }
    }

    /// <summary>The usage maps for rules that only read them: maybe shared with copies, never to be changed.</summary>
    internal OrderedSlotMap<string, OrderedSlotMap<int, int>> UsageToRead => usage;

    private OrderedSlotMap<string, OrderedSlotMap<int, int>> usage = new();
    private OrderedSlotMap<string, int> picks = new();
    // The outer usage map is another hero's too (and so is every per-power map in it).
    private bool usageShared;
    // Once the outer map is this hero's again, the per-power maps it took over for a change; the others may
    // still be another hero's. None: every per-power map is this hero's.
    private List<OrderedSlotMap<int, int>>? ownUsage;
    private bool picksShared;

    public int RecruitsPerTurn => recruitsPerTurn + RecruitsPerTurnModifier;

    public void Heal(int amount)
    {
        CurrentHp += amount;
        if (CurrentHp > 0) IsDead = false;
    }

    /// <summary>Never marks the hero dead; death is recorded by the hero-death action.</summary>
    public void TakeDamage(int damage) => CurrentHp -= damage;

    public void MarkAsDead() => IsDead = true;

    public void RemoveOneRecruit() => RemainingRecruitsThisTurn = Math.Max(0, RemainingRecruitsThisTurn - 1);

    public bool CanRecruit() => RemainingRecruitsThisTurn > 0;

    public void ResetRecruits() => RemainingRecruitsThisTurn = recruitsPerTurn + RecruitsPerTurnModifier;

    /// <summary>
    /// A single-pick power (or one not yet held) is appended and its usage record starts afresh; a multi-pick
    /// power already held stays once in the list. Either way its pick count goes up by one.
    /// </summary>
    public void AddHeroPower(HeroPower heroPower)
    {
        bool held = HeroPowers.Exists(p => p.id == heroPower.id);
        if (!held || !heroPower.handlesMultiPicks)
        {
            HeroPowers.Add(heroPower);
            HeroPowerUsage[heroPower.id] = new OrderedSlotMap<int, int>();
        }
        HeroPowerPicks[heroPower.id] = GetHeroPowerPicks(heroPower.id) + 1;
    }

    public int GetHeroPowerPicks(string id) => picks.TryGetValue(id, out int count) ? count : 0;

    /// <summary>Counts one use of the power in the turn; the power must have been added first.</summary>
    public void IncrementHeroPowerUsage(string heroPowerId, int turnId)
    {
        OrderedSlotMap<int, int> turns = OwnUsageOf(heroPowerId);
        turns[turnId] = (turns.TryGetValue(turnId, out int count) ? count : 0) + 1;
    }

    // The power's usage map, made this hero's own first: a battle counts a use or two on a hero copied from
    // the board, and only those maps are copied.
    private OrderedSlotMap<int, int> OwnUsageOf(string heroPowerId)
    {
        if (usageShared)
        {
            usage = CopyCounts(usage, static turns => turns);
            usageShared = false;
            ownUsage = [];
        }
        OrderedSlotMap<int, int> turns = usage[heroPowerId];
        if (ownUsage is not null && !ownUsage.Contains(turns))
        {
            // Room for the turn about to be counted.
            var copy = new OrderedSlotMap<int, int>(turns.Count + 1);
            foreach (KeyValuePair<int, int> entry in turns) copy[entry.Key] = entry.Value;
            turns = copy;
            usage[heroPowerId] = turns;
            ownUsage.Add(turns);
        }
        return turns;
    }

    private void OwnAllUsage()
    {
        if (!usageShared && ownUsage is null) return;
        if (usageShared) usage = CopyCounts(usage, static turns => turns);
        List<OrderedSlotMap<int, int>> own = usageShared ? [] : ownUsage!;
        foreach (KeyValuePair<string, OrderedSlotMap<int, int>> entry in usage)
        {
            if (!own.Contains(entry.Value)) usage[entry.Key] = CopyCounts(entry.Value);
        }
        usageShared = false;
        ownUsage = null;
    }

    /// <summary>
    /// Turns until the next awakening: 0 in an awakening turn, -1 when the hero never awakens
    /// (first turn 0 or less). Remainders truncate toward zero.
    /// </summary>
    public static int GetNextAwakening(int firstTurn, int interval, int currentTurn)
    {
        if (firstTurn <= 0) return -1;
        if (currentTurn < firstTurn) return firstTurn - currentTurn;
        interval = SafeInterval(interval);
        int n = interval - ((currentTurn - firstTurn) % interval);
        return n % interval == 0 ? 0 : n;
    }

    /// <summary>Whether the distance to the first turn is a multiple of the interval; no lower bound.</summary>
    public static bool ShouldAwaken(int firstTurn, int interval, int currentTurn) =>
        (currentTurn - firstTurn) % SafeInterval(interval) == 0;

    public static int GetPowerTier(int firstTurn, int interval, int currentTurn) =>
        Math.Min(((currentTurn - firstTurn) / SafeInterval(interval)) + 1, HeroData.MaxHeroPowerTier);

    public HeroLogic Clone()
    {
        HeroLogic copy = CopyPlainFields([.. HeroPowers], RecruitsLevelChances.Clone());
        // Copy on write. A copy made by walking a map fills its slots in order, so only maps without free
        // slots are shared: whichever hero copies one later gets the very slots a copy now would have.
        if (usage.IsCompact && AllCompact(usage))
        {
            copy.usage = usage;
            copy.usageShared = true;
            usageShared = true;
            ownUsage = null;
        }
        else
        {
            copy.usage = CopyCounts(usage, static turns => CopyCounts(turns));
        }
        if (picks.IsCompact)
        {
            copy.picks = picks;
            copy.picksShared = true;
            picksShared = true;
        }
        else
        {
            copy.picks = CopyCounts(picks);
        }
        return copy;
    }

    private static bool AllCompact(OrderedSlotMap<string, OrderedSlotMap<int, int>> usage)
    {
        foreach (KeyValuePair<string, OrderedSlotMap<int, int>> entry in usage)
        {
            if (!entry.Value.IsCompact) return false;
        }
        return true;
    }

    /// <summary>
    /// What <see cref="Clone"/> gives, except that the parts equal to the other hero's (usage of a power, picks,
    /// powers, level chances) are that hero's very objects: for a copy never to be edited, of a hero that differs
    /// a little from a hero never to be edited.
    /// </summary>
    internal HeroLogic CloneSharing(HeroLogic unedited)
    {
        var sharedUsage = new OrderedSlotMap<string, OrderedSlotMap<int, int>>(usage.Count);
        foreach (KeyValuePair<string, OrderedSlotMap<int, int>> entry in usage)
        {
            sharedUsage[entry.Key] = unedited.usage.TryGetValue(entry.Key, out OrderedSlotMap<int, int>? same) && SameCounts(same, entry.Value)
                ? same
                : CopyCounts(entry.Value);
        }
        HeroLogic copy = CopyPlainFields(
            unedited.HeroPowers.SequenceEqual(HeroPowers) ? unedited.HeroPowers : [.. HeroPowers],
            SameChances(unedited.RecruitsLevelChances, RecruitsLevelChances) ? unedited.RecruitsLevelChances : RecruitsLevelChances.Clone());
        copy.usage = sharedUsage;
        copy.picks = SameCounts(unedited.picks, picks) ? unedited.picks : CopyCounts(picks);
        return copy;
    }

    /// <summary>A hero with this one's values and the given power list and level chances; the counts are the caller's to set.</summary>
    private HeroLogic CopyPlainFields(List<HeroPower> powers, RecruitsLevelChances chances) => new()
    {
        faction = faction,
        HeroId = HeroId,
        recruitsPerTurn = recruitsPerTurn,
        RecruitsPerTurnModifier = RecruitsPerTurnModifier,
        SummonRange = SummonRange,
        CurrentHp = CurrentHp,
        HeroPowers = powers,
        IsDead = IsDead,
        RemainingRecruitsThisTurn = RemainingRecruitsThisTurn,
        SummonId = SummonId,
        RecruitsLevelChances = chances,
    };

    private static OrderedSlotMap<TKey, int> CopyCounts<TKey>(OrderedSlotMap<TKey, int> counts) where TKey : notnull
    {
        var copy = new OrderedSlotMap<TKey, int>(counts.Count);
        foreach (KeyValuePair<TKey, int> entry in counts) copy[entry.Key] = entry.Value;
        return copy;
    }

    private static OrderedSlotMap<string, OrderedSlotMap<int, int>> CopyCounts(OrderedSlotMap<string, OrderedSlotMap<int, int>> usage, Func<OrderedSlotMap<int, int>, OrderedSlotMap<int, int>> copyTurns)
    {
        var copy = new OrderedSlotMap<string, OrderedSlotMap<int, int>>(usage.Count);
        foreach (KeyValuePair<string, OrderedSlotMap<int, int>> entry in usage) copy[entry.Key] = copyTurns(entry.Value);
        return copy;
    }

    // Whether the first map (a copy's stand-in, so without free slots) holds what a copy of the second would.
    private static bool SameCounts<TKey>(OrderedSlotMap<TKey, int> a, OrderedSlotMap<TKey, int> b) where TKey : notnull
    {
        if (!a.IsCompact || a.Count != b.Count) return false;
        OrderedSlotMap<TKey, int>.Enumerator entry = a.GetEnumerator(), other = b.GetEnumerator();
        while (entry.MoveNext() && other.MoveNext())
        {
            if (!EqualityComparer<TKey>.Default.Equals(entry.Current.Key, other.Current.Key) || entry.Current.Value != other.Current.Value) return false;
        }
        return true;
    }

    private static bool SameChances(RecruitsLevelChances a, RecruitsLevelChances b) =>
        a.chancesToGetLevel2 == b.chancesToGetLevel2 && a.chancesToGetLevel3 == b.chancesToGetLevel3 && a.chancesToGetLevel4 == b.chancesToGetLevel4;

    /// <summary>Whether the two heroes hold the same in everything a copy carries over (both absent counts).</summary>
    internal static bool Same(HeroLogic? a, HeroLogic? b)
    {
        if (a is null || b is null) return a is null && b is null;
        if (a.faction != b.faction || a.HeroId != b.HeroId || a.recruitsPerTurn != b.recruitsPerTurn || a.RecruitsPerTurnModifier != b.RecruitsPerTurnModifier
            || a.SummonRange != b.SummonRange || a.CurrentHp != b.CurrentHp || a.IsDead != b.IsDead || a.RemainingRecruitsThisTurn != b.RemainingRecruitsThisTurn
            || a.SummonId != b.SummonId || !a.HeroPowers.SequenceEqual(b.HeroPowers)
            || a.RecruitsLevelChances.chancesToGetLevel2 != b.RecruitsLevelChances.chancesToGetLevel2
            || a.RecruitsLevelChances.chancesToGetLevel3 != b.RecruitsLevelChances.chancesToGetLevel3
            || a.RecruitsLevelChances.chancesToGetLevel4 != b.RecruitsLevelChances.chancesToGetLevel4
            || !a.usage.IsCompact || !a.picks.IsCompact || a.usage.Count != b.usage.Count || a.picks.Count != b.picks.Count)
        {
            return false;
        }
        OrderedSlotMap<string, OrderedSlotMap<int, int>>.Enumerator usage = a.usage.GetEnumerator(), otherUsage = b.usage.GetEnumerator();
        while (usage.MoveNext() && otherUsage.MoveNext())
        {
            OrderedSlotMap<int, int> turns = usage.Current.Value, otherTurns = otherUsage.Current.Value;
            if (usage.Current.Key != otherUsage.Current.Key || !turns.IsCompact || turns.Count != otherTurns.Count) return false;
            OrderedSlotMap<int, int>.Enumerator turn = turns.GetEnumerator(), otherTurn = otherTurns.GetEnumerator();
            while (turn.MoveNext() && otherTurn.MoveNext())
            {
                if (turn.Current.Key != otherTurn.Current.Key || turn.Current.Value != otherTurn.Current.Value) return false;
            }
        }
        OrderedSlotMap<string, int>.Enumerator picks = a.picks.GetEnumerator(), otherPicks = b.picks.GetEnumerator();
        while (picks.MoveNext() && otherPicks.MoveNext())
        {
            if (picks.Current.Key != otherPicks.Current.Key || picks.Current.Value != otherPicks.Current.Value) return false;
        }
        return true;
    }

    // The match settings give an interval of at least 1; a smaller one is treated as 1 (every turn).
    private static int SafeInterval(int interval) => interval < 1 ? 1 : interval;
}
