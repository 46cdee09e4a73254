namespace Vellorin.Game.Network;

/// <summary>Who receives a raised event: every member, the sender included, or the listed actors only.</summary>
public sealed class EventTarget
{
    private EventTarget(IReadOnlyList<int>? actors) => Actors = actors;

    public static EventTarget All { get; } = new(null);

    /// <summary>Null for every member of the room.</summary>
    public IReadOnlyList<int>? Actors { get; }

    public static EventTarget ToActors(params int[] actorNumbers) => new(actorNumbers.ToArray());

    public override string ToString() => Actors == null ? "all" : "actors [" + string.Join(", ", Actors) + "]";
}
