using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Client;

/// <summary>The one tooltip of the screen: it follows the pointer and gives way to any press.</summary>
public sealed class TooltipPanel : Component
{
    public const float DelaySeconds = 0.45f;

    public SceneObject? content;
    public Text? text;

    private object? source;
    private Func<string?>? live;
    private double requestedAt;

    public bool IsShown => content?.ActiveSelf ?? false;
    public string Text => text?.Value ?? "";

    protected override void Awake() => content?.SetActive(false);

    /// <summary>A tooltip whose text is read again every frame: it follows what it describes (a fusion, a buff).</summary>
    public void Request(object from, Func<string?> message)
    {
        Request(from, message() ?? "");
        live = message;
    }

    public void Request(object from, string message)
    {
        source = from;
        live = null;
        requestedAt = Time.RealtimeSinceStartAsDouble;
        if (text is not null) text.Value = message;
        content?.SetActive(false);
    }

    public void Cancel(object from)
    {
        if (!ReferenceEquals(source, from)) return;
        source = null;
        content?.SetActive(false);
    }

    protected override void Update()
    {
        if (source is null || content is null) return;
        // What it described is gone (fused away, withdrawn, killed): so is the tooltip.
        if (source is Component { IsDestroyed: true } or Component { IsActiveAndEnabled: false })
        {
            Cancel(source);
            return;
        }
        if (live is not null && text is not null)
        {
            string? now = live();
            if (now is null)
            {
                Cancel(source);
                return;
            }
            text.Value = now;
        }
        var input = Host.Input;
        if (input.GetPointer(PointerButton.Left))
        {
            content.SetActive(false);
            return;
        }
        if (Time.RealtimeSinceStartAsDouble - requestedAt < DelaySeconds) return;
        content.SetActive(true);
        if (content.GetComponent<RectTransform>() is { } rect)
        {
            var p = Host.Ui.ToCanvasUnits(content, input.PointerPosition);
            float w = rect.SizeDelta.X, h = rect.SizeDelta.Y;
            // Above and right of the pointer, kept on the canvas.
            rect.AnchoredPosition = new Vector2(Math.Clamp(p.X + 16, 0, UiSystem.LogicalWidth - w), Math.Clamp(p.Y - h - 12, 0, UiSystem.LogicalHeight - h));
        }
    }
}
