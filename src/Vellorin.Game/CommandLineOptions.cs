/*
 * Turns the executable's arguments into one immutable options record or one error text. Parse
 * walks the list once, swaps the record for a changed copy at each option and returns at the first
 * argument it rejects. Rules that join two options run after the walk, so the order of options on
 * the command line does not matter. Exactly one half of the returned pair is non-null. Scene, file
 * and folder names are only checked for being present, not for existing.
 */
using System.Globalization;

namespace Vellorin.Game;

/// <summary>The options of the game executable. <see cref="Parse"/> never throws: a bad command line gives an error text.</summary>
internal sealed record CommandLineOptions
{
    /// <summary>
    /// The Usage text spells this name out by hand, so a change here has to be repeated there.
    /// </summary>
    public const string DefaultScene = "HomeScreen";

    public string Scene { get; init; } = DefaultScene;
    /// <summary>
    /// In a record that comes from Parse, a value here means that Headless is false and Frames is
    /// not null.
    /// </summary>
    public string? Screenshot { get; init; }
    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null means the option was not given. Zero and negative seeds are valid, so test for null and
    /// not for 0.
    /// </summary>
    public int? Seed { get; init; }
    public bool Help { get; init; }
    /// <summary>A scripted player picks a hero and plays the solo match (demo and screenshots).</summary>
    public bool AutoPlay { get; init; }
    /// <summary>A recorded match for the replay viewer.</summary>
    public string? Replay { get; init; }
    /// <summary>The replay viewer plays the match at full speed and prints its frame times.</summary>
    public bool Benchmark { get; init; }

    /// <summary>Overrides the stored quality setting for this run (null: use the setting).</summary>
    public bool? HighQuality { get; init; }
    /// <summary>Records a match on the shipped data into this file, then exits.</summary>
    public string? Record { get; init; }
    /// <summary>The replay moment the run ends at ("TYPE:K:SECONDS"), for screenshots.</summary>
    public string? Capture { get; init; }
    /// <summary>The room server for online play ("HOST:PORT"); null: the stored or configured one.</summary>
    public string? Server { get; init; }
    /// <summary>With --autoplay: the way into an online match ("quick", "create", "join:CODE").</summary>
    public string? Online { get; init; }
    /// <summary>A folder for this run's settings and save file (two players on one machine each use their own).</summary>
    public string? Profile { get; init; }
    /// <summary>The window's size in pixels at start (null: 1280×720).</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>
    /// The indentation of the closing quotes is cut from each line, so no line of text may be
    /// indented less than they are. The list is kept by hand: an option added to the switch in
    /// Parse has to be added here too.
    /// </summary>
    public const string Usage = """
        Usage: Vellorin [options]
          --scene NAME        start in the scene NAME (default: HomeScreen, through the loading scene)
          --screenshot FILE   save the last frame as a PNG file, then exit (with --frames, default 3 frames)
          --frames N          run N frames, then exit
          --headless          run without a window (no drawing, no sound)
          --seed N            fix the random source for a reproducible run
          --autoplay          let a scripted player choose a hero and play the solo match
          --replay FILE       the recorded match the ReplayViewer scene plays
          --benchmark         the ReplayViewer plays at full speed and prints its frame times
          --quality low|high  override the stored quality setting for this run (anti-aliasing)
          --record FILE       record a match on the shipped data into FILE, then exit
          --capture T:K:S     end the replay S seconds after the K-th action of type T starts
          --server HOST:PORT  the room server for online games (default: the setting, else 127.0.0.1:7777;
                              on this machine with nothing answering, the game starts its own)
          --profile DIR       keep this run's settings and save file in DIR (a second player on one machine)
          --online WAY        with --autoplay: play online by quick, create or join:CODE instead of solo
          --window WxH        open the window at W by H pixels (default 1280x720)
          --help              show this text
        """;

