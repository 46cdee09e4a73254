using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>Refreshes the map's texts (enemies left, the army) every frame.</summary>
public sealed class MapHudText : Component
{
    public Action? update;

    protected override void Update() => update?.Invoke();
}
