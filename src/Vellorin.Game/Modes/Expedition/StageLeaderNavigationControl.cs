using Vellorin.Engine.Input;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>An on-screen direction button: while held down it asks for a step every frame, so holding keeps walking.</summary>
public sealed class StageLeaderNavigationControl : Component, IPointerDownHandler, IPointerUpHandler
{
    public NavigationDirection direction = NavigationDirection.None;

    public bool IsOn { get; private set; }

    public event Action<NavigationDirection>? Navigate;

    public void OnPointerDown(PointerEventData e) => IsOn = true;

    public void OnPointerUp(PointerEventData e) => IsOn = false;

    protected override void OnDisable() => IsOn = false;

    protected override void Update()
    {
        if (IsOn) Navigate?.Invoke(direction);
    }
}