    /// <summary>The options, or an error message naming the faulty argument.</summary>
    public static (CommandLineOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        // Starts from the property defaults; an option that is not named keeps its default through
        // all the copies made below.
        var o = new CommandLineOptions();
        // Ordinal like the switch: after --seed, the spelling --Seed counts as an unknown option
        // and not as a repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Values are taken by Value() together with their option, so only option names should
            // arrive here. A word after a plain switch is refused: in "--headless 5" the 5 ends up
            // on this line.
            if (!a.StartsWith("--", StringComparison.Ordinal)) return (null, $"Unexpected argument '{a}'.");
            if (!seen.Add(a)) return (null, $"Option {a} is given twice.");
            // Takes the next argument and moves the loop's own i past it, so call it only once per
            // option. It gives null, without moving, at the end of the list or before another "--"
            // argument: in "--seed --headless" the seed has no value. A single dash passes, so
            // "--seed -5" yields "-5".
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--help":
                    o = o with { Help = true };
                    break;
                case "--autoplay":
                    o = o with { AutoPlay = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--scene":
                    var scene = Value();
                    // Covers a missing value (null) as well as a blank one, which a quoted empty
                    // argument gives.
                    if (string.IsNullOrWhiteSpace(scene)) return (null, "Option --scene needs a scene name.");
                    o = o with { Scene = scene };
                    break;
                case "--screenshot":
                    var file = Value();
                    if (string.IsNullOrWhiteSpace(file)) return (null, "Option --screenshot needs a file name.");
                    o = o with { Screenshot = file };
                    break;
                case "--frames":
                    var f = Value();
                    // NumberStyles.None admits digits only, so "+5", "-5" and "1,000" fail, as
                    // does 2147483648, which overflows an int. 0 parses and is stopped by the
                    // lower bound. A missing value appears as '' in the message.
                    if (f is null || !int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                        return (null, $"Option --frames needs a whole number of at least 1, not '{f}'.");
                    o = o with { Frames = frames };
                    break;
                case "--replay":
                    var replay = Value();
                    if (string.IsNullOrWhiteSpace(replay)) return (null, "Option --replay needs a file name.");
                    o = o with { Replay = replay };
                    break;
                case "--record":
                    var record = Value();
                    if (string.IsNullOrWhiteSpace(record)) return (null, "Option --record needs a file name.");
                    o = o with { Record = record };
                    break;
                case "--capture":
                    var capture = Value();
                    // Only the form is tested: the parsed parts are discarded and the text is
                    // stored, so whoever uses Capture has to parse it again.
                    if (string.IsNullOrWhiteSpace(capture) || !Presentation.Replay.CaptureMoment.TryParse(capture, out _, out _, out _))
                        return (null, "Option --capture needs TYPE:K:SECONDS, not '" + capture + "'.");
                    o = o with { Capture = capture };
                    break;
                case "--server":
                    var server = Value();
                    // The address parser is called just for its check. Its FormatException has to
                    // be caught here to come back as an error text like the other mistakes; on
                    // success the text itself is stored.
                    try
                    {
                        if (string.IsNullOrWhiteSpace(server)) return (null, "Option --server needs HOST:PORT.");
                        Network.RoomServerAddress.Parse(server);
                    }
                    catch (FormatException e)
                    {
                        return (null, "Option --server: " + e.Message);
                    }
                    o = o with { Server = server };
                    break;
                case "--online":
                    var way = Value();
                    // A null answer means an unknown way. Whether --autoplay is present can't be
                    // judged yet, since it may still follow.
                    if (way is null || Modes.Online.OnlineAutoPlay.Parse(way) is null) return (null, "Option --online needs quick, create or join:CODE, not '" + way + "'.");
                    o = o with { Online = way };
                    break;
                case "--profile":
                    var profile = Value();
                    if (string.IsNullOrWhiteSpace(profile)) return (null, "Option --profile needs a folder.");
                    o = o with { Profile = profile };
                    break;
                case "--window":
                    var w = Value();
                    if (!TryParseSize(w, out var size)) return (null, $"Option --window needs a size like 1280x720 (from 320x240 to 7680x4320), not '{w}'.");
                    o = o with { WindowSize = size };
                    break;
                case "--benchmark":
                    o = o with { Benchmark = true };
                    break;
                case "--quality":
                    var q = Value();
                    // A missing value gets its own message, because the one below would quote an
                    // empty string. The comparison is case-sensitive, so "High" is refused.
                    if (q is null) return (null, "Option --quality needs low or high.");
                    if (q != "low" && q != "high") return (null, $"Option --quality needs low or high, not '{q}'.");
                    // Once the option is given this is true or false; null is left to mean that it
                    // was absent.
                    o = o with { HighQuality = q == "high" };
                    break;
                case "--seed":
                    var s = Value();
                    // AllowLeadingSign lets "-5" and "+5" through, while spaces and separators
                    // still fail. The whole int range is accepted.
                    if (s is null || !int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return (null, $"Option --seed needs a whole number, not '{s}'.");
                    o = o with { Seed = seed };
                    break;
                default:
                    // Also reached by "--seed=5": a value has to be an argument of its own.
                    return (null, $"Unknown option {a}.");
            }
        }
        // From here on options are judged together, which has to wait until the loop has read them
        // all.
        if (o.Screenshot is not null && o.Headless) return (null, "Option --screenshot needs a window; it cannot be used with --headless.");
        // A given count wins: with "--frames 10" the run keeps 10 frames, without it 3. Left null,
        // the run would last until the window closes and not exit by itself.
        if (o.Screenshot is not null && o.Frames is null) o = o with { Frames = 3 };
        if (o.Online is not null && !o.AutoPlay) return (null, "Option --online goes with --autoplay.");
        return (o, null);
    }

    /// <summary>
    /// Splits at each 'x' or 'X' and needs exactly two numbers: "1280x720" gives 1280 and 720,
    /// while "1280" and "1x2x3" fail on the count and "1280 x 720" on its spaces. On failure size
    /// stays (0, 0).
    /// </summary>
    private static bool TryParseSize(string? text, out (int Width, int Height) size)
    {
        size = default;
        var parts = text?.Split('x', 'X');
        // The pattern also fails on null, which is how a missing value gets here.
        if (parts is not { Length: 2 }) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width) || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height)) return false;
        // The limits are inclusive and each side is checked by itself, so 320x4320 passes. They
        // are repeated in the error text of --window.
        if (width < 320 || height < 240 || width > 7680 || height > 4320) return false;
        size = (width, height);
        return true;
    }
}
