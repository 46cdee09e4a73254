namespace Vellorin.Rules.Powers;

/// <summary>
/// Reads the argument a moment hands to its powers. Each power states the one argument it expects; anything
/// else means the power's data names the wrong moment, which aborts the moment with the power's own message.
/// </summary>
public static class HeroPowerArguments
{
    public static T Read<T>(object[]? optionalArgs, string errorMessage) where T : class
    {
        if (optionalArgs is { Length: 1 } && optionalArgs[0] is T value)
        {
            return value;
        }
        throw new ArgumentException(errorMessage);
    }

    public static int ReadTurnId(object[]? optionalArgs, string errorMessage)
    {
        if (optionalArgs is { Length: 1 } && optionalArgs[0] is int turnId)
        {
            return turnId;
        }
        throw new ArgumentException(errorMessage);
    }
}
