using System.Numerics;
using Vellorin.Engine.Backends;

namespace Vellorin.Engine.Ui;

/// <summary>
/// A text in its rect: wrapped at word boundaries (when <see cref="Wrap"/>), aligned, measured through the
/// renderer. The wrapped lines are kept until the text, size or width change, so a steady text costs no
/// allocation per frame.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<string> _lines = new();
    private string? _cachedFor;
    private float _cachedWidth = -1, _cachedSize = -1;
    private bool _cachedWrap;
    private string _value = "";

    public Text() => RaycastTarget = false;

    public string Value { get => _value; set => _value = value ?? ""; }
    public float FontSize { get; set; } = 24f;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool Wrap { get; set; } = true;
    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>Lines as last laid out (for tests and for fitting panels to text).</summary>
    public IReadOnlyList<string> Lines => _lines;

    public override void Draw(in UiDrawContext context, in RectF rect)
    {
        if (_value.Length == 0) return;
        var r = context.Renderer;
        LayoutLines(r, rect.Width);
        float lineHeight = FontSize * LineSpacing;
        float total = lineHeight * (_lines.Count - 1) + FontSize;
        int row = (int)Alignment / 3, col = (int)Alignment % 3;
        float y = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - total) / 2f, _ => rect.Y + rect.Height - total };
        var color = EffectiveColor(context.Alpha);
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            float w = col == 0 ? 0 : r.MeasureText(line, FontSize).X;
            float x = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - w) / 2f, _ => rect.X + rect.Width - w };
            r.DrawText(line, new Vector2(x, y + i * lineHeight), FontSize, color);
        }
    }

    /// <summary>Breaks the text into lines for the given width (explicit newlines always break).</summary>
    public void LayoutLines(IRenderer r, float width)
    {
        if (ReferenceEquals(_cachedFor, _value) && _cachedWidth == width && _cachedSize == FontSize && _cachedWrap == Wrap) return;
        _cachedFor = _value;
        _cachedWidth = width;
        _cachedSize = FontSize;
        _cachedWrap = Wrap;
        _lines.Clear();
        foreach (var paragraph in _value.Split('\n'))
        {
            if (!Wrap) { _lines.Add(paragraph); continue; }
            var words = paragraph.Split(' ');
            var current = "";
            foreach (var word in words)
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && r.MeasureText(candidate, FontSize).X > width)
                {
                    _lines.Add(current);
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }
            _lines.Add(current);
        }
    }
}
