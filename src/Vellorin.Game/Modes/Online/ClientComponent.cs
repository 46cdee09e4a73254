using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Modes.Online;

/// <summary>Base of the client components: they live on the match's "GameController" object and find each other there.</summary>
public abstract class ClientComponent : Component
{
    private OnlineMatch? online;

    protected override bool WantsUpdate => false;

    public OnlineMatch Online => online ??= Sibling<OnlineMatch>();

    protected T Sibling<T>() where T : Component =>
        GetComponent<T>() ?? throw new InvalidOperationException(GetType().Name + " needs a " + typeof(T).Name + " on " + Name + ".");

    protected float Now => Time.TimeSinceStart;
}
