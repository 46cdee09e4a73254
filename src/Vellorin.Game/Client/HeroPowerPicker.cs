/*
 * Represents one hero power slot and links it to the shared detail view. SetHeroPower fills the
 * slot, and a press looks up the HeroPowerInfoHud, which then shows this slot's power or, if it
 * already shows this slot, closes. The view keeps a reference to the picker it shows and calls
 * UnselectHeroPower on it when it closes or moves to another power. ShowIcon is static because the
 * detail view draws its icon the same way.
 */
using Vellorin.Engine.Input;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Client;

/// <summary>A hero power slot of the power tabs: logo, tier, picked marker; a press opens its detail view.</summary>
public sealed class HeroPowerPicker : Component, IPointerClickHandler
{
    public Image? heroPowerLogo;
    public Text? heroPowerName;
    public SceneObject? activateWhenPicked;
    public HeroPowerTierDisplay? tierDisplay;
    public PickerAnims? pickerAnims;

    public HeroPower? heroPower;

    /// <summary>
    /// Does not block a press: the detail view still opens, and uses this value to decide whether
    /// its select button appears.
    /// </summary>
    public bool CanPick { get; set; }
    public Factions Faction { get; set; } = Factions.Ally;
    public bool ShowNextDescription { get; set; }

    protected override bool WantsUpdate => false;

    protected override void Awake() => pickerAnims ??= GetComponent<PickerAnims>();

    public void SetHeroPower(HeroPower power)
    {
        heroPower = power;
        tierDisplay?.SetTier(power.tier);
        // If the slot goes from power A to power B while A's icon is still on its way, this check
        // fails for A and its late icon is dropped.
        if (heroPowerLogo is not null) ShowIcon(this, heroPowerLogo, power, () => ReferenceEquals(heroPower, power));
        if (heroPowerName is not null) heroPowerName.Value = MatchTexts.PowerName(power);
    }

    /// <summary>The power's colour at once, its drawn icon when it is ready (if the image still shows that power).</summary>
    public static void ShowIcon(Component owner, Image image, HeroPower power, Func<bool> stillShown)
    {
        // Cleared first, so the previous power's icon does not stay visible while the new one is
        // pending or if it never comes.
        image.Texture = Vellorin.Engine.Backends.TextureHandle.None;
        image.Color = UnitPortraitColors.For(power.id);
        MatchServices.Of(owner).Portraits.RequestIcon(power.id, texture =>
        {
            if (texture.IsNone || !stillShown()) return;
            image.Texture = texture;
            image.Color = new Vellorin.Engine.Backends.ColorRgba(255, 255, 255);
        });
    }

    public void SetAsPicked(bool isPicked) => activateWhenPicked?.SetActive(isPicked);

    public void ShowHeroPower() => SceneObject.SetActive(true);
    public void HideHeroPower() => SceneObject.SetActive(false);
    public void UnselectHeroPower() => pickerAnims?.Unfocus();

    public void OnPointerClick(PointerEventData e) => Press();

    public void Press()
    {
        if (heroPower is null) return;
        var hud = MatchServices.Of(this).Locator.FindInUi<HeroPowerInfoHud>();
        if (hud is null) return;
        if (hud.IsVisible && ReferenceEquals(hud.ShownPicker, this))
        {
            hud.Hide();
            pickerAnims?.Unfocus();
            return;
        }
        // Show unfocuses the picker it displayed before, so focus moves from that slot to this
        // one.
        hud.Show(heroPower, this, Faction);
        pickerAnims?.Focus();
    }
}
