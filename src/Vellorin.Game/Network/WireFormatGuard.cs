namespace Vellorin.Game.Network;

/// <summary>
/// Turns the errors that building a value from wire fields can raise (an action constructor refusing a
/// value, a data registry that does not know an id) into <see cref="WireFormatException"/>.
/// </summary>
internal static class WireFormatGuard
{
    public static T Read<T>(Func<T> read, string what)
    {
        try
        {
            return read();
        }
        catch (Exception e) when (e is ArgumentException or KeyNotFoundException or FormatException or OverflowException or IndexOutOfRangeException or InvalidCastException)
        {
            throw new WireFormatException("Cannot read " + what + ": " + e.Message, e);
        }
    }
}
