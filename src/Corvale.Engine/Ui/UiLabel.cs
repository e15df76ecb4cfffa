using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;

namespace Corvale.Engine.Ui;

public enum UiOverflow
{
    /// <summary>Lower the font size until the text fits the rectangle.</summary>
    ShrinkContent,

    /// <summary>Keep the size; lines that do not fit the height are not printed.</summary>
    ClampContent,

    /// <summary>No wrapping; the rectangle grows to the text.</summary>
    ResizeFreely,

    /// <summary>Wrap at the width; the height grows to the text.</summary>
    ResizeHeight,
}

public enum UiTextAlign
{
    Left,
    Center,
    Right,
}

public enum UiTextVAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>
/// A widget that prints text: markup colours and bold (unless <see cref="SupportMarkup"/> is off, for texts
/// typed by other players), measured with <see cref="TextMeasure.Current"/>, broken into lines at the width
/// and fitted by the overflow mode. Layout is redone only when something it depends on changes.
/// </summary>
public sealed class UiLabel : UiWidget
{
    private string _text = "";
    private int _fontId;
    private int _fontSize = 20;
    private bool _markup = true;
    private UiOverflow _overflow = UiOverflow.ShrinkContent;
    private int _spacingY;
    private int _spacingX;
    private int _maxLines;
    private UiTextAlign _align = UiTextAlign.Center;
    private UiTextVAlign _valign = UiTextVAlign.Middle;

    private static int _fontVersion;
    private int _fontVersionUsed = -1;
    private bool _dirty = true;
    private bool _inLayout;
    private ITextMetrics? _metricsUsed;
    private static readonly ConditionalWeakTable<string, RunTexts> s_runTexts = new();

    private StringBuilder _printed = new();
    private List<UiTextSpan> _spans = [];
    private List<int> _source = [];
    private List<float> _advances = [];
    private List<Line> _lines = [];
    private List<Run> _runs = [];
    private int _finalSize;
    private Vector2 _printedSize;

    public string Text
    {
        get => _text;
        set => Set(ref _text, value ?? "");
    }

    public int FontId
    {
        get => _fontId;
        set
        {
            // Another font puts the label elsewhere in its panel's draw order.
            if (_fontId != value)
            {
                TouchTree();
            }

            Set(ref _fontId, value);
        }
    }

