/*
 * Gives each renderer of a figure its own material and switches selection and pulsing on those
 * instances. Awake fills two lists paired by index, which the selection methods walk together.
 * Pulses write only to the base materials, so selecting or deselecting does not interrupt them.
 */
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Presentation.Visuals;

/// <summary>The materials of a figure's body: its own instances, the selection overlay and the pulses.</summary>
public sealed class UnitVisualMaterials : Component
{
    public readonly List<MeshRenderer> renderers = [];
    public Material selectedMaterial = PresentationLook.SelectedOverlay();
    public float slowPulseFrequency = 0.8f;
    public float fastPulseFrequency = 6f;

    /// <summary>Each renderer's own material instance, in renderer order.</summary>
    public readonly List<Material> baseMaterials = [];

    /// <summary>The material of the first renderer (the figure's main part).</summary>
    public Material? baseMaterial => baseMaterials.Count > 0 ? baseMaterials[0] : null;

    public bool IsSelected { get; private set; }

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        // Emptied first, so a repeated run cannot leave old entries that break the index pairing.
        renderers.Clear();
        baseMaterials.Clear();
        SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            // Cloning keeps one figure's pulse from showing on others that use the same material.
            // A renderer without a material gets a white one, so both lists keep equal length.
            var own = r.Material?.Clone() ?? new Material(Engine.Backends.ColorRgba.White);
            r.Material = own;
            baseMaterials.Add(own);
        }
    }

    public void SetBaseMaterial()
    {
        IsSelected = false;
        for (int i = 0; i < renderers.Count; i++) renderers[i].Material = baseMaterials[i];
    }

    public void SetSelectedMaterial()
    {
        IsSelected = true;
        // The base instance stays first with the overlay added second, so SetBaseMaterial only has
        // to assign the base again.
        for (int i = 0; i < renderers.Count; i++) renderers[i].SetMaterials(baseMaterials[i], selectedMaterial);
    }

    public void StartPulseQuick() => StartPulseColor(fastPulseFrequency);

    public void StartPulseSlow() => StartPulseColor(slowPulseFrequency);

    public void StartPulseColor(float frequency)
    {
        foreach (var m in baseMaterials)
        {
            m.SetFloat(Material.PulseIntensity, 1f);
            m.SetFloat(Material.PulseFrequency, frequency);
        }
    }

    public void StopPulse()
    {
        // Zero intensity alone ends the pulse; the frequency stays until the next start overwrites
        // it.
        foreach (var m in baseMaterials) m.SetFloat(Material.PulseIntensity, 0f);
    }
}
