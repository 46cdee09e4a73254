using Vellorin.Engine.Input;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Client;

/// <summary>
/// One card slot of the hand. Press shows the details, a long press locks or unlocks the card, a drag onto
/// the board previews the summon and a drop asks the running mode to recruit the unit. The card never
/// changes the board: it raises the request hooks below, to which the mode's controller subscribes.
/// </summary>
public sealed class UnitPicker : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float MaxClickDuration = 0.5f;

    /// <summary>Recruit the hand unit at its <c>Position</c>; the last handler's answer says whether it was accepted.</summary>
    public static Func<UnitLogic, bool>? requestSummonUnit;
    public static Action<string>? requestLockUnit;
    public static Action<string>? requestUnlockUnit;
    /// <summary>A card that may not be picked now was dragged: the mode may say why.</summary>
    public static Action<UnitPicker>? refusedPick;

    public enum EventStatus { Clicked = 0, LongPress = 1, Dragged = 2, None = 3 }

    public EventStatus eventStatus = EventStatus.None;
    public double clickTime;
    public IBoardTile? selectedTile;

    public Text? nameText;
    public Image? picture;
    public Text? levelText;
    public SceneObject? recruitedMarker;
    public SceneObject? lockVisuals;
    /// <summary>The padlock with its clips; without one the plain lock object is switched on and off.</summary>
    public Vellorin.Game.Presentation.Visuals.UnitLockVisuals? unitLockVisuals;
    public PickerAnims? pickerAnims;
    /// <summary>A copy of the card that follows the pointer during a drag (shared by the hand's cards).</summary>
    public RectTransform? dragGhost;
    /// <summary>The frame of the card chosen with the number keys.</summary>
    public SceneObject? keysHighlight;

    public UnitLogic? Unit { get; private set; }
    public bool CanPick { get; set; }
    public bool CanLock { get; set; }
    public bool HasBeenSummoned { get; private set; }

    public bool CanRecruit() => CanPick && Unit is not null && !HasBeenSummoned;

    protected override void Awake() => pickerAnims ??= GetComponent<PickerAnims>();

    public void SetUnit(UnitLogic? unit)
    {
        Unit = unit;
        HasBeenSummoned = false;
        recruitedMarker?.SetActive(false);
        if (unit is null) return;
        var data = UnitsData.HasInstance && UnitsData.Instance.Contains(unit.UnitId) ? unit.UnitData : null;
        if (nameText is not null) nameText.Value = data?.GetLocalizedName() ?? unit.UnitId;
        if (picture is not null)
        {
            picture.Texture = Vellorin.Engine.Backends.TextureHandle.None;
            picture.Color = UnitPortraitColors.For(unit.UnitId);
            MatchServices.Of(this).Portraits.Request(unit.UnitId, unit.Level, texture =>
            {
                // The card may hold another unit by the time the portrait is ready.
                if (!ReferenceEquals(Unit, unit) || texture.IsNone) return;
                picture.Texture = texture;
                picture.Color = new Vellorin.Engine.Backends.ColorRgba(255, 255, 255);
            });
        }
        if (levelText is not null) levelText.Value = LevelStars.Text(unit.Level);
        if (unit.IsLocked) ShowLockVisuals();
        else if (unitLockVisuals is not null) unitLockVisuals.HideWithoutAnimation();
        else lockVisuals?.SetActive(false);
    }

    public void Lock()
    {
        if (Unit is null) return;
        Unit.IsLocked = true;
        ShowLockVisuals();
    }

    public void Unlock(bool playAnim)
    {
        if (Unit is not null) Unit.IsLocked = false;
        if (unitLockVisuals is not null)
        {
            if (playAnim) unitLockVisuals.Hide();
            else unitLockVisuals.HideWithoutAnimation();
            return;
        }
        if (lockVisuals is null) return;
        // Animated: the padlock shrinks away; otherwise it is gone at once.
        if (playAnim && pickerAnims is not null) pickerAnims.PlayUnlock(lockVisuals);
        else lockVisuals.SetActive(false);
    }

    private void ShowLockVisuals()
    {
        if (unitLockVisuals is not null) unitLockVisuals.Show();
        else lockVisuals?.SetActive(true);
    }

    public void SetHighlighted(bool on) => keysHighlight?.SetActive(on && Unit is not null);

    public void SetRecruited()
    {
        SetHighlighted(false);
        CanPick = false;
        HasBeenSummoned = true;
        recruitedMarker?.SetActive(true);
    }

    public void Select()
    {
        if (Unit is null) return;
        MatchServices.Of(this).Locator.FindInUi<UnitInfoHud>()?.Show(Unit, this);
        pickerAnims?.Focus();
    }

    public void Deselect()
    {
        MatchServices.Of(this).Locator.FindInUi<UnitInfoHud>()?.Hide();
        Unfocus();
    }

    public void Unfocus() => pickerAnims?.Unfocus();

    public void OnPointerDown(PointerEventData e)
    {
        if (Unit is null) return;
        eventStatus = EventStatus.Clicked;
        clickTime = Time.RealtimeSinceStartAsDouble;
    }

    protected override void Update()
    {
        // With a mouse, a right click on the card does what holding it does.
        if (Unit is not null && eventStatus == EventStatus.None && Host.Input.GetPointerDown(Vellorin.Engine.Backends.PointerButton.Right)
            && ReferenceEquals(InputSystem.FindHandler<UnitPicker>(Host.Input.Hovered), this))
        {
            OnLongPress();
            return;
        }
        if (eventStatus == EventStatus.Clicked && Time.RealtimeSinceStartAsDouble - clickTime > MaxClickDuration)
        {
            eventStatus = EventStatus.LongPress;
            OnLongPress();
        }
    }

    private void OnLongPress()
    {
        Select();
        eventStatus = EventStatus.None;
        // A recruited card stands on the board: holding it keeps nothing and needs no scolding.
        if (!CanLock || Unit is null || HasBeenSummoned) return;
        if (Unit.IsLocked) requestUnlockUnit?.Invoke(Unit.SummonId);
        else requestLockUnit?.Invoke(Unit.SummonId);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (eventStatus != EventStatus.Clicked) return;
        var hud = MatchServices.Of(this).Locator.FindInUi<UnitInfoHud>();
        if (Unit is not null && (hud is null || !ReferenceEquals(hud.ShownHandUnit, Unit))) Select();
        else Deselect();
        eventStatus = EventStatus.None;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        // A drag is no hold, even when the card cannot be recruited.
        eventStatus = EventStatus.Dragged;
        if (!CanRecruit())
        {
            if (Unit is not null && !HasBeenSummoned)
            {
                MatchServices.Of(this).Sounds.PlayWrongUnitPositionSound();
                refusedPick?.Invoke(this);
            }
            return;
        }
        MatchServices.Of(this).Sounds.PlayUnitPickSound();
        Select();
        MatchServices.Of(this).Locator.FindBoard()?.ShowSummonRange();
        ShowGhost(e.Position);
    }

    /// <summary>The card's copy under the pointer while it is dragged.</summary>
    public void ShowGhost(System.Numerics.Vector2 at)
    {
        if (dragGhost is null || Unit is null) return;
        dragGhost.SceneObject.SetActive(true);
        dragGhost.AnchoredPosition = Host.Ui.ToCanvasUnits(dragGhost.SceneObject, at) - dragGhost.SizeDelta / 2;
        if (dragGhost.GetComponentInChildren<Text>() is { } label) label.Value = nameText?.Value ?? "";
        if (dragGhost.SceneObject.Transform.Find("Picture")?.SceneObject.GetComponent<Image>() is { } pic && picture is not null)
        {
            pic.Color = picture.Color;
            pic.Texture = picture.Texture;
        }
    }

    public void OnDrag(PointerEventData e)
    {
        if (!CanRecruit()) return;
        ShowGhost(e.Position);
        DragOver(TileRaycast.GetTileUnderPointer(e.Position));
    }

    /// <summary>The drag is over this tile (or over none): looks, sound and the summon preview.</summary>
    public void DragOver(IBoardTile? tile)
    {
        if (!CanRecruit()) return;
        bool changed = !ReferenceEquals(tile, selectedTile);
        if (changed)
        {
            if (selectedTile is not null) RestoreTileLook(selectedTile);
            selectedTile = tile;
        }
        if (tile is null)
        {
            HideSummonPreview();
            return;
        }
        if (!changed) return;
        MatchServices.Of(this).Sounds.PlayMoveUnitCellSound();
        ShowSummonPreview(tile);
    }

    private void ShowSummonPreview(IBoardTile tile)
    {
        var board = MatchServices.Of(this).Locator.RequireBoard();
        var state = board.ActiveState;
        HideSummonPreview();
        if (Unit is not null && !state.IsUnit(tile.Position) && IsInSummonRows(state, tile.Position))
        {
            tile.SetCanSummonHereLook();
            var stack = board.Logic.NewActionStack();
            var summon = board.Logic.SummonUnit(stack, Unit.UnitData, tile.Position, ownerCanWithdraw: false, Unit.Faction, Unit.Level, Unit.SummonTurnId);
            if (summon is not null) RangeHints.For(board).Show(stack.BoardState, summon.summonId);
            // Which units the card could fuse with once it stands here.
            FusionHints.For(board).Show(Unit.UnitId, Unit.Faction, Unit.Level, tile.Position);
        }
        else
        {
            tile.SetCannotSummonHereLook();
        }
    }

    private static bool IsInSummonRows(BoardState state, BoardPosition position) =>
        state.AllyHero is { } hero && position.y < hero.SummonRange;

    /// <summary>Removes every range hint from every tile.</summary>
    private static void HideSummonPreview()
    {
        var board = MatchServices.Active.Locator.FindBoard();
        if (board is null) return;
        RangeHints.For(board).Hide();
        FusionHints.For(board).HideHints();
        foreach (var tile in board.GetTiles()) tile.HideAllHints();
    }

    public void OnEndDrag(PointerEventData e)
    {
        eventStatus = EventStatus.None;
        if (!CanRecruit()) return;
        dragGhost?.SceneObject.SetActive(false);
        Deselect();
        if (selectedTile is not null) RestoreTileLook(selectedTile);
        selectedTile = null;
        var board = MatchServices.Of(this).Locator.FindBoard();
        board?.HideSummonRange();
        HideSummonPreview();
        MatchServices.Of(this).Locator.FindInUi<EndTurnButton>()?.SetRecruitmentStyle();

        var tile = TileRaycast.GetTileUnderPointer(e.Position);
        if (board is not null && tile is not null) TryRecruitAt(tile.Position);
        else MatchServices.Of(this).Sounds.PlayWrongUnitPositionSound();
    }

    /// <summary>
    /// Asks the mode to recruit this card's unit at a tile: the one way a card is recruited, by a drop, the keys
    /// or a script, so every path meets the same checks. A card already recruited, or a tile out of the summon
    /// rows or taken, is refused here; the mode's controller has the last word.
    /// </summary>
    public bool TryRecruitAt(BoardPosition position)
    {
        var board = MatchServices.Of(this).Locator.FindBoard();
        if (board is null || !CanRecruit())
        {
            MatchServices.Of(this).Sounds.PlayWrongUnitPositionSound();
            return false;
        }
        var unit = Unit!;
        unit.Position = position;
        var state = board.ActiveState;
        if (state.AllyHero is { } hero && hero.CanRecruit() && IsInSummonRows(state, position) && !state.IsUnit(position)
            && RaiseSummonRequest(unit))
        {
            Unlock(playAnim: false);
            MatchServices.Of(this).Sounds.PlayGoodUnitPositionSound();
            SetRecruited();
            return true;
        }
        // Refused: the card stays in the hand, so its unit is back off the board (the lock button reads that).
        unit.Position = BoardPosition.UndefinedPosition;
        MatchServices.Of(this).Sounds.PlayWrongUnitPositionSound();
        return false;
    }

    private static bool RaiseSummonRequest(UnitLogic unit)
    {
        if (requestSummonUnit is null)
        {
            Log.Warning("A hand card was dropped but no mode handles the summon request.");
            return false;
        }
        return requestSummonUnit(unit);
    }

    /// <summary>The tile's own look once a preview leaves it.</summary>
    public static void RestoreTileLook(IBoardTile tile)
    {
        var board = MatchServices.Active.Locator.FindBoard();
        var unit = board?.GetUnit(tile.Position);
        if (board is not null && unit is not null) tile.SetLook(unit.Faction, board.ActiveState.AttackingFaction);
        else tile.SetDefaultLook();
    }
}
