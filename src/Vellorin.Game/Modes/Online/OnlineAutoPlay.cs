using System.Collections;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Frontend;

namespace Vellorin.Game.Modes.Online;

/// <summary>
/// The scripted online run (--autoplay with --online): the home screen goes on to the chosen way in,
/// matchmaking is driven as a player would, a scripted player plays the match, and the process ends
/// once the result is printed.
/// </summary>
public static class OnlineAutoPlay
{
    public enum Way { None, QuickGame, CreateGame, JoinGame }

    public static Way Mode { get; set; } = Way.None;

    /// <summary>The private code the joiner types.</summary>
    public static string Code { get; set; } = string.Empty;

    /// <summary>Ends the process after the match (scripted runs); off to keep the end banner on screen.</summary>
    public static bool QuitAfterMatch { get; set; } = true;

    public static bool IsOn => Mode != Way.None;

    /// <summary>How much faster than real time the scripted match is shown.</summary>
    public static float TimeScale { get; set; } = 8f;

    /// <summary>"quick", "create" or "join:CODE"; null when the text is none of them.</summary>
    public static (Way Way, string Code)? Parse(string text)
    {
        if (text == "quick") return (Way.QuickGame, "");
        if (text == "create") return (Way.CreateGame, "");
        if (text.StartsWith("join:", StringComparison.Ordinal) && text.Length > 5 && text[5..].All(char.IsAsciiDigit)) return (Way.JoinGame, text[5..]);
        return null;
    }

    public static IEnumerator FromHomeScreen(SceneNavigation navigation)
    {
        yield return Wait.Seconds(1f);
        switch (Mode)
        {
            case Way.QuickGame:
                navigation.QuickGame();
                break;
            case Way.CreateGame:
                navigation.CreateCustom();
                break;
            case Way.JoinGame:
                navigation.JoinCustom();
                break;
        }
    }
}
