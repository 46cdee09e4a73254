/*
 * Pins down the rules in HeroPowerPicking: which powers an awakening offers, when one can be
 * selected, whether recruitment has to wait for a pick, and which description or usage text is
 * shown. PlainPower adds no behavior, so the results rest on the data fields that each test sets.
 * Where earlier picks are read from a hero, the powers are registered on a PowerTestBoard and
 * handed to the ally hero with Give; the other tests pass plain numbers.
 */
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;

namespace Vellorin.Rules.Tests.Powers;

public class HeroPowerPickingTests
{
    private sealed class PlainPower : HeroPower;

    /// <summary>
    /// Two conditions must hold together: the tier is at most the awakening's tier, and no pick has
    /// been made yet. Tier 2 fails at awakening tier 1, and tier 1 fails at awakening tier 3 once a
    /// pick is made.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false, true)]
    [InlineData(2, 1, false, false)]
    [InlineData(1, 3, false, true)]
    [InlineData(3, 3, false, true)]
    [InlineData(1, 3, true, false)]
    public void A_picker_is_pickable_up_to_the_awakening_tier_once_per_awakening(int tier, int maxTier, bool picked, bool expected)
    {
        Assert.Equal(expected, HeroPowerPicking.CanBePicked(new PlainPower { tier = tier }, maxTier, picked));
    }

    /// <summary>
    /// A limit of -1 is not reached even after 7 picks. A limit of 2 leaves room after one pick and
    /// none after two, and a limit of 0 is already met with no picks at all.
    /// </summary>
    [Theory]
    [InlineData(-1, 7, true)]
    [InlineData(2, 1, true)]
    [InlineData(2, 2, false)]
    [InlineData(0, 0, false)]
    public void Select_button_respects_the_pick_limit(int maxPicks, int picks, bool expected)
    {
        var power = new PlainPower { id = PowerTestBoard.Id(1), maxNumberOfPicks = maxPicks, handlesMultiPicks = true };
        using var board = new PowerTestBoard(powers: power);
        board.Give(power, times: picks);

        Assert.Equal(expected, HeroPowerPicking.CanSelect(power, board.Ally, pickerCanBePicked: true));
        // A picker that cannot be picked rules out selection, whatever the pick limit would allow.
        Assert.False(HeroPowerPicking.CanSelect(power, board.Ally, pickerCanBePicked: false));
    }

    [Fact]
    public void Offered_powers_follow_data_order_tier_and_limits()
    {
        var first = new PlainPower { id = PowerTestBoard.Id(1), tier = 1, maxNumberOfPicks = 1 };
        var second = new PlainPower { id = PowerTestBoard.Id(2), tier = 2, maxNumberOfPicks = -1 };
        var third = new PlainPower { id = PowerTestBoard.Id(3), tier = 1, maxNumberOfPicks = 2 };
        using var board = new PowerTestBoard(powers: [first, second, third]);
        var hero = new HeroData { heroPowers = [first, second, third] };
        board.Give(first);

        // The first power has spent its only pick and drops out of both offers. Tier 1 also
        // excludes the second power; tier 3 admits it, and it comes before the third although its
        // tier is higher, because the data order counts.
        Assert.Equal([third], HeroPowerPicking.GetPickablePowers(hero, board.Ally, 1));
        Assert.Equal([second, third], HeroPowerPicking.GetPickablePowers(hero, board.Ally, 3));
    }

