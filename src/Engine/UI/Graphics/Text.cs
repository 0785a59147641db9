using System.Numerics;
using Engine.Text;

namespace Engine.UI;

/// <summary>A text laid out in its rect by the text engine: font, size (or the largest size that fits, up to a
/// limit), nine alignments, wrapping and truncation, colour tags. Its preferred width (one unwrapped line) and
/// height (wrapped at its width) feed layouts, measured the same headless and in the window.</summary>
public sealed class Text : Graphic, ILayoutSizeSource
{
    readonly TextStyle _style = new();
    readonly TextLayout _layout = new();
    string _content = "";
    float _pixelScale = 1f;

    // The last measurements, kept until the text, the style or the wrap width changes.
    int _styleRevision, _measuredRevision = -1;
    float _measuredWrap = float.NaN;
    float _preferredWidth, _preferredHeight;

    public string Content
    {
        get => _content;
        set
        {
            value ??= "";
            if (string.Equals(_content, value, StringComparison.Ordinal)) return;
            _content = value;
            StyleChanged();
        }
    }

    public Font Font
    {
        get => _style.Font;
        set
        {
            if (ReferenceEquals(_style.Font, value)) return;
            _style.Font = value;
            StyleChanged();
        }
    }

    /// <summary>The em height in canvas units.</summary>
    public int FontSize
    {
        get => _style.Size;
        set { if (_style.Size != value) { _style.Size = value; StyleChanged(); } }
    }

    public Alignment Alignment
    {
        get => _style.Align;
        set { if (_style.Align != value) { _style.Align = value; StyleChanged(); } }
    }

    public HorizontalOverflow HorizontalOverflow
    {
        get => _style.HorizontalOverflow;
        set { if (_style.HorizontalOverflow != value) { _style.HorizontalOverflow = value; StyleChanged(); } }
    }

    public VerticalOverflow VerticalOverflow
    {
        get => _style.VerticalOverflow;
        set { if (_style.VerticalOverflow != value) { _style.VerticalOverflow = value; StyleChanged(); } }
    }

    public float LineSpacing
    {
        get => _style.LineSpacing;
        set { if (_style.LineSpacing != value) { _style.LineSpacing = value; StyleChanged(); } }
    }

    /// <summary>Whether colour tags (&lt;color=#RRGGBB&gt;…&lt;/color&gt;) are read as markup.</summary>
    public bool RichText
    {
        get => _style.RichText;
        set { if (_style.RichText != value) { _style.RichText = value; StyleChanged(); } }
    }

    /// <summary>Lays out at the largest size between the limits that fits the rect, instead of <see cref="FontSize"/>.</summary>
    public bool BestFit
    {
        get => _style.BestFit;
        set { if (_style.BestFit != value) { _style.BestFit = value; StyleChanged(); } }
    }

    public int BestFitMinSize
    {
        get => _style.BestFitMinSize;
        set { if (_style.BestFitMinSize != value) { _style.BestFitMinSize = value; StyleChanged(); } }
    }

    public int BestFitMaxSize
    {
        get => _style.BestFitMaxSize;
        set { if (_style.BestFitMaxSize != value) { _style.BestFitMaxSize = value; StyleChanged(); } }
    }

    /// <summary>The width of the text on one line at <see cref="FontSize"/>.</summary>
    public float PreferredWidth
    {
        get
        {
            Measure();
            return _preferredWidth;
        }
    }

    /// <summary>The height of all lines at <see cref="FontSize"/>, wrapped at the rect's width when wrapping.</summary>
    public float PreferredHeight
    {
        get
        {
            Measure();
            return _preferredHeight;
        }
    }

    /// <summary>The text laid out in the rect as it is now (the size best fit chose, the lines, the glyphs).</summary>
    public TextLayout Layout
    {
        get
        {
            Lay(_pixelScale);
            return _layout;
        }
    }

    public void GetLayoutSize(int axis, out float min, out float preferred, out float flexible)
    {
        min = 0f;
        flexible = 0f;
        preferred = axis == 0 ? PreferredWidth : PreferredHeight;
    }

    internal override void Draw(UIDrawList list, in UIWalkState state)
    {
        var tint = Tint;
        float alpha = tint.A * state.Alpha;
        if (alpha * Color.A <= 0f || _content.Length == 0) return;
        // Glyphs are rasterised for the pixels they cover on screen, in every canvas mode and at any scale of the
        // elements above; only the atlas band depends on it, never a layout number.
        _pixelScale = UIGeometry.PixelsPerUnit(RectTransform, RectTransform.Rect.Center, state.Camera);
        Lay(_pixelScale);
        var quads = _layout.Quads;
        var origin = RectTransform.Rect.Min;
        var multiply = tint with { A = alpha };
        GlyphAtlasPage? page = null;
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            if (!ReferenceEquals(q.Page, page))
            {
                if (page is not null) list.EndCommand();
                page = q.Page;
                list.BeginCommand(this, null, state, page);
            }
            var color = q.Color * multiply;
            var min = origin + q.Rect.Min;
            var max = origin + q.Rect.Max;
            var uvMin = q.UV.Min;
            var uvMax = q.UV.Max;
            list.AddVertex(min, uvMin, color);
            list.AddVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color);
            list.AddVertex(max, uvMax, color);
            list.AddVertex(min, uvMin, color);
            list.AddVertex(max, uvMax, color);
            list.AddVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color);
        }
        if (page is not null) list.EndCommand();
    }

    void Lay(float pixelScale)
    {
        _style.Color = Color;
        _layout.Build(_content, _style, RectTransform.Rect.Size, pixelScale);
    }

    void Measure()
    {
        float wrap = RectTransform.Rect.Width;
        if (_measuredRevision == _styleRevision && _measuredWrap == wrap) return;
        _style.Color = Color;
        _preferredWidth = TextLayout.Measure(_content, _style).X;
        _preferredHeight = TextLayout.Measure(_content, _style, wrap).Y;
        _measuredRevision = _styleRevision;
        _measuredWrap = wrap;
    }

    void StyleChanged()
    {
        _styleRevision++;
        MarkLayoutDirty();
    }
}
