/*
 * Shows one unit as a small button with a portrait and a name, and holds the layout and name
 * sizing that MiniHeroPowerCard uses too. Build gets the bare frame from MiniCardFrame, adds the
 * component and wires the click and the tip; SetUnitData fills in the unit afterwards. A click
 * only raises the static event with the card as argument, so marking a card as selected is left to
 * its subscribers.
 */
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Frontend;

/// <summary>A small card of one unit of a hero's battalion; a touch raises the shared <see cref="onClick"/>.</summary>
public sealed class MiniUnitCard : Component
{
    public static event Action<MiniUnitCard>? onClick;

    public Text? unitName;
    public Image? unitAvatar;
    public SceneObject? selectedFrame;

    public UnitData? UnitData { get; private set; }

    protected override bool WantsUpdate => false;

    public void SetUnitData(UnitData data)
    {
        UnitData = data;
        if (unitName is not null) FitName(unitName, Names.Of(data));
        if (unitAvatar is not null) FrontendUi.ShowPortrait(this, unitAvatar, data.unitId, 1);
    }

    public void Click() => onClick?.Invoke(this);

    /// <summary>A long name takes a smaller letter, on two lines if need be, so it stays inside the card.</summary>
    internal static void FitName(Text label, string name)
    {
        label.Value = name;
        // The size depends on the character count alone, not on the measured width: 12 characters
        // still get size 14, 13 get size 12.
        label.FontSize = name.Length <= 12 ? 14 : 12;
    }

    public void SetSelected() => selectedFrame?.SetActive(true);
    public void SetUnselected() => selectedFrame?.SetActive(false);

    public static MiniUnitCard Build(Transform parent, Vector2 position, Vector2 size)
    {
        var obj = MiniCardFrame(parent, position, size, "Mini Unit Card", out var frame, out var avatar, out var name);
        var card = obj.AddComponent<MiniUnitCard>();
        card.selectedFrame = frame;
        card.unitAvatar = avatar;
        card.unitName = name;
        // The button is there because MiniCardFrame builds the object as one; the null-forgiving
        // mark relies on that.
        obj.GetComponent<Button>()!.OnClick.AddListener(card.Click);
        FrontendUi.Tip(obj, () => card.UnitData?.GetDescription(1));
        return card;
    }

    /// <summary>The frame both kinds of mini card share: a button with a picture, a name and a selection outline.</summary>
    internal static SceneObject MiniCardFrame(Transform parent, Vector2 position, Vector2 size, string objectName, out SceneObject frame, out Image avatar, out Text name)
    {
        var obj = UiBuilder.Button(parent, "", null, 16, objectName);
        obj.GetComponent<RectTransform>()!.Place(Vector2.Zero, position, size);
        obj.GetComponent<Image>()!.Color = new ColorRgba(52, 60, 90);
        frame = UiBuilder.Panel(obj.Transform, new ColorRgba(0, 0, 0, 0), "Selected Frame", 6);
        frame.GetComponent<RectTransform>()!.Stretch(-3, -3, -3, -3);
        var frameImage = frame.GetComponent<Image>()!;
        frameImage.OutlineColor = FrontendUi.Accent;
        frameImage.OutlineThickness = 3;
        // The outline and the picture lie over the button, so both are taken out of pointer hits
        // to let a touch reach the button beneath.
        frameImage.RaycastTarget = false;
        // A new card starts unselected; the frame object is handed out so that the card can switch
        // it on later.
        frame.SetActive(false);
        var avatarObj = UiBuilder.Panel(obj.Transform, ColorRgba.White, "Avatar", 5);
        avatarObj.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 3), new Vector2(40, 34));
        avatar = avatarObj.GetComponent<Image>()!;
        avatar.RaycastTarget = false;
        // The label is 8 units narrower than the card, so a card 120 wide gets a name 112 wide.
        name = FrontendUi.Label(obj.Transform, "", 14, new Vector2(0.5f, 1f), new Vector2(0, -2), new Vector2(size.X - 8, 30), null, "Name");
        name.LineSpacing = 1.05f;
        return obj;
    }
}
