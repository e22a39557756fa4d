using System.Numerics;

namespace Deadwall.Platform;

public enum TextAlignment { Left, Center, Right }

/// <summary>
/// Text placed in the world (damage numbers, cash rewards). <see cref="fontSize"/> is the height
/// of a line in world units; the text is anchored at the object's position by
/// <see cref="alignment"/> horizontally and centred vertically, and scales and turns with it.
/// An outline keeps it readable over any floor.
/// </summary>
public sealed class TextMeshWorld : Renderer
{
    // The characters drawn; a string is made of them only when someone reads text, so numbers
    // set through SetText (every hit's damage) cost nothing.
    char[] chars = new char[16];
    int length;
    string? textString = "";

    public string text
    {
        get => textString ??= new string(chars, 0, length);
        set
        {
            value ??= "";
            Store(value);
            textString = value;
        }
    }

    /// <summary>Sets the text from characters (a number formatted into a buffer) without making a string.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        Store(value);
        textString = null;
    }

    void Store(ReadOnlySpan<char> value)
    {
        if (value.Length > chars.Length) chars = new char[Math.Max(value.Length, 2 * chars.Length)];
        value.CopyTo(chars);
        length = value.Length;
    }

    public float fontSize = 0.5f;
    public Rgba color = Rgba.white;
    public TextAlignment alignment = TextAlignment.Center;
    public FontStyle fontStyle = FontStyle.Bold;
    /// <summary>Outline thickness as a fraction of the font size; 0 for none.</summary>
    public float outlineWidth = 0.08f;
    public Rgba outlineColor = new(0.05f, 0.05f, 0.07f, 0.9f);

    public TextMeshWorld() => sortingLayer = SortingLayer.WorldText;

    public override bool GetWorldBounds(out Vector2 min, out Vector2 max)
    {
        var s = transform.lossyScale;
        float k = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        // Generous: a character is at most about a line height wide.
        float ext = fontSize * k * MathF.Max(1, length) * 0.7f + fontSize * k;
        var p = transform.position;
        min = p - new Vector2(ext);
        max = p + new Vector2(ext);
        return true;
    }

    internal override void Draw(in View view)
    {
        if (length == 0 || color.a <= 0) return;
        var t = transform;
        var s = t.lossyScale;
        float scale = (MathF.Abs(s.X) + MathF.Abs(s.Y)) * 0.5f;
        float px = fontSize * scale * view.pixelsPerUnit / 1.17f;
        if (px < 1f) return;
        Draw2D.SetSolid(false);
        var anchor = view.WorldToCanvas(t.position);
        float angle = view.CanvasAngle(t.rotation);
        var span = new ReadOnlySpan<char>(chars, 0, length);
        int lineCount = 1;
        foreach (char c in span) if (c == '\n') lineCount++;
        float lh = Fonts.LineHeight(px);
        float y = anchor.Y - lh * lineCount * 0.5f;
        var main = Draw2D.ToColor(color);
        var edge = Draw2D.ToColor(outlineColor.WithAlpha(outlineColor.a * color.a));
        float o = outlineWidth * px;
        while (true)
        {
            int nl = span.IndexOf('\n');
            var line = nl < 0 ? span : span[..nl];
            float w = Fonts.MeasureLine(line, px, fontStyle);
            float x = alignment switch
            {
                TextAlignment.Left => anchor.X,
                TextAlignment.Right => anchor.X - w,
                _ => anchor.X - w * 0.5f,
            };
            var pos = new Vector2(x, y);
            if (o >= 0.5f)
            {
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    Fonts.DrawLine(line, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, px, edge, fontStyle, 0, angle, anchor);
                }
            }
            Fonts.DrawLine(line, pos, px, main, fontStyle, 0, angle, anchor);
            if (nl < 0) break;
            span = span[(nl + 1)..];
            y += lh;
        }
    }
}
