/*
 * Checks how CommandLineOptions.Parse turns an argument array into a pair of options and error
 * message. A good line gives options and a null error; a bad one gives null options and the full
 * message, so callers can test either half. No window or game is started, and the tests share no
 * state.
 */
using Vellorin.Game.Presentation.Visuals;
namespace Vellorin.Game.Tests;

public class CommandLineOptionsTests
{
    [Fact]
    public void No_arguments_start_the_board_until_the_window_closes()
    {
        var (o, error) = CommandLineOptions.Parse([]);
        Assert.Null(error);
        // The options compare by value, so this one check covers all the defaults. The two below
        // spell out the scene and the open-ended frame count.
        Assert.Equal(new CommandLineOptions(), o);
        Assert.Equal("HomeScreen", o!.Scene);
        Assert.Null(o.Frames);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // The seed of -7 shows that a value may begin with a single dash without being taken for
        // an option.
        var (o, error) = CommandLineOptions.Parse(["--scene", "EngineSample", "--screenshot", "out/a.png", "--frames", "30", "--seed", "-7"]);
        Assert.Null(error);
        Assert.Equal(new CommandLineOptions { Scene = "EngineSample", Screenshot = "out/a.png", Frames = 30, Seed = -7 }, o);
        Assert.True(CommandLineOptions.Parse(["--headless", "--frames", "5"]).Options!.Headless);
        Assert.True(CommandLineOptions.Parse(["--help"]).Options!.Help);
        Assert.Equal(3, CommandLineOptions.Parse(["--screenshot", "b.png"]).Options!.Frames); // a screenshot alone takes 3 frames
        // The size is split at the x into width and height, in that order.
        Assert.Equal((960, 540), CommandLineOptions.Parse(["--window", "960x540"]).Options!.WindowSize);
    }

    /// <summary>
    /// Each row holds the exact message and then the arguments. An option name right after --scene
    /// counts as a missing value, not as a scene called "--headless". A missing frame count is
    /// reported like a bad one, with empty quotes. The seed 99999999999 is made of digits only but
    /// exceeds the 32-bit limit of 2147483647, so it is refused instead of wrapping round.
    /// </summary>
    [Theory]
    [InlineData("Unknown option --fast.", "--fast")]
    [InlineData("Unexpected argument 'Board'.", "Board")]
    [InlineData("Option --scene needs a scene name.", "--scene")]
    [InlineData("Option --scene needs a scene name.", "--scene", "--headless")]
    [InlineData("Option --frames needs a whole number of at least 1, not '0'.", "--frames", "0")]
    [InlineData("Option --frames needs a whole number of at least 1, not 'ten'.", "--frames", "ten")]
    [InlineData("Option --frames needs a whole number of at least 1, not ''.", "--frames")]
    [InlineData("Option --seed needs a whole number, not '1.5'.", "--seed", "1.5")]
    [InlineData("Option --seed needs a whole number, not '99999999999'.", "--seed", "99999999999")]
    [InlineData("Option --quality needs low or high, not 'medium'.", "--quality", "medium")]
    [InlineData("Option --quality needs low or high.", "--quality")]
    [InlineData("Option --frames is given twice.", "--frames", "2", "--frames", "3")]
    [InlineData("Option --window needs a size like 1280x720 (from 320x240 to 7680x4320), not '1280'.", "--window", "1280")]
    [InlineData("Option --window needs a size like 1280x720 (from 320x240 to 7680x4320), not '100x100'.", "--window", "100x100")]
    [InlineData("Option --window needs a size like 1280x720 (from 320x240 to 7680x4320), not '-5x300'.", "--window", "-5x300")]
    [InlineData("Option --screenshot needs a window; it cannot be used with --headless.", "--headless", "--screenshot", "x.png")]
    public void Bad_command_lines_name_their_fault(string message, params string[] args)
    {
        var (o, error) = CommandLineOptions.Parse(args);
        // No half-read options may come back with an error, even when earlier arguments were good.
        Assert.Null(o);
        Assert.Equal(message, error);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("low")]
    [InlineData("high")]
    public void Quality_overrides_the_setting_only_when_given(string? level)
    {
        var (o, error) = CommandLineOptions.Parse(level is null ? [] : ["--quality", level]);
        Assert.Null(error);
        // HighQuality has three states: null leaves the player's setting alone, while true and
        // false override it. Turning null into false would force low quality on everyone who
        // doesn't pass the option.
        Assert.Equal(level is null ? null : level == "high", o!.HighQuality);
    }
}
