/*
 * Checks where HeroPower takes its displayed name, flavor text and description from: the localized
 * text if one is set, otherwise plain fields together with a logged warning. RulesLog.Capture
 * collects messages while its scope is open, so the tests read the texts inside the scope and
 * compare the captured lines after it.
 */
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;

namespace Vellorin.Rules.Tests.Powers;

public class HeroPowerTextTests
{
    private sealed class PlainPower : HeroPower;

    /// <summary>
    /// The two names differ on purpose for the assertions: the fallback shows name_fr, while the
    /// warning identifies the object by name.
    /// </summary>
    private static PlainPower Unlocalized() => new PlainPower
    {
        name = "Rotissage",
        name_fr = "Rôtissage",
        flavor_text_fr = "Ça sent le brûlé.",
        descriptions = ["un", "deux"],
    };

    [Fact]
    public void Missing_localization_falls_back_to_the_plain_texts_with_a_warning_per_call()
    {
        HeroPower power = Unlocalized();
        var lines = new List<(RulesLogLevel Level, string Message)>();
        using (RulesLog.Capture(lines))
        {
            Assert.Equal("Rôtissage", power.Name);
            Assert.Equal("Rôtissage", power.GetLocalizedName());
            Assert.Equal("Ça sent le brûlé.", power.FlavorrText);
            Assert.Equal("deux", power.GetLocalizedDescText(1));
            // A power without any descriptions yields an empty string instead of an index error,
            // and still logs its warning.
            Assert.Equal(string.Empty, new PlainPower { name = "Empty" }.GetLocalizedDescText(0));
        }
        // Five reads give five lines in call order. The repeated Name warning shows that equal
        // messages are not merged.
        Assert.Equal(
        [
            (RulesLogLevel.Warning, "In object Rotissage, localization is not set for Name (using fallback string)."),
            (RulesLogLevel.Warning, "In object Rotissage, localization is not set for Name (using fallback string)."),
            (RulesLogLevel.Warning, "In object Rotissage, localization is not set for Flavor text (using fallback string)."),
            (RulesLogLevel.Warning, "In object Rotissage, localization is not set for Description (using fallback string)."),
            (RulesLogLevel.Warning, "In object Empty, localization is not set for Description (using fallback string)."),
        ], lines);
    }

    [Fact]
    public void Localized_description_takes_the_argument_of_the_pick_and_an_empty_one_without_arguments()
    {
        var power = new PlainPower { descString = new LocalizedText("HeroPowers", "Desc"), descriptionArguments = ["1", "2", "3"] };
        var lines = new List<(RulesLogLevel Level, string Message)>();
        using (RulesLog.Capture(lines))
        {
            // The default resolver shows the key with its arguments.
            Assert.Equal("Desc(2)", power.GetLocalizedDescText(1));
            // With no arguments left, the localized text is still resolved, only with an empty
            // argument.
            power.descriptionArguments = [];
            Assert.Equal("Desc()", power.GetLocalizedDescText(0));
        }
        // A missing argument is not a missing localization, so neither read may log a warning.
        Assert.Empty(lines);
    }
}