    public int FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, Math.Max(1, value));
    }

    /// <summary>When off, brackets print as they stand: use it for texts that players typed.</summary>
    public bool SupportMarkup
    {
        get => _markup;
        set => Set(ref _markup, value);
    }

    public UiOverflow Overflow
    {
        get => _overflow;
        set => Set(ref _overflow, value);
    }

    public UiTextAlign Alignment
    {
        get => _align;
        set => Set(ref _align, value);
    }

    public UiTextVAlign VerticalAlignment
    {
        get => _valign;
        set => Set(ref _valign, value);
    }

    /// <summary>Extra pixels between lines.</summary>
    public int SpacingY
    {
        get => _spacingY;
        set => Set(ref _spacingY, value);
    }

    /// <summary>Extra pixels after every character.</summary>
    public int SpacingX
    {
        get => _spacingX;
        set => Set(ref _spacingX, value);
    }

    /// <summary>
    /// Width of <paramref name="c"/> printed after <paramref name="previous"/> at the final size, spacing
    /// included; fonts are measured without kerning, so the previous character does not change it.
    /// </summary>
    public float GetGlyphAdvance(char c, char previous = '\0')
    {
        Layout();
        Span<char> one = [c];
        return TextMeasure.Current.Measure(one, _fontId, _finalSize).X + _spacingX;
    }

    /// <summary>At most this many lines (0 = no limit).</summary>
    public int MaxLines
    {
        get => _maxLines;
        set => Set(ref _maxLines, Math.Max(0, value));
    }

    /// <summary>Index into the printed text where a caret is drawn; -1 for none.</summary>
    public int CaretIndex
    {
        get => _caretIndex;
        set => SetDrawn(ref _caretIndex, value);
    }

    public Color CaretColor
    {
        get => _caretColor;
        set => SetDrawn(ref _caretColor, value);
    }

    private int _caretIndex = -1;
    private Color _caretColor = Color.White;

    /// <summary>The text as printed (markup removed).</summary>
    public string PrintedText
    {
        get
        {
            Layout();
            return _printed.ToString();
        }
    }

    /// <summary>The font size after shrinking.</summary>
    public int FinalFontSize
    {
        get
        {
            Layout();
            return _finalSize;
        }
    }

    public float LineHeight => FinalFontSize + _spacingY;

    /// <summary>Size of the printed text block.</summary>
    public Vector2 PrintedSize
    {
        get
        {
            Layout();
            return _printedSize;
        }
    }

    public int LineCount
    {
        get
        {
            Layout();
            return _lines.Count;
        }
    }

    /// <summary>The printed text of line <paramref name="index"/>.</summary>
    public string GetLine(int index)
    {
        Layout();
        var l = _lines[index];
        return _printed.ToString(l.Start, l.Length);
    }

    protected internal override int BatchKey => -1 - _fontId;

    /// <summary>Moves when a font is loaded or replaced: every label lays its text out again.</summary>
    internal static int FontVersion => Volatile.Read(ref _fontVersion);

    internal override bool RepeatsDrawItems => true;

    internal override int DrawVersion
    {
        get
        {
            // A font loaded or measured anew lays the text out again, which counts as a change.
            Layout();
            return base.DrawVersion;
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _dirty = true;
            MarkChanged();
            LayoutIfResizing();
        }
    }

    protected override void OnSizeChanged()
    {
        if (!_inLayout)
        {
            _dirty = true;
            LayoutIfResizing();
        }
    }

    // A label that sizes itself does so at once, so code that reads its size right after a change sees the new one.
    private void LayoutIfResizing()
    {
        if (!_inLayout && _overflow is UiOverflow.ResizeFreely or UiOverflow.ResizeHeight)
        {
            Layout();
        }
    }

    // A font loaded or replaced later changes every label's measurements.
    static UiLabel() => FontRegistry.FaceChanged += _ => Interlocked.Increment(ref _fontVersion);

    /// <summary>Lays the text out again if anything it depends on changed.</summary>
    public void Layout()
    {
        if (!_dirty && ReferenceEquals(_metricsUsed, TextMeasure.Current) && _fontVersionUsed == Volatile.Read(ref _fontVersion))
        {
            return;
        }

        _dirty = false;
        MarkChanged();
        _fontVersionUsed = Volatile.Read(ref _fontVersion);
        _metricsUsed = TextMeasure.Current;
        _inLayout = true;
        try
        {
            DoLayout(_metricsUsed);
        }
        finally
        {
            _inLayout = false;
        }
    }

    private void DoLayout(ITextMetrics metrics)
    {
        // Text without a bracket has no markup: it prints as it stands, which is the plain road below.
        if (_markup && _text.Contains('['))
        {
            UiMarkup.Parse(_text, _printed, _spans, _source);
        }
        else
        {
            _printed.Clear().Append(_text);
            _spans.Clear();
            _source.Clear();
            for (var i = 0; i < _text.Length; i++)
            {
                _source.Add(i);
            }

            if (_text.Length > 0)
            {
                _spans.Add(new UiTextSpan(0, _text.Length, null, false));
            }
        }

        var size = _fontSize;
        while (true)
        {
            Measure(metrics, size);
            var wrap = _overflow != UiOverflow.ResizeFreely;
            BreakLines(wrap ? Width : float.PositiveInfinity);
            if (_overflow != UiOverflow.ShrinkContent || size <= 1 || Fits(size))
            {
                break;
            }

            size--;
        }

        _finalSize = size;
        var lineHeight = size + _spacingY;
        if (_maxLines > 0 && _lines.Count > _maxLines)
        {
            _lines.RemoveRange(_maxLines, _lines.Count - _maxLines);
        }

        if (_overflow == UiOverflow.ClampContent)
        {
            var fit = lineHeight > 0 ? (int)MathF.Floor((Height + _spacingY) / (float)lineHeight) : 0;
            if (_lines.Count > fit)
            {
                _lines.RemoveRange(Math.Max(0, fit), _lines.Count - Math.Max(0, fit));
            }
        }

        var widest = 0f;
        foreach (var l in _lines)
        {
            widest = MathF.Max(widest, l.Width);
        }

        var blockHeight = _lines.Count == 0 ? 0 : _lines.Count * lineHeight - _spacingY;
        _printedSize = new Vector2(widest, blockHeight);
        if (_overflow == UiOverflow.ResizeFreely)
        {
            Width = (int)MathF.Ceiling(widest);
            Height = (int)MathF.Ceiling(Math.Max(blockHeight, size));
        }
        else if (_overflow == UiOverflow.ResizeHeight)
        {
            Height = (int)MathF.Ceiling(Math.Max(blockHeight, size));
        }

        BuildRuns();
    }

    private bool Fits(int size)
    {
        var lineHeight = size + _spacingY;
        if (_maxLines > 0 && _lines.Count > _maxLines)
        {
            return false;
        }

        if (_lines.Count * lineHeight - _spacingY > Height)
        {
            return false;
        }

        foreach (var l in _lines)
        {
            if (l.Width > Width)
            {
                return false;
            }
        }

        return true;
    }

    private void Measure(ITextMetrics metrics, int size)
    {
        _advances.Clear();
        for (var i = 0; i < _printed.Length; i++)
        {
            var c = _printed[i];
            Span<char> one = [c];
            _advances.Add(c == '\n' ? 0 : metrics.Measure(one, _fontId, size).X + _spacingX);
        }
    }

    private void BreakLines(float maxWidth)
    {
        _lines.Clear();
        var n = _printed.Length;
        if (n == 0)
        {
            return;
        }

        var start = 0;
        var lastSpace = -1;
        var w = 0f;
        for (var i = 0; i < n; i++)
        {
            var c = _printed[i];
            if (c == '\n')
            {
                AddLine(start, i);
                start = i + 1;
                w = 0;
                lastSpace = -1;
                continue;
            }

            var cw = _advances[i];
            if (w + cw > maxWidth && i > start)
            {
                if (c == ' ')
                {
                    AddLine(start, i);
                    start = i + 1;
                    w = 0;
                    lastSpace = -1;
                    continue;
                }

                if (lastSpace > start)
                {
                    AddLine(start, lastSpace);
                    start = lastSpace + 1;
                    w = 0;
                    for (var k = start; k < i; k++)
                    {
                        w += _advances[k];
                    }
                }
                else
                {
                    AddLine(start, i);
                    start = i;
                    w = 0;
                }

                lastSpace = -1;
            }

            if (c == ' ')
            {
                lastSpace = i;
            }

            w += cw;
        }

        AddLine(start, n);
    }

    private void AddLine(int start, int end)
    {
        var w = 0f;
        for (var k = start; k < end; k++)
        {
            w += _advances[k];
        }

        _lines.Add(new Line(start, end - start, w));
    }

    private void BuildRuns()
    {
        _runs.Clear();
        for (var li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            var lineEnd = line.Start + line.Length;
            var x = 0f;
            foreach (var span in _spans)
            {
                var a = Math.Max(span.Start, line.Start);
                var b = Math.Min(span.Start + span.Length, lineEnd);
                if (b <= a)
                {
                    continue;
                }

                var skip = 0f;
                for (var k = line.Start; k < a; k++)
                {
                    skip += _advances[k];
                }

                x = skip;
                // A run of the whole text, as printed, is the text itself: a label that is handed strings made
                // earlier lays them out without making one.
                var text = a == 0 && b == _printed.Length && _printed.Length == _text.Length ? _text : RunText(a, b - a);
                _runs.Add(new Run(li, x, text, span.Color, span.Bold));
            }
        }
    }

    // The part of a text a run prints, made once for as long as the text lives: a label given a text that it or
    // another label has laid out before (a recycled list cell showing a line again) makes no string.
    private string RunText(int start, int length)
    {
        var made = s_runTexts.GetValue(_text, static _ => new RunTexts());
        lock (made)
        {
            foreach (var (s, l, markup, text) in made.Items)
            {
                if (s == start && l == length && markup == _markup)
                {
                    return text;
                }
            }

            var run = _printed.ToString(start, length);
            made.Items.Add((start, length, _markup, run));
            return run;
        }
    }

    /// <summary>Top-left corner of line <paramref name="index"/> in the label's own space.</summary>
    private Vector2 LineOrigin(int index)
    {
        var r = LocalRect;
        var line = _lines[index];
        var x = _align switch
        {
            UiTextAlign.Center => r.XMin + (r.Width - line.Width) * 0.5f,
            UiTextAlign.Right => r.XMax - line.Width,
            _ => r.XMin,
        };
        var top = _valign switch
        {
            UiTextVAlign.Middle => r.YMax - (r.Height - _printedSize.Y) * 0.5f,
            UiTextVAlign.Bottom => r.YMin + _printedSize.Y,
            _ => r.YMax,
        };
        return new Vector2(x, top - index * (_finalSize + _spacingY));
    }

    /// <summary>
    /// The printed characters' boxes in the label's own space with their index in <see cref="Text"/>
    /// (markup characters have no box).
    /// </summary>
    public void GetGlyphs(List<UiGlyph> glyphs)
    {
        glyphs.Clear();
        Layout();
        for (var li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            var o = LineOrigin(li);
            var x = o.X;
            for (var k = line.Start; k < line.Start + line.Length; k++)
            {
                var a = _advances[k];
                glyphs.Add(new UiGlyph(_source[k], new Vector2(x, o.Y), new Vector2(x + a, o.Y - _finalSize)));
                x += a;
            }
        }
    }

    /// <summary>
    /// The printed characters as corner pairs, in the label's own space with its pivot offset applied:
    /// <paramref name="corners"/> gets each character's top-left then bottom-right corner, and
    /// <paramref name="indices"/> the character's index in <see cref="Text"/>, so character i owns corners
    /// 2i and 2i + 1. Both lists are cleared first; markup characters and lines cut by the overflow mode
    /// have no entry.
    /// </summary>
    public void GetGlyphCorners(List<Vector2> corners, List<int> indices)
    {
        corners.Clear();
        indices.Clear();
        Layout();
        for (var li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            var o = LineOrigin(li);
            var x = o.X;
            for (var k = line.Start; k < line.Start + line.Length; k++)
            {
                var a = _advances[k];
                corners.Add(new Vector2(x, o.Y));
                corners.Add(new Vector2(x + a, o.Y - _finalSize));
                indices.Add(_source[k]);
                x += a;
            }
        }
    }

    protected internal override void Fill(in UiDrawContext ctx)
    {
        Layout();
        var m = Transform.LocalToWorld;
        var sy = new Vector2(m.M21, m.M22).Length();
        var size = _finalSize * sy;
        var baseColor = FinalColor(ctx.Alpha);
        if (baseColor.A <= 0)
        {
            return;
        }

        for (var i = 0; i < _runs.Count; i++)
        {
            var run = _runs[i];
            var o = LineOrigin(run.Line);
            var world = Vector2.Transform(new Vector2(o.X + run.X, o.Y), m);
            var c = run.Color is { } mc ? mc.WithAlpha(mc.A * baseColor.A) : baseColor;
            ctx.AddText(run.Text, world, size, _fontId, c);
            if (run.Bold)
            {
                // Bold is drawn twice, one screen pixel apart, so every font and backend shows it.
                ctx.AddText(run.Text, world + new Vector2(1f / ctx.Scale, 0), size, _fontId, c);
            }
        }

        if (CaretIndex >= 0)
        {
            AddCaret(ctx, m, baseColor.A);
        }
    }

    private void AddCaret(in UiDrawContext ctx, in Matrix4x4 m, float alpha)
    {
        var index = Math.Min(CaretIndex, _printed.Length);
        var li = 0;
        for (var i = 0; i < _lines.Count; i++)
        {
            if (index >= _lines[i].Start)
            {
                li = i;
            }
        }

        Vector2 o;
        float x;
        if (_lines.Count == 0)
        {
            var r = LocalRect;
            o = new Vector2(_align == UiTextAlign.Center ? r.Center.X : _align == UiTextAlign.Right ? r.XMax : r.XMin,
                _valign == UiTextVAlign.Top ? r.YMax : _valign == UiTextVAlign.Bottom ? r.YMin + _fontSize : r.Center.Y + _fontSize * 0.5f);
            x = 0;
        }
        else
        {
            o = LineOrigin(li);
            x = 0;
            var line = _lines[li];
            for (var k = line.Start; k < Math.Min(index, line.Start + line.Length); k++)
            {
                x += _advances[k];
            }
        }

        var h = _lines.Count == 0 ? _fontSize : _finalSize;
        var local = new UiRect(o.X + x, o.Y - h, o.X + x + 2, o.Y);
        ctx.AddRect(UiRect.Transform(local, m), CaretColor.WithAlpha(CaretColor.A * alpha));
    }

    protected internal override void OnCloned(Objects.CloneMap map)
    {
        base.OnCloned(map);
        _printed = new StringBuilder();
        _spans = [];
        _source = [];
        _advances = [];
        _lines = [];
        _runs = [];
        _dirty = true;
    }

    private readonly record struct Line(int Start, int Length, float Width);

    private readonly record struct Run(int Line, float X, string Text, Color? Color, bool Bold);

    private sealed class RunTexts
    {
        public List<(int Start, int Length, bool Markup, string Text)> Items { get; } = [];
    }
}

/// <summary>One printed character: its index in the label's text and its top-left and bottom-right corners.</summary>
public readonly record struct UiGlyph(int SourceIndex, Vector2 TopLeft, Vector2 BottomRight);
