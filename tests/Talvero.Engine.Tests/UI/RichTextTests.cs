/*
 * Checks how tagged text is split into runs that carry their own size, weight, slant and colour.
 * Parse takes the text and a base size, Strip keeps just the readable characters, and Text holds
 * content and font size and parses them for its Runs and VisibleText. Tags that cannot be
 * understood stay in the text as written.
 */
using Talvero.Engine;

namespace Talvero.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>Runs written as text|size|flags, joined by ';' (flags: b bold, i italic, c coloured).</summary>
    static string Describe(IReadOnlyList<TextRun> runs) =>
        string.Join(";", runs.Select(r => $"{r.Text}|{r.Size:0.##}|{(r.Bold ? "b" : "")}{(r.Italic ? "i" : "")}{(r.Colour.HasValue ? "c" : "")}"));

    /// <summary>
    /// The base size is 32, which untagged text keeps. A bare number replaces it, a percentage
    /// multiplies it (150% gives 48), and a sign adds to or takes from it (+8 gives 40, -12 gives
    /// 20). Rejected tags join the text around them in a single run, as in a&lt;/size&gt;b.
    /// </summary>
    [Theory]
    [InlineData("<size=50>45%</size>", "45%|50|")]
    [InlineData("<size=25>100%</size>", "100%|25|")]
    [InlineData("Coins <size=70>500</size> left", "Coins |32|;500|70|; left|32|")]
    [InlineData("plain text", "plain text|32|")]
    [InlineData("", "")]
    // unclosed: lasts to the end
    [InlineData("<size=50>45%", "45%|50|")]
    [InlineData("a<b>b", "a|32|;b|32|b")]
    // stray closers and unknown or malformed tags are shown as written
    [InlineData("a</size>b", "a</size>b|32|")]
    [InlineData("<foo>x</foo>", "<foo>x</foo>|32|")]
    [InlineData("<size=abc>x</size>", "<size=abc>x</size>|32|")]
    [InlineData("<size=>x", "<size=>x|32|")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0|32|")]
    [InlineData("<>", "<>|32|")]
    [InlineData("<size=50", "<size=50|32|")]
    // the other size forms
    [InlineData("<size=150%>x</size>", "x|48|")]
    [InlineData("<size=+8>x</size>", "x|40|")]
    [InlineData("<size=-12>x</size>", "x|20|")]
    [InlineData("<size=40px>x</size>", "x|40|")]
    [InlineData("<size=\"40\">x</size>", "x|40|")]
    [InlineData("<SIZE=40>x</SIZE>", "x|40|")]
    [InlineData("<size=12.5>x</size>", "x|12.5|")]
    // nesting: the inner size ends first
    [InlineData("<size=20><size=10>a</size>b</size>c", "a|10|;b|20|;c|32|")]
    [InlineData("<b>Bold</b> <i>it</i>", "Bold|32|b; |32|;it|32|i")]
    [InlineData("<color=#ff0000>red</color> x", "red|32|c; x|32|")]
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>|32|")]
    public void Parses_into_runs(string input, string expected)
    {
        Assert.Equal(expected, Describe(RichText.Parse(input, 32f)));
    }

    [Theory]
    [InlineData("<size=50>45%</size>", "45%")]
    [InlineData("<b>1</b>/<size=20>3</size>", "1/3")]
    [InlineData("x</b>", "x</b>")]
    public void Strip_leaves_what_the_player_reads(string input, string expected)
    {
        Assert.Equal(expected, RichText.Strip(input));
    }

    [Fact]
    public void A_colour_tag_carries_its_colour()
    {
        var runs = RichText.Parse("<color=#3ccf5a80>ok</color>", 32f);
        // The last two of the eight hex digits are the alpha: 80 is 128, or about 0.502 of 255.
        // The first six give the same colour as the short form.
        var c = runs[0].Colour!.Value;
        Assert.Equal(new Colour("#3ccf5a").R, c.R, 3);
        Assert.Equal(128f / 255f, c.A, 3);
    }

    [Fact]
    public void Text_reparses_when_content_or_size_changes()
    {
        var t = new Text { Content = "<size=50>45%</size>" };
        // Reading here forces a first parse, so a result kept past the changes below would show
        // up.
        Assert.Equal("45%", t.VisibleText);
        t.Content = "<size=150%>5</size>";
        t.FontSize = 40f;
        // 150% is taken of the new font size, 40, which gives 60.
        Assert.Equal(60f, t.Runs[0].Size);
    }
}
