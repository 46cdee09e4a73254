/*
 * Holds the tutorial's script as plain mutable fields, with no behaviour of its own. TutorialData
 * is the root: it carries what spans the match and one object per scripted turn, plus one for free
 * play. Each turn has its own class because the steps differ in the texts, ranges and enemy moves
 * they need. Lists start empty and texts start as LocalizedText.Empty, so a field left unset is
 * blank rather than null; only the fields declared nullable can be missing.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Tutorial;

/// <summary>
/// The scripted tutorial as its data file gives it: the two heroes, the mentor, the texts and one entry per
/// scripted turn (hands, summon ranges, the enemy's moves, messages and the hints shown when the player
/// does what the step does not ask for), and the free turns' unit pools.
/// </summary>
public sealed class TutorialData
{
    /// <summary>
    /// Starts as a blank hero, not null, so a null check cannot tell whether a hero was filled in.
    /// </summary>
    public HeroData allyHeroData = new();
    /// <summary>
    /// Health and recruits are given per side, apart from the hero data, so the two sides can be
    /// tuned separately.
    /// </summary>
    public int allyHeroHealth = 20;
    public int allyHeroNbOfRecruits = 2;
    public LocalizedText allyNameString = LocalizedText.Empty;
    public HeroData enemyHeroData = new();
    public int enemyHeroHealth = 20;
    public int enemyHeroNbOfRecruits = 2;
    public LocalizedText enemyNameString = LocalizedText.Empty;
    /// <summary>The unit whose portrait is the mentor's picture.</summary>
    public UnitData? mentorAvatarUnit;
    public LocalizedText mentorNameString = LocalizedText.Empty;
    public LocalizedText welcomeImportantMsg = LocalizedText.Empty;
    public LocalizedText allyPrematureDeathMsg = LocalizedText.Empty;
    public LocalizedText enemyPrematureDeathMsg = LocalizedText.Empty;
    /// <summary>Shown when the player acts while the mentor is speaking or the board is moving.</summary>
    public LocalizedText waitHint = LocalizedText.Empty;
    /// <summary>Shown when the player acts during a battle.</summary>
    public LocalizedText battleHint = LocalizedText.Empty;
    public float smallPauseDuration = 0.5f;
    public int heroAwakeningInterval = 3;
    /// <summary>
    /// The turn objects exist from the start, so their fields can be read or filled without
    /// creating them first.
    /// </summary>
    public TutorialTurn1Data turn1 = new();
    public TutorialTurn2Data turn2 = new();
    public TutorialTurn3Data turn3 = new();
    public TutorialTurn4Data turn4 = new();
    public TutorialTurn5Data turn5 = new();
    public TutorialFreeplayData turnFreeplay = new();
}

/// <summary>
/// Splits the turn into two recruits in sequence, each with its own summon range, messages and
/// hint, followed by the end of the turn. The enemy only recruits here; there is no list of
/// fusions.
/// </summary>
public sealed class TutorialTurn1Data
{
    public List<BattalionUnitData> allyHand = [];
    public List<BoardPosition> firstRecruitSummonRange = [];
    public LocalizedText firstRecruitImportantMsg = LocalizedText.Empty;
    public LocalizedText firstRecruitMsgBox = LocalizedText.Empty;
    public LocalizedText firstRecruitHint = LocalizedText.Empty;
    public List<BoardPosition> secondRecruitSummonRange = [];
    public LocalizedText secondRecruitImportantMsg = LocalizedText.Empty;
    public LocalizedText secondRecruitMsgBox = LocalizedText.Empty;
    public LocalizedText secondRecruitHint = LocalizedText.Empty;
    public List<BoardUnitPreset> enemyRecruitment = [];
    public LocalizedText firstCombatImportantMsg = LocalizedText.Empty;
    public LocalizedText endTurnHint = LocalizedText.Empty;
}

/// <summary>
/// Uses a single summon range and recruit hint for the whole turn. It is the first turn with enemy
/// fusions, which have a message of their own.
/// </summary>
public sealed class TutorialTurn2Data
{
    public List<BattalionUnitData> allyHand = [];
    public LocalizedText turnStartImportantMsg = LocalizedText.Empty;
    public LocalizedText turnStartMsgBox = LocalizedText.Empty;
    public LocalizedText afterRecruitmentImportantMsg = LocalizedText.Empty;
    public LocalizedText afterRecruitmentMsgBox = LocalizedText.Empty;
    public LocalizedText afterEnemyFusionImportantMsg = LocalizedText.Empty;
    public List<BoardUnitPreset> enemyRecruitment = [];
    public List<BoardUnitFusion> enemyFusions = [];
    public List<BoardPosition> summonRange = [];
    public LocalizedText recruitHint = LocalizedText.Empty;
    public LocalizedText endTurnHint = LocalizedText.Empty;
}

/// <summary>
/// Follows a recruit, a fusion and a second recruit, with one hint for each and one for ending the
/// turn. No summon range is kept for this turn.
/// </summary>
public sealed class TutorialTurn3Data
{
    public List<BattalionUnitData> allyHand = [];
    public LocalizedText turnStartImportantMsg = LocalizedText.Empty;
    public LocalizedText turnStartMsgBox = LocalizedText.Empty;
    /// <summary>
    /// Blank by default rather than null, so an unset unit has to be recognised by its contents.
    /// </summary>
    public UnitData unitToFusionWith = new();
    /// <summary>
    /// This name and SecondRecruitMsgBox begin with a capital, unlike their neighbours; C# is
    /// case-sensitive, so references must match.
    /// </summary>
    public LocalizedText AfterFusionImportantMsg = LocalizedText.Empty;
    public LocalizedText SecondRecruitMsgBox = LocalizedText.Empty;
    public List<BoardUnitPreset> enemyRecruitment = [];
    public List<BoardUnitFusion> enemyFusions = [];
    public LocalizedText fusionRecruitHint = LocalizedText.Empty;
    public LocalizedText fusionHint = LocalizedText.Empty;
    public LocalizedText secondRecruitHint = LocalizedText.Empty;
    public LocalizedText endTurnHint = LocalizedText.Empty;
}

/// <summary>
/// The script branches here: one set of texts for a player who fused, and a single message for one
/// who did not. One hint covers the whole turn.
/// </summary>
public sealed class TutorialTurn4Data
{
    public List<BattalionUnitData> allyHand = [];
    public LocalizedText turnStartImportantMsg = LocalizedText.Empty;
    public LocalizedText turnStartMsgBox = LocalizedText.Empty;
    public LocalizedText fusionDoneImportantMsg = LocalizedText.Empty;
    public LocalizedText fusionDoneMsgBox = LocalizedText.Empty;
    public LocalizedText fusionNotDoneImportantMsg = LocalizedText.Empty;
    public List<BoardUnitPreset> enemyRecruitment = [];
    public List<BoardUnitFusion> enemyFusions = [];
    public LocalizedText hint = LocalizedText.Empty;
}

/// <summary>
/// Built around picking a power, with one hint for the pick and another for ending the turn.
/// </summary>
public sealed class TutorialTurn5Data
{
    public List<BattalionUnitData> allyHand = [];
    public LocalizedText turnStartImportantMsg = LocalizedText.Empty;
    public LocalizedText turnStartMsgBox = LocalizedText.Empty;
    public LocalizedText powerPickedImportantMsg = LocalizedText.Empty;
    public LocalizedText powerPickedMsgBox = LocalizedText.Empty;
    /// <summary>
    /// May be null, unlike the lists beside it, so check it before use.
    /// </summary>
    public HeroPower? enemyPowerPick;
    public List<BoardUnitPreset> enemyRecruitment = [];
    public List<BoardUnitFusion> enemyFusions = [];
    public LocalizedText pickHint = LocalizedText.Empty;
    public LocalizedText endTurnHint = LocalizedText.Empty;
}

/// <summary>
/// Replaces scripted hands with pools of options for each side, along with the numbers that steer
/// the choices. Both pools are empty until filled.
/// </summary>
public sealed class TutorialFreeplayData
{
    public List<BattalionUnitData> allyOptions = [];
    public List<BattalionUnitData> enemyOptions = [];
    /// <summary>
    /// Set independently of the pool's length, so a pool may hold fewer or more options than this.
    /// </summary>
    public int numberOfUnitsInHand = 4;
    public int weightOfNonFusionTile = 1;
    /// <summary>
    /// Only the ratio to weightOfNonFusionTile matters in a weighted draw: at 10 against 1, one
    /// fusion tile beside one other tile would be taken 10 times in 11.
    /// </summary>
    public int weightOfFusionTile = 10;
    /// <summary>
    /// A fraction from 0 to 1, not a percentage.
    /// </summary>
    public float probabilityOfFusion = 0.5f;
    public LocalizedText freeplayMsgBox = LocalizedText.Empty;
    public LocalizedText freeplayHint = LocalizedText.Empty;
}
