namespace Vellorin.Game.Network;

/// <summary>The room the local device is in.</summary>
public interface IRoom
{
    string Name { get; }

    /// <summary>Members of the room, inactive ones included.</summary>
    int PlayerCount { get; }

    int MaxPlayers { get; }

    /// <summary>A closed room accepts no new member (rejoins still work).</summary>
    bool IsOpen { get; set; }

    /// <summary>An invisible room is never picked by a random join.</summary>
    bool IsVisible { get; set; }
}
