using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Server;

/// <summary>
/// Base of the authoritative components: they live on one object with the device's <see cref="ServerMatch"/>
/// and find each other there. They react to events only, so they take no part in the frame.
/// </summary>
public abstract class ServerComponent : Component
{
    private ServerMatch? match;

    protected override bool WantsUpdate => false;

    public ServerMatch Match => match ??= Sibling<ServerMatch>();

    public StaticData StaticData => Match.StaticData;

    public bool IsHost() => Match.IsHost();

    /// <summary>A component of the same object; a missing one is a misconfigured match screen.</summary>
    protected T Sibling<T>() where T : Component =>
        GetComponent<T>() ?? throw new InvalidOperationException(GetType().Name + " needs a " + typeof(T).Name + " on " + Name + ".");

    protected void SendToAll(Network.GameEventCodes code, params object?[] parameters) => Match.Network.SendToAll(code, parameters);
}
