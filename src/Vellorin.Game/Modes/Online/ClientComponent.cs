using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Modes.Online;

/// <summary>Base of the client components: they live on the match's "GameController" object and find each other there.</summary>
public abstract class ClientComponent : Component
{
    private OnlineMatch? online;

    protected override bool WantsUpdate => false;

    public OnlineMatch Online => online ??= Sibling<OnlineMatch>();

    // Held from the start: when the scene unloads the match object may go before this component.
    protected override void OnEnable() => _ = Online;

    protected T Sibling<T>() where T : Component =>
        GetComponent<T>() ?? throw new InvalidOperationException(GetType().Name + " needs a " + typeof(T).Name + " on " + Name + ".");

    protected float Now => Time.TimeSinceStart;
}