    [Fact]
    public void Recruitment_waits_for_a_pick_only_while_one_is_possible()
    {
        var only = new PlainPower { id = PowerTestBoard.Id(1), tier = 1, maxNumberOfPicks = 1 };
        using var board = new PowerTestBoard(powers: only);
        var hero = new HeroData { heroPowers = [only] };

        // Only this combination has to wait. The next three calls each change one argument and
        // lift the wait; the one passing 0 sets a tier below that of the only power, so nothing
        // can be offered.
        Assert.True(HeroPowerPicking.MustPickBeforeEndingRecruitment(hero, board.Ally, true, 1, false));
        Assert.False(HeroPowerPicking.MustPickBeforeEndingRecruitment(hero, board.Ally, false, 1, false));
        Assert.False(HeroPowerPicking.MustPickBeforeEndingRecruitment(hero, board.Ally, true, 1, true));
        Assert.False(HeroPowerPicking.MustPickBeforeEndingRecruitment(hero, board.Ally, true, 0, false));
        // Every power at its limit: nothing left to pick, so the turn must not be stuck.
        board.Give(only);
        // Tier 3 is high enough for the power, so its spent pick limit alone makes the difference.
        Assert.False(HeroPowerPicking.MustPickBeforeEndingRecruitment(hero, board.Ally, true, 3, false));
    }

    /// <summary>
    /// During an awakening the index is the number of picks, pointing at the next one; otherwise it
    /// is one less, pointing at the latest. It is then held between 0 and the last argument: 5
    /// picks outside an awakening give 4, cut to 2 for three arguments. No picks give -1, raised to
    /// 0, and an empty argument list also gives 0.
    /// </summary>
    [Theory]
    // picks, awakening in progress, argument count → index
    [InlineData(0, true, 3, 0)]
    [InlineData(1, true, 3, 1)]
    [InlineData(1, false, 3, 0)]
    [InlineData(5, false, 3, 2)]
    [InlineData(5, true, 3, 2)]
    [InlineData(0, false, 3, 0)]
    [InlineData(2, true, 0, 0)]
    public void Description_index_is_the_next_or_current_pick_clamped(int picks, bool inProgress, int count, int expected)
    {
        var power = new PlainPower { descriptionArguments = [.. Enumerable.Range(1, count).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))] };
        Assert.Equal(expected, HeroPowerPicking.GetDescriptionIndex(power, picks, inProgress));
    }

    [Fact]
    public void Banner_shows_the_picks_made_and_the_card_the_first_pick()
    {
        var power = new PlainPower { descriptionArguments = ["a", "b", "c"] };
        // The banner index is one less than the picks, held in range: 0 picks give 0, 2 give 1,
        // and 9 give 2, the last of three arguments.
        Assert.Equal(0, HeroPowerPicking.GetBannerDescriptionIndex(power, 0));
        Assert.Equal(1, HeroPowerPicking.GetBannerDescriptionIndex(power, 2));
        Assert.Equal(2, HeroPowerPicking.GetBannerDescriptionIndex(power, 9));
        Assert.Equal(0, HeroPowerPicking.GetCollectionDescriptionIndex(power));
    }

    /// <summary>
    /// Only a positive limit is shown as a number; 0 and -1 both give the infinity sign.
    /// </summary>
    [Theory]
    [InlineData(3, "3")]
    [InlineData(0, "∞")]
    [InlineData(-1, "∞")]
    public void Collection_card_shows_the_pick_limit(int maxPicks, string expected)
    {
        Assert.Equal(expected, HeroPowerPicking.GetMaxPicksText(new PlainPower { maxNumberOfPicks = maxPicks }));
    }

    [Fact]
    public void Usage_line_arguments_depend_on_the_limit()
    {
        var limited = new PlainPower { id = PowerTestBoard.Id(1), maxNumberOfPicks = 3, handlesMultiPicks = true };
        var unlimited = new PlainPower { id = PowerTestBoard.Id(2), maxNumberOfPicks = -1 };
        using var board = new PowerTestBoard(powers: [limited, unlimited]);
        board.Give(limited);
        board.Give(unlimited, times: 2);

        var (text, args) = HeroPowerPicking.GetUsageText(limited, board.Ally);
        Assert.Equal("HeroPowers/Usage", text.ToString());
        // With a limit of 3 and one pick made, the limit stands on both sides of the pick count.
        // The unlimited text below receives the pick count alone.
        Assert.Equal([3, 1, 3], args);
        (text, args) = HeroPowerPicking.GetUsageText(unlimited, board.Ally);
        Assert.Equal("HeroPowers/UsageUnlimited", text.ToString());
        Assert.Equal([2], args);
    }
}
