/*
 * Holds plain data with no behaviour: a GameDoc lists its Turns, a Turn pairs an attacker's and a
 * defender's PlayerTurn, and a PlayerTurn lists what that side did and had. Strings and lists
 * start empty rather than null, so a new record can be filled piece by piece. Because property
 * names serve as stored keys, renaming or moving one changes the stored form.
 */
namespace Vellorin.Game.Services;

// The cloud record of one online game. Stored as maps whose keys are these property names, in this order.

public sealed class GameDoc
{
    /// <summary>
    /// A constant, not a property, so it is not one of the record's keys.
    /// </summary>
    public const string collection = "games";

    public string GameId { get; set; } = string.Empty;
    public string GameVersion { get; set; } = string.Empty;
    public string Timestamp { get; set; } = string.Empty;
    public string UserId1 { get; set; } = string.Empty;
    public string UserId2 { get; set; } = string.Empty;
    public string Username1 { get; set; } = string.Empty;
    public string Username2 { get; set; } = string.Empty;
    public string HeroId1 { get; set; } = string.Empty;
    public string HeroId2 { get; set; } = string.Empty;
    public string HeroName1 { get; set; } = string.Empty;
    public string HeroName2 { get; set; } = string.Empty;
    /// <summary>
    /// Independent of User2Won, and both start false, so a record with neither set names no winner.
    /// </summary>
    public bool User1Won { get; set; }
    public bool User2Won { get; set; }
    public List<Turn> Turns { get; set; } = [];
}

public sealed class Turn
{
    public int TurnId { get; set; }
    /// <summary>
    /// Sides are split by role, not by the 1 and 2 of GameDoc; the UserId inside each PlayerTurn
    /// tells which player it was.
    /// </summary>
    public PlayerTurn AttackerTurn { get; set; } = new();
    public PlayerTurn DefenderTurn { get; set; } = new();
}

public sealed class PlayerTurn
{
    public string UserId { get; set; } = string.Empty;
    public string Username { get; set; } = string.Empty;
    public bool Died { get; set; }
    public List<RecruitOption> Hand { get; set; } = [];
    public List<Recruit> Recruits { get; set; } = [];
    public List<Fusion> Fusions { get; set; } = [];
    public List<Withdrawal> Withdrawals { get; set; } = [];
    public List<Unit> Units { get; set; } = [];
    /// <summary>
    /// The one member here that starts null, so readers must check it; despite the plural name it
    /// holds a single pick.
    /// </summary>
    public PickedHeroPower? PickedHeroPowers { get; set; }
}

public sealed class RecruitOption
{
    public string UnitId { get; set; } = string.Empty;
    public string UnitName { get; set; } = string.Empty;
}

public sealed class Recruit
{
    public string UnitId { get; set; } = string.Empty;
    public string UnitName { get; set; } = string.Empty;
    public int PositionX { get; set; }
    public int PositionY { get; set; }
}

public sealed class Fusion
{
    public int LevelBeforeFusion { get; set; }
    public int LevelAfterFusion { get; set; }
    public string AbsorbedUnitId { get; set; } = string.Empty;
    public string AbsorbedUnitName { get; set; } = string.Empty;
    public int AbsorbedUnitPositionX { get; set; }
    public int AbsorbedUnitPositionY { get; set; }
    /// <summary>
    /// Spelled AttackerModifier in Fusion but AttackModifier in Withdrawal and Unit; as names are
    /// keys, readers must use each spelling as it stands.
    /// </summary>
    public int AbsorbedUnitAttackerModifier { get; set; }
    public int AbsorbedUnitHealthModifier { get; set; }
    public string MainUnitId { get; set; } = string.Empty;
    public string MainUnitName { get; set; } = string.Empty;
    public int MainUnitPositionX { get; set; }
    public int MainUnitPositionY { get; set; }
    public int MainUnitAttackerModifier { get; set; }
    public int MainUnitHealthModifier { get; set; }
}

public sealed class Withdrawal
{
    public string UnitId { get; set; } = string.Empty;
    public string UnitName { get; set; } = string.Empty;
    public int Level { get; set; }
    public int AttackModifier { get; set; }
    public int HealthModifier { get; set; }
    public int PositionX { get; set; }
    public int PositionY { get; set; }
}

public sealed class Unit
{
    public string UnitId { get; set; } = string.Empty;
    public string UnitName { get; set; } = string.Empty;
    public int PositionX { get; set; }
    public int PositionY { get; set; }
    public int AttackModifier { get; set; }
    /// <summary>
    /// Set separately from AttackModifier; nothing here derives one from the other, and the same
    /// goes for FullHealth.
    /// </summary>
    public int FullAttack { get; set; }
    public int HealthModifier { get; set; }
    public int FullHealth { get; set; }
    public bool HitHero { get; set; }
}

public sealed class PickedHeroPower
{
    public string HeroPowerId { get; set; } = string.Empty;
    public string HeroPowerName { get; set; } = string.Empty;
    /// <summary>
    /// This and the two numbers below default to 0, so an unset value looks the same as a real 0.
    /// </summary>
    public int Tier { get; set; }
    public int MaxNumberOfPicks { get; set; }
    public int PickNumber { get; set; }
}
