/*
 * Checks that each listed power refuses arguments it cannot read, with an exact message, and
 * accepts the one it does read. Cases links a power's name to the kind of argument and the
 * message, and Make turns the name into a configured power. The test then prepares one argument of
 * each kind on a single board, tries the wrong ones first and ends with the right one.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;
using static Vellorin.Rules.Tests.Powers.PowerTestBoard;

namespace Vellorin.Rules.Tests.Powers;

/// <summary>A power consulted at a moment whose argument it does not read aborts the moment with its own message.</summary>
public class MomentArgumentTests
{
    /// <summary>
    /// These keys tie the rows of Cases to the arguments dictionary in the test; a kind used in a
    /// row but absent there would fail at the lookup.
    /// </summary>
    private const string Summon = "summon";
    private const string TurnId = "turn";
    private const string Strike = "strike";
    private const string Withdraw = "withdraw";

    /// <summary>
    /// Rows hold names instead of power objects, so each run builds a fresh power. Messages are
    /// compared in full and have to match the power's text to the letter.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        // power, the argument it reads, the message
        { nameof(CorypheeEchoesHeroPower), Summon, "GrantSpellsToUnits hero power expects a SummonUnitAction as optional parameter." },
        { nameof(BrasseurElixirDeVieHeroPower), Summon, "GrantSpellsToUnits hero power expects a SummonUnitAction as optional parameter." },
        { nameof(CroiseFlammesKamikazeHeroPower), Summon, "BuffAndThenDiePermanently hero power expects a SummonUnitAction as optional parameter." },
        { nameof(GolemPacifisteDeracinementHeroPower), Summon, "Pacifiste hero power 4 expects a SummonUnitAction as optional parameter." },
        { nameof(GrosseFrappeMentalDeFerHeroPower), Summon, "GrosseFrappe hero power expects a SummonUnitAction as optional parameter." },
        { nameof(CroiseFlammesMurDeFlammesHeroPower), Strike, "CroiseFlammesMurDeFlammesHeroPower expects a UnitAttacksHeroAction action as optional argument." },
        { nameof(GrosseFrappeHeroPower2), Withdraw, "GrosseFrappeHeroPower2 expects a WithdrawUnitAction as optional parameter." },
        { nameof(CorypheeChoraleHeroPower), TurnId, "CorypheeHeroPower3 hero power expects an int (turn id) as optional parameter." },
        { nameof(GolemPacifisteEncasHeroPower), TurnId, "GolemPacifisteEncasHeroPower hero power expects an int (turn id) as optional parameter." },
    };

    /// <summary>
    /// Each power named in Cases needs an arm here; a name without one ends in the exception and
    /// fails its row.
    /// </summary>
    private static HeroPower Make(string name) => name switch
    {
        nameof(CorypheeEchoesHeroPower) => new CorypheeEchoesHeroPower { targetAllies = true },
        nameof(BrasseurElixirDeVieHeroPower) => new BrasseurElixirDeVieHeroPower { targetAllies = true },
        nameof(CroiseFlammesKamikazeHeroPower) => new CroiseFlammesKamikazeHeroPower { diePermanentlyAbility = Doom },
        nameof(GolemPacifisteDeracinementHeroPower) => new GolemPacifisteDeracinementHeroPower { movementAbilityToGrant = Walk },
        nameof(GrosseFrappeMentalDeFerHeroPower) => new GrosseFrappeMentalDeFerHeroPower(),
        nameof(CroiseFlammesMurDeFlammesHeroPower) => new CroiseFlammesMurDeFlammesHeroPower { damageByPickCount = [1] },
        nameof(GrosseFrappeHeroPower2) => new GrosseFrappeHeroPower2(),
        nameof(CorypheeChoraleHeroPower) => new CorypheeChoraleHeroPower { unitToSummon = Ghost, maxSummonCount = 1 },
        nameof(GolemPacifisteEncasHeroPower) => new GolemPacifisteEncasHeroPower(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_other_argument_is_refused_and_the_right_one_accepted(string name, string reads, string message)
    {
        using var board = new PowerTestBoard();
        HeroPower power = Make(name);
        // The id is set before Give, since a hero's picks and uses are kept by power id.
        power.id = Id(1);
        board.Give(power);
        UnitLogic unit = board.Place(Soldier, Factions.Ally, 0, 0);
        var withdraw = new WithdrawUnitAction(board.Place(Soldier, Factions.Ally, 1, 0).SummonId);
        // The withdrawal is put on the stack first, so the argument describes one that has been
        // carried out and not merely announced.
        board.Stack.Append(withdraw);
        // The units stand at different positions, so no placement or recruit meets an occupied
        // tile.
        var arguments = new Dictionary<string, object>
        {
            [Summon] = board.Recruit(Soldier, Factions.Ally, 2, 0),
            [TurnId] = 1,
            [Strike] = new UnitAttacksHeroAction(unit.SummonId, Factions.Ally, 1),
            [Withdraw] = withdraw,
        };
        // For the two powers that read a turn id, a refusal is demanded from Trigger alone.
        bool usesWillTrigger = power is not (CorypheeChoraleHeroPower or GolemPacifisteEncasHeroPower);

        foreach ((string kind, object argument) in arguments)
        {
            // For the power's own kind, the wrong inputs are no argument and the right argument
            // twice, so exactly one is required. Any other kind is passed once, as a wrong type. A
            // power that reads a summon thus faces two plus three, five refusals in all.
            object[][] candidates = kind == reads ? [[], [argument, argument]] : [[argument]];
            foreach (object[] wrong in candidates)
            {
                // Assert.Throws wants exactly ArgumentException, not a derived type. Giving the
                // exception a parameter name would also fail here, because .NET appends that name
                // to Message.
                Assert.Equal(message, Assert.Throws<ArgumentException>(() => power.Trigger(board.Stack, board.Ally, wrong)).Message);
                if (usesWillTrigger)
                {
                    Assert.Equal(message, Assert.Throws<ArgumentException>(() => power.WillTrigger(board.Stack, board.Ally, wrong)).Message);
                }
            }
        }
        // There is no assertion on the result: the right argument passes as long as neither call
        // throws. These calls come last, so effects of an accepted Trigger cannot influence the
        // refusals above.
        power.WillTrigger(board.Stack, board.Ally, [arguments[reads]]);
        power.Trigger(board.Stack, board.Ally, [arguments[reads]]);
    }
}
