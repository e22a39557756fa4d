using System.Numerics;

namespace Deadwall.Platform;

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// A text label with the rich-text subset (see <see cref="RichText"/>), wrapped at its width and
/// aligned in its rectangle. The markup is parsed once when the text changes and the lines are
/// laid out once per change of text, size or width; drawing reuses both and allocates nothing.
/// Colour tags replace the colour but keep the label's alpha, so fading a label fades its colours.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    /// <summary>Baseline below the top of the em box, as a fraction of the size (DejaVu Sans: ascent / (ascent − descent)).</summary>
    public const float AscentRatio = 0.797f;

    // Null while the text lives only in _source (set from characters); made into a string when read.
    string? _text = "";
    // Room for a short label from the start, so the first number it shows (a reload's percentage in mid-fight) allocates nothing.
    char[] _source = new char[16];
    int _sourceLength;
    float _fontSize = 32;
    FontStyle _fontStyle = FontStyle.Regular;
    bool _rich = true;
    float _lineSpacing = 1f;
    HorizontalWrapMode _hWrap = HorizontalWrapMode.Wrap;
    bool _bestFit;
    float _minSize = 12, _maxSize = 64;

    public TextAnchor alignment = TextAnchor.UpperLeft;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    /// <summary>A copy drawn behind the text, offset in own units; clear for none.</summary>
    public Rgba shadowColor = Rgba.clear;
    public Vector2 shadowOffset = new(0, 2);

    // parsed
    char[] chars = new char[16];
    int charCount;
    readonly List<TextSpan> spans = new(4);
    float[] advances = new float[16];
    bool parseDirty = true, measureDirty = true, layoutDirty = true;
    float preferredW;
    // laid out
    readonly List<Run> runs = new(4);
    readonly List<Line> lines = new(4);
    float layoutWidthIn = -1, layoutHeightIn = -1, sizeScale = 1f;
    float laidOutHeight, laidOutWidth;

    struct Run
    {
        public int start, length, line, span;
        public float x, size;
        public FontStyle style;
    }

    struct Line
    {
        public float top, height, width, baseline;
    }

    public Text() => raycastTarget = false;

    // ---- legibility (the text-size setting) ----

    /// <summary>Text at least this large (titles, big numbers) keeps its size whatever the text-size setting.</summary>
    public const float LargeTextSize = 40f;
    static float minimumSize, smallTextScale = 1f;
    static int legibilityVersion;
    int measuredLegibility;

    /// <summary>
    /// Smaller text is drawn <paramref name="smallScale"/> times larger and never under
    /// <paramref name="minimum"/> canvas pixels, so the smallest label still reads in a 1280x720
    /// window (a canvas pixel is then two thirds of a screen pixel). Every label re-measures.
    /// </summary>
    public static void SetLegibility(float minimum, float smallScale)
    {
        if (minimum == minimumSize && smallScale == smallTextScale) return;
        minimumSize = MathF.Max(0, minimum);
        smallTextScale = MathF.Max(0.5f, smallScale);
        legibilityVersion++;
        UiSystem.LayoutEverything();
    }

    public static float MinimumSize => minimumSize;

    /// <summary>The size a span of <paramref name="size"/> is drawn at under the text-size setting.</summary>
    public static float Legible(float size) => size >= LargeTextSize ? size : MathF.Max(size * smallTextScale, minimumSize);

    public string text
    {
        get => _text ??= new string(_source, 0, _sourceLength);
        set
        {
            value ??= "";
            if (_text != null ? string.Equals(value, _text, StringComparison.Ordinal) : value.AsSpan().SequenceEqual(Source)) return;
            _text = value;
            parseDirty = true;
            Resized();
        }
    }

    ReadOnlySpan<char> Source => _text != null ? _text.AsSpan() : _source.AsSpan(0, _sourceLength);

    /// <summary>
    /// Sets the text from characters without making a string: for labels whose numbers change
    /// every few frames (ammunition, counters), formatted by the caller into a reused buffer.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Source)) return;
        if (_source.Length < value.Length) _source = new char[Math.Max(value.Length, Math.Max(16, _source.Length * 2))];
        value.CopyTo(_source);
        _sourceLength = value.Length;
        _text = null;
        parseDirty = true;
        Resized();
    }

    public float fontSize
    {
        get => _fontSize;
        set { if (value != _fontSize) { _fontSize = MathF.Max(1f, value); measureDirty = true; Resized(); } }
    }

    public FontStyle fontStyle
    {
        get => _fontStyle;
        set { if (value != _fontStyle) { _fontStyle = value; measureDirty = true; Resized(); } }
    }

    public bool supportRichText
    {
        get => _rich;
        set { if (value != _rich) { _rich = value; parseDirty = true; Resized(); } }
    }

    public float lineSpacing
    {
        get => _lineSpacing;
        set { if (value != _lineSpacing) { _lineSpacing = value; layoutDirty = true; Resized(); } }
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => _hWrap;
        set { if (value != _hWrap) { _hWrap = value; layoutDirty = true; Resized(); } }
    }

    /// <summary>Shrinks (or grows) the size between the limits to the largest that fits the rectangle.</summary>
    public bool resizeTextForBestFit
    {
        get => _bestFit;
        set { if (value != _bestFit) { _bestFit = value; layoutDirty = true; Resized(); } }
    }

    public float resizeTextMinSize { get => _minSize; set { _minSize = value; layoutDirty = true; Resized(); } }
    public float resizeTextMaxSize { get => _maxSize; set { _maxSize = value; layoutDirty = true; Resized(); } }

    // The preferred size may have changed: a layout that sizes the label from it runs again.
    void Resized() => transform.ui?.ContentChanged();

    /// <summary>The styled runs of the current text (after parsing).</summary>
    public IReadOnlyList<TextSpan> Spans { get { EnsureParsed(); return spans; } }

    /// <summary>The visible characters without markup.</summary>
    public string plainText { get { EnsureParsed(); return new string(chars, 0, charCount); } }

    public int lineCount { get { EnsureLayoutForRect(); return lines.Count; } }

    /// <summary>Width of a laid-out line in own units (for tests and callers that measure).</summary>
    public float GetLineWidth(int line) { EnsureLayoutForRect(); return lines[line].width * sizeScale; }

    /// <summary>The size used after best fit (the font size otherwise).</summary>
    public float appliedFontSize { get { EnsureLayoutForRect(); return _fontSize * sizeScale; } }

    void EnsureParsed()
    {
        if (!parseDirty) return;
        charCount = RichText.Parse(Source, _rich, ref chars, spans);
        parseDirty = false;
        measureDirty = true;
    }

    FontStyle StyleOf(in TextSpan s) => s.bold || _fontStyle == FontStyle.Bold ? FontStyle.Bold : FontStyle.Regular;
    float SizeOf(in TextSpan s) => Legible(s.size > 0 ? s.size : _fontSize);

    void EnsureMeasured()
    {
        EnsureParsed();
        if (measuredLegibility != legibilityVersion) { measuredLegibility = legibilityVersion; measureDirty = true; }
        if (!measureDirty) return;
        if (advances.Length < charCount) advances = new float[Math.Max(charCount, advances.Length * 2)];
        for (int si = 0; si < spans.Count; si++)
        {
            var s = spans[si];
            float size = SizeOf(s);
            var style = StyleOf(s);
            for (int i = s.start; i < s.start + s.length; i++)
                advances[i] = chars[i] == '\n' ? 0 : Fonts.MeasureLine(chars.AsSpan(i, 1), size, style);
        }
        // Unwrapped width of the widest line: what the label would like to be.
        float w = 0, line = 0, trailing = 0;
        for (int i = 0; i < charCount; i++)
        {
            if (chars[i] == '\n') { w = MathF.Max(w, line - trailing); line = 0; trailing = 0; continue; }
            line += advances[i];
            trailing = chars[i] == ' ' ? trailing + advances[i] : 0;
        }
        preferredW = MathF.Max(w, line - trailing);
        measureDirty = false;
        layoutDirty = true;
    }

    void EnsureLayoutForRect()
    {
        var rt = rectTransform;
        EnsureLayout(rt.width, rt.height);
    }

    void EnsureLayout(float width, float height)
    {
        EnsureMeasured();
        bool wrap = _hWrap == HorizontalWrapMode.Wrap;
        float w = wrap ? width : float.PositiveInfinity;
        if (!layoutDirty && layoutWidthIn == w && (!_bestFit || layoutHeightIn == height)) return;
        layoutWidthIn = w;
        layoutHeightIn = height;
        layoutDirty = false;
        if (!_bestFit) { sizeScale = 1f; LayoutLines(w, 1f); return; }

        // Best fit: the largest whole size in the range whose lines fit both ways, never drawn under the
        // legible minimum of the text-size setting (a long name may then run past its box a little).
        float floor = minimumSize * _fontSize / MathF.Max(1e-3f, Legible(_fontSize));
        int lo = (int)MathF.Ceiling(MathF.Max(1, MathF.Max(_minSize, MathF.Min(floor, _maxSize)))), hi = (int)MathF.Floor(MathF.Max(lo, _maxSize));
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            float k = mid / _fontSize;
            LayoutLines(w / k, k);
            if (laidOutHeight * k <= height + 0.5f && (wrap || laidOutWidth * k <= width + 0.5f) && !BrokeInsideWord()) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        sizeScale = best / _fontSize;
        LayoutLines(w / sizeScale, sizeScale);
    }

    bool brokeInsideWord;
    bool BrokeInsideWord() => brokeInsideWord;

    /// <summary>Breaks the characters into lines no wider than <paramref name="maxWidth"/> (unscaled units).</summary>
    void LayoutLines(float maxWidth, float scale)
    {
        runs.Clear();
        lines.Clear();
        brokeInsideWord = false;
        laidOutWidth = 0;
        float y = 0;
        int lineStart = 0, lastSpace = -1;
        float x = 0;
        const float eps = 0.01f;
        for (int i = 0; i < charCount; i++)
        {
            char c = chars[i];
            if (c == '\n')
            {
                y = EndLine(lineStart, i, y);
                lineStart = i + 1; x = 0; lastSpace = -1;
                continue;
            }
            float a = advances[i];
            if (i > lineStart && c != ' ' && x + a > maxWidth + eps)
            {
                if (lastSpace >= lineStart)
                {
                    y = EndLine(lineStart, lastSpace, y);
                    lineStart = lastSpace + 1;
                    lastSpace = -1;
                    x = 0;
                    for (int k = lineStart; k < i; k++) x += advances[k];
                }
                if (i > lineStart && x + a > maxWidth + eps)
                {
                    // A word wider than the line breaks between characters.
                    brokeInsideWord = true;
                    y = EndLine(lineStart, i, y);
                    lineStart = i; x = 0;
                }
            }
            if (c == ' ') lastSpace = i;
            x += a;
        }
        y = EndLine(lineStart, charCount, y);
        // The last line takes its own height, not the spacing to a next one.
        if (lines.Count > 0)
        {
            var last = lines[^1];
            laidOutHeight = last.top + last.height;
        }
        else laidOutHeight = 0;
        _ = scale;
    }

    /// <summary>Adds the line [start, end) and its runs; returns the top of the next line.</summary>
    float EndLine(int start, int end, float top)
    {
        int trimmedEnd = end;
        while (trimmedEnd > start && chars[trimmedEnd - 1] == ' ') trimmedEnd--;
        float maxSize = 0;
        int si = SpanAt(start);
        for (int s = si; s < spans.Count && spans[s].start < Math.Max(end, start + 1); s++) maxSize = MathF.Max(maxSize, SizeOf(spans[s]));
        if (maxSize <= 0) maxSize = si < spans.Count ? SizeOf(spans[si]) : Legible(_fontSize);
        float lh = Fonts.LineHeight(maxSize);
        var line = new Line { top = top, height = lh, baseline = top + (lh - maxSize) * 0.5f + AscentRatio * maxSize };
        float x = 0;
        int lineIndex = lines.Count;
        for (int s = si; s < spans.Count && spans[s].start < trimmedEnd; s++)
        {
            var sp = spans[s];
            int a = Math.Max(sp.start, start), b = Math.Min(sp.start + sp.length, trimmedEnd);
            if (b <= a) continue;
            runs.Add(new Run { start = a, length = b - a, line = lineIndex, span = s, x = x, size = SizeOf(sp), style = StyleOf(sp) });
            for (int k = a; k < b; k++) x += advances[k];
        }
        line.width = x;
        laidOutWidth = MathF.Max(laidOutWidth, x);
        lines.Add(line);
        return top + lh * _lineSpacing;
    }

    int SpanAt(int charIndex)
    {
        for (int s = 0; s < spans.Count; s++)
            if (charIndex < spans[s].start + spans[s].length) return s;
        return spans.Count;
    }

    protected internal override void Draw(in UiDrawArgs a)
    {
        var rt = rectTransform;
        EnsureLayout(rt.width, rt.height);
        if (runs.Count == 0) return;
        var baseColor = FinalColor(a);
        float k = sizeScale;
        float blockH = laidOutHeight * k;
        float offY = (rt.height - blockH) * alignment.Vertical();
        float hAlign = alignment.Horizontal();
        var d = a.drawer;
        // The shadow fades with the label's own alpha too: a faded-out label leaves no dark ghost of its text.
        var shadow = shadowColor.a > 0 ? shadowColor.WithAlpha(shadowColor.a * a.alpha * tint.a * color.a) : Rgba.clear;
        var sOff = shadowOffset * a.scale;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var line = lines[run.line];
            if (verticalOverflow == VerticalWrapMode.Truncate && run.line > 0 && offY + (line.top + line.height) * k > rt.height + 0.5f) break;
            float lx = (rt.width - line.width * k) * hAlign + run.x * k;
            float ly = offY + (line.baseline - AscentRatio * run.size) * k;
            var pos = new Vector2(a.rect.x + lx * a.scale.X, a.rect.y + ly * a.scale.Y);
            float size = run.size * k * MathF.Abs(a.scale.Y);
            var sp = spans[run.span];
            var c = baseColor;
            if (sp.hasColor)
            {
                var t = sp.color * tint;
                c = new Rgba(t.r, t.g, t.b, t.a * baseColor.a);
            }
            var span = chars.AsSpan(run.start, run.length);
            if (shadow.a > 0) d.Text(span, pos + sOff, size, run.style, shadow.WithAlpha(shadow.a * (sp.hasColor ? sp.color.a : 1f)));
            d.Text(span, pos, size, run.style, c);
        }
    }

    // ---- layout element ----
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float minWidth => 0;
    public float preferredWidth { get { EnsureMeasured(); return preferredW; } }
    public float flexibleWidth => -1;
    public float minHeight => 0;

    /// <summary>Height of the text wrapped at the current width.</summary>
    public float preferredHeight
    {
        get
        {
            var rt = rectTransform;
            EnsureLayout(rt.width, rt.height);
            return laidOutHeight * sizeScale;
        }
    }

    public float flexibleHeight => -1;
}
