using System.Numerics;
using Vellorin.Engine.Input;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Client;

/// <summary>
/// On the local player's hero figure (the board input puts it there): a click on the hero asks for a taunt
/// through <see cref="requestTaunt"/>, the one hook every mode answers (online: the taunt event to both devices).
/// </summary>
public sealed class HeroTauntOnClick : Component, IPointerClickHandler
{
    public static System.Action? requestTaunt;

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        if (GetComponent<BoxCollider>() is null) SceneObject.AddComponent(new BoxCollider { Center = new Vector3(0, 0.8f, 0), Size = new Vector3(1.0f, 1.6f, 1.0f) });
    }

    public void OnPointerClick(PointerEventData e) => requestTaunt?.Invoke();
}
