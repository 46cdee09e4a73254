using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Audio;

/// <summary>
/// Marks the object that hears the scene. Our mix is not positional, so it carries no settings; it
/// makes sure the audio system exists once a scene has a listener.
/// </summary>
public sealed class AudioListener : Component
{
    protected internal override bool WantsUpdate => false;

    protected internal override void Awake() => AudioSystem.Get(Host);
}
