namespace Vellorin.Engine.Input;

// Components implement these to receive pointer and keyboard events. The event goes to the first object,
// from the one under the pointer up through its parents, that has an enabled component implementing it.

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
/// <summary>Press and release on the same object, with no drag and no long press between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
/// <summary>A drag released over this object.</summary>
public interface IDropHandler { void OnDrop(PointerEventData e); }
/// <summary>The pointer held still on this object for <see cref="InputSystem.LongPressSeconds"/>; the release then makes no click.</summary>
public interface ILongPressHandler { void OnLongPress(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }
/// <summary>Enter pressed while this object has the keyboard focus.</summary>
public interface ISubmitHandler { void OnSubmit(); }
/// <summary>Esc pressed while this object has the keyboard focus.</summary>
public interface ICancelHandler { void OnCancel(); }
public interface IFocusHandler { void OnFocus(); void OnBlur(); }
/// <summary>Receives typed characters and editing keys while it has the keyboard focus.</summary>
public interface ITextInputHandler
{
    void OnTextInput(char c);
    void OnEditKey(Backends.Key key);
}
