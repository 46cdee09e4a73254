using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Settings;

/// <summary>Keeps its object (developer displays and tools) only in debug builds.</summary>
public sealed class ActiveInDebugOnly : Component
{
#if DEBUG
    public const bool IsDebugBuild = true;
#else
    public const bool IsDebugBuild = false;
#endif

    protected override bool WantsUpdate => false;

    protected override void Start() => SceneObject.SetActive(IsDebugBuild);
}
