using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Network;

/// <summary>How one action class travels: its fields after the action type field, written and read in the same order.</summary>
public sealed class ActionLayout
{
    private ActionLayout(Type type, Action<Serializer, GameAction> write, Func<Deserializer, GameAction> read)
    {
        Type = type;
        Write = write;
        Read = read;
    }

    public Type Type { get; }

    public Action<Serializer, GameAction> Write { get; }

    public Func<Deserializer, GameAction> Read { get; }

    /// <summary>
    /// The reader builds the action with its constructor, so the arguments must be read left to right in
    /// the order the writer wrote them (C# evaluates arguments in that order).
    /// </summary>
    public static ActionLayout Of<T>(Action<Serializer, T> write, Func<Deserializer, T> read)
        where T : GameAction =>
        new(typeof(T), (s, a) => write(s, (T)a), d => read(d));
}
