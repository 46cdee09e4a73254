using Vellorin.Engine.Audio;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Settings;

/// <summary>The one audio listener of the run: a later one destroys itself, so scene changes never leave two.</summary>
public sealed class UniqueAudioListener : Singleton<UniqueAudioListener>
{
    protected override bool WantsUpdate => false;

    protected override void OnAwake()
    {
        if (GetComponent<AudioListener>() is null) SceneObject.AddComponent<AudioListener>();
    }
}
