using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Input;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Frontend;

/// <summary>
/// A question the player must answer before anything else: a title, a text, a confirm and a cancel button
/// over a backdrop that keeps the pointer off the screen behind. Enter confirms, Esc cancels, Tab moves
/// between its two buttons. At most one is open at a time: opening one closes (cancels) the one before.
/// </summary>
public sealed class ModalDialog : Component, ISubmitHandler, ICancelHandler
{
    /// <summary>The dialog on screen, or null.</summary>
    public static ModalDialog? CurrentlyOpenModal { get; private set; }

    public Text? title;
    public Text? text;
    public Button? confirmButton;
    public Button? cancelButton;
    public System.Action? onConfirm;
    public System.Action? onCancel;

    public bool IsOpen => CurrentlyOpenModal == this;

    protected override bool WantsUpdate => false;

    /// <summary>Builds a dialog on its own top canvas and opens it. Labels default to "Confirm" and "Cancel".</summary>
    public static ModalDialog Show(string title, string text, System.Action onConfirm, System.Action? onCancel = null, string? confirmLabel = null, string? cancelLabel = null)
    {
        SceneObject canvas = UiBuilder.Canvas("Modal Dialog", sortOrder: 1000);
        canvas.Tag = SceneObject.Untagged;
        var backdrop = UiBuilder.Panel(canvas.Transform, new ColorRgba(0, 0, 0, 170), "Backdrop");
        backdrop.GetComponent<RectTransform>()!.Stretch();
        var window = FrontendUi.Panel(canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 280), "Window", new ColorRgba(34, 40, 62, 252));
        var dialog = canvas.AddComponent(new ModalDialog { onConfirm = onConfirm, onCancel = onCancel });
        dialog.title = FrontendUi.Label(window.Transform, title, 30, new Vector2(0.5f, 0f), new Vector2(0, 18), new Vector2(520, 44), FrontendUi.Accent, "Title");
        dialog.text = FrontendUi.Label(window.Transform, text, 22, new Vector2(0.5f, 0f), new Vector2(0, 76), new Vector2(520, 110), null, "Text");
        dialog.cancelButton = FrontendUi.Button(window.Transform, cancelLabel ?? FrontendUi.Text("Dialog", "Cancel"), dialog.Cancel, new Vector2(0.5f, 1f), new Vector2(-130, -24), new Vector2(230, 56), "Cancel", 24);
        dialog.confirmButton = FrontendUi.Button(window.Transform, confirmLabel ?? FrontendUi.Text("Dialog", "Confirm"), dialog.Confirm, new Vector2(0.5f, 1f), new Vector2(130, -24), new Vector2(230, 56), "Confirm", 24);
        dialog.Open();
        return dialog;
    }

    public void Open()
    {
        if (IsOpen) return;
        CurrentlyOpenModal?.Cancel();
        CurrentlyOpenModal = this;
        SceneObject.SetActive(true);
        Host.Ui.ModalScope = SceneObject;
        Host.Ui.SetFocus(confirmButton);
    }

    /// <summary>Closes without answering; the dialog's object is destroyed.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        CurrentlyOpenModal = null;
        if (Host.Ui.ModalScope == SceneObject) Host.Ui.ModalScope = null;
        if (IsUnder(Host.Ui.Focused?.SceneObject)) Host.Ui.SetFocus(null);
        Engine.Runtime.SceneObject.Destroy(SceneObject);
    }

    public void Confirm()
    {
        if (!IsOpen) return;
        Close();
        onConfirm?.Invoke();
    }

    public void Cancel()
    {
        if (!IsOpen) return;
        Close();
        onCancel?.Invoke();
    }

    void ISubmitHandler.OnSubmit() => Confirm();

    void ICancelHandler.OnCancel() => Cancel();

    protected override void OnDestroy()
    {
        // Gone with its scene: the next scene starts with no modal.
        if (CurrentlyOpenModal == this) CurrentlyOpenModal = null;
        if (Host.Ui.ModalScope == SceneObject) Host.Ui.ModalScope = null;
    }

    private bool IsUnder(SceneObject? obj)
    {
        for (var t = obj?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == SceneObject) return true;
        return false;
    }
}
