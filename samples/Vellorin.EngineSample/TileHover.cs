/*
 * Each frame casts a ray from the main camera and moves the pulse from the previously lit material
 * to that of the tile now hit, relying on each tile having its own material.
 */
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;

namespace Vellorin.EngineSample;

/// <summary>Pulses the tile under the pointer: a ray from the main camera through the letterboxed pointer.</summary>
public sealed class TileHover : Component
{
    private Material? lit;

    public float PulseFrequency { get; set; } = 2f;

    protected override void Update()
    {
        var camera = CameraComponent.Main;
        Material? hovered = null;
        if (camera != null && !Host.Input.IsPointerOverInterface)
        {
            var logical = Host.Input.PointerPosition;
            if (Physics.Raycast(Host, camera.ScreenPointToRay(logical), out var hit, 100f) && hit.SceneObject.CompareTag("Tile"))
                hovered = hit.Collider.GetComponent<MeshRenderer>()?.Material;
        }
        // An unchanged hover writes nothing. Leaving the board gives null, so the old tile's pulse
        // drops to 0 and no other lights up.
        if (hovered == lit) return;
        lit?.SetFloat(Material.PulseIntensity, 0f);
        lit = hovered;
        lit?.SetFloat(Material.PulseIntensity, 0.8f);
        lit?.SetFloat(Material.PulseFrequency, PulseFrequency);
    }
}
