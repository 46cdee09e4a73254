using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Frontend;

/// <summary>
/// One entry of a hero list. A touch opens the hero panel with its button usable exactly when the hero can be
/// played (unlocked, outside the shop) or unlocked (locked, in the shop).
/// </summary>
public sealed class HeroPicker : Component
{
    public Text? heroName;
    public Text? avatar;
    public Text? status;
    public HeroData? heroData;
    public HeroDetails? heroDetails;
    public bool isUnlocked;
    public bool shopMode;
    /// <summary>Told after the panel opened, so the list can mark its chosen entry.</summary>
    public Action<HeroPicker>? onChosen;

    protected override bool WantsUpdate => false;

    public void Init(HeroData hero, HeroDetails? details, bool unlocked, bool inShop)
    {
        heroData = hero;
        heroDetails = details;
        isUnlocked = unlocked;
        shopMode = inShop;
        string name = Names.Of(hero);
        if (heroName is not null) heroName.Value = name;
        if (avatar is not null) avatar.Value = Names.Initial(name);
        if (status is not null)
        {
            status.Value = FrontendUi.Text("Shop", unlocked ? "Unlocked" : "Locked");
            status.Color = unlocked ? new ColorRgba(120, 210, 120) : FrontendUi.Muted;
        }
    }

    public bool IsButtonInteractable => isUnlocked ^ shopMode;

    public void Choose()
    {
        if (heroData is null) return;
        heroDetails?.Show(heroData, IsButtonInteractable);
        onChosen?.Invoke(this);
    }

    public void SetHighlighted(bool on)
    {
        if (GetComponent<Image>() is { } image) image.Color = on ? FrontendUi.Selected : UiBuilder.ButtonColor;
    }

    /// <summary>An entry: the hero's initial on a disc, its name and, in the shop, whether it is unlocked.</summary>
    public static HeroPicker Build(Transform parent, Vector2 position, Vector2 size, bool withStatus)
    {
        var obj = UiBuilder.Button(parent, "", null, 24, "Hero Entry");
        obj.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), position, size);
        var picker = obj.AddComponent<HeroPicker>();
        obj.GetComponent<Button>()!.OnClick.AddListener(picker.Choose);
        var disc = UiBuilder.Panel(obj.Transform, FrontendUi.Accent, "Avatar", (size.Y - 16) / 2);
        disc.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(10, 8), new Vector2(size.Y - 16, size.Y - 16));
        disc.GetComponent<Image>()!.RaycastTarget = false;
        picker.avatar = FrontendUi.Label(disc.Transform, "", 22, Vector2.Zero, Vector2.Zero, new Vector2(size.Y - 16, size.Y - 16), UiBuilder.DarkText, "Initial");
        float nameWidth = size.X - size.Y - (withStatus ? 120 : 20);
        picker.heroName = FrontendUi.Label(obj.Transform, "", 24, Vector2.Zero, new Vector2(size.Y + 4, 0), new Vector2(nameWidth, size.Y), null, "Hero Name", TextAlignment.Left);
        if (withStatus) picker.status = FrontendUi.Label(obj.Transform, "", 19, new Vector2(1f, 0f), new Vector2(-12, 0), new Vector2(108, size.Y), null, "Status", TextAlignment.Right);
        return picker;
    }
}
