using Vellorin.Rules.Actions;

namespace Vellorin.Rules.Model;

/// <summary>
/// Base of every unit ability and spell: a shared data asset.
/// Rules for authors of a subclass:
/// - Never change the fields at run time; one object serves every unit and every board of the process.
/// - Keep per-battle state on the board or in the battle, never in the ability.
/// - <see cref="Trigger"/> only appends actions to the stack it is given and reads that stack's board.
/// - Register the subclass in <see cref="Types"/> under its data-file "type" name before data is loaded.
///   Fields typed <see cref="Ability"/>, <see cref="UnitData"/> or <see cref="HeroPower"/> are written in data
///   files as ids and resolved by the loader.
/// </summary>
public abstract class Ability
{
    /// <summary>The subclasses by their data-file "type" name.</summary>
    public static DataTypeRegistry<Ability> Types { get; } = new();

    public string id = string.Empty;
    /// <summary>Readable asset name (data files, messages).</summary>
    public string name = string.Empty;
    public int maxUsagePerTurn;
    public bool includeCaster;
    public bool includeAllOtherAllies;
    public bool includeAllEnemies;
    public bool includeEnemyTilesInColumn;
    public bool triggerInStartPositionOnly;
    public List<BoardPosition> targetPositions = [];
    public List<BoardPosition> targetDirections = [];
    public bool triggerOnCharge;
    public bool triggerOnGuard;
    public bool triggerOnBeginFight;
    public bool triggerOnDuel;
    public bool triggerOnDuelHit;
    public bool triggerOnEnterRange;
    public bool triggerBeforeMoving;
    public bool triggerAfterMoving;
    public bool triggerOnBeginFightInColumn;
    public bool triggerOnFightInColumn;
    public bool triggerOnEndFightInColumn;
    public bool triggerOnEndFight;
    public bool triggerInGraveyard;
    public bool triggerAtAnyMoment;

    /// <summary>Appends the ability's effect for the unit; true when it did something.</summary>
    public abstract bool Trigger(string summonId, ActionStack actionStack);

    /// <summary>The tiles the ability reaches for its owner on the board.</summary>
    public virtual List<BoardPosition> GetRange(string ownerId, BoardState boardState) => Battle.AbilityRange.GetRange(this, ownerId, boardState);

    /// <summary>
    /// Whether this type keeps the shared range rule, so the battle may test tiles without building the list.
    /// A subclass with its own <see cref="GetRange"/> always gets its list asked.
    /// </summary>
    internal bool HasSharedRange => hasSharedRange ??= GetType().GetMethod(nameof(GetRange), [typeof(string), typeof(BoardState)])!.DeclaringType == typeof(Ability);

    private bool? hasSharedRange;

    /// <summary>The number of <see cref="id"/> (<see cref="Battle.TextKeys"/>); worked out again if the id is replaced.</summary>
    internal int TextKey
    {
        get
        {
            // One object holding both, so threads that share this asset never see an id with another id's number.
            KeyOfId? known = keyOfId;
            if (known is not null && ReferenceEquals(known.Id, id)) return known.Key;
            known = new KeyOfId(id, Battle.TextKeys.Of(id));
            keyOfId = known;
            return known.Key;
        }
    }

    private KeyOfId? keyOfId;

    private sealed record KeyOfId(string Id, int Key);

    public override string ToString() => name.Length > 0 ? name : id;
}
