using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Presentation.Effects;

/// <summary>Leaves an effect behind where its object is destroyed (a potion that bursts, an aura that fades).</summary>
public sealed class InstantiateOnDestroy : Component
{
    public Template? effectTemplate;

    protected override bool WantsUpdate => false;

    protected override void OnDestroy()
    {
        // A scene being unloaded may have lost its pooler first; then there is nothing to leave behind.
        if (effectTemplate is null || !ObjectPooler.TryGetSceneInstance(out _)) return;
        var position = Transform.Position;
        var effect = ObjectPooler.GetOrCreatePooledObject(effectTemplate);
        effect.Transform.Position = position;
        effect.GetComponent<PlayParticleEffects>()?.PlayThenReturnToPooler();
    }
}
