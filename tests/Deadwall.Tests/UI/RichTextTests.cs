/*
 * Checks how RichText.Parse turns markup into visible characters and styled spans. Tests go
 * through the local Parse helper, which returns the stripped text with its span list, and the
 * markup tests then flatten that list into one string with Describe. Expected results are
 * therefore compact strings in Describe's notation, so a change to that notation means rewriting
 * the expected values too. No state is shared between tests, as each call starts with its own
 * buffer and list.
 */
using Deadwall.Platform;

namespace Deadwall.Tests.UI;

public class RichTextTests
{
    static (string text, List<TextSpan> spans) Parse(string s, bool rich = true)
    {
        // The buffer starts empty and goes in by ref, so the parser has to supply one that is
        // large enough. Only the first n characters count as output, which is why the string is
        // cut at n.
        var buf = Array.Empty<char>();
        var spans = new List<TextSpan>();
        int n = RichText.Parse(s, rich, ref buf, spans);
        return (new string(buf, 0, n), spans);
    }

    static string Describe(List<TextSpan> spans, string text) =>
        string.Join("|", spans.Select(s => text.Substring(s.start, s.length)
            + (s.hasColor ? $"#{s.color.R8:X2}{s.color.G8:X2}{s.color.B8:X2}" + (s.color.A8 != 255 ? $"{s.color.A8:X2}" : "") : "")
            + (s.bold ? "+b" : "") + (s.size > 0 ? $"@{s.size}" : "")));

    [Theory]
    [InlineData("plain", "plain", "plain")]
    [InlineData("<b>Bold</b> then", "Bold then", "Bold+b| then")]
    [InlineData("<color=#FFFF00>5</color>$", "5$", "5#FFFF00|$")]
    [InlineData("<color=red>r</color>", "r", "r#FF0000")]
    [InlineData("<color=\"lime\">g</color>", "g", "g#00FF00")]
    [InlineData("<color=#0F08>a</color>", "a", "a#00FF0088")]
    [InlineData("<size=30>big</size>", "big", "big@30")]
    // nesting: inner tags stack on outer ones and unwind in order
    [InlineData("<b>a<color=#00FF00>b<size=20>c</size>d</color>e</b>", "abcde", "a+b|b#00FF00+b|c#00FF00+b@20|d#00FF00+b|e+b")]
    [InlineData("<color=red>a<color=blue>b</color>c</color>", "abc", "a#FF0000|b#0000FF|c#FF0000")]
    // unclosed tags run to the end
    [InlineData("x<b><color=#13FF0B><size=30>\nDamage +5", "x\nDamage +5", "x|\nDamage +5#13FF0B+b@30")]
    // an end tag with nothing open is dropped
    [InlineData("a</b>b</color>c", "abc", "abc")]
    // bad values and unknown tags are shown as they were written
    [InlineData("<color=#GG0000>x</color>", "<color=#GG0000>x", "<color=#GG0000>x")]
    [InlineData("<color=notacolour>x", "<color=notacolour>x", "<color=notacolour>x")]
    [InlineData("<color=>x", "<color=>x", "<color=>x")]
    [InlineData("<size=abc>x</size>", "<size=abc>x", "<size=abc>x")]
    [InlineData("<size=-4>x", "<size=-4>x", "<size=-4>x")]
    [InlineData("<size=99999>x", "<size=99999>x", "<size=99999>x")]
    [InlineData("<i>x</i>", "<i>x</i>", "<i>x</i>")]
    [InlineData("a < b", "a < b", "a < b")]
    [InlineData("1 <2> <b", "1 <2> <b", "1 <2> <b")]
    [InlineData("<<b>x", "<x", "<|x+b")]
    public void Parses_markup_into_styled_runs(string source, string visible, string runs)
    {
        var (text, spans) = Parse(source);
        Assert.Equal(visible, text);
        Assert.Equal(runs, Describe(spans, text));
    }

    [Fact]
    public void Without_rich_text_the_tags_are_plain_characters()
    {
        // With rich off the whole source must come back as a single span without bold, so the tags
        // neither vanish nor style anything.
        var (text, spans) = Parse("<b>x</b>", rich: false);
        Assert.Equal("<b>x</b>", text);
        Assert.Single(spans);
        Assert.False(spans[0].bold);
    }

    [Fact]
    public void The_item_text_of_the_equipment_screen_parses()
    {
        const string s = "<b>Helmet (<color=#FF00FF>Epic</color>)</b><color=#13FF0B><size=30>\nDamage +5\nHealth +20";
        var (text, spans) = Parse(s);
        Assert.Equal("Helmet (Epic)\nDamage +5\nHealth +20", text);
        // The closing bracket is a span of its own: it follows the colour's end tag but is still
        // inside the bold one.
        Assert.Equal("Helmet (+b|Epic#FF00FF+b|)+b|\nDamage +5\nHealth +20#13FF0B@30", Describe(spans, text));
    }
}
