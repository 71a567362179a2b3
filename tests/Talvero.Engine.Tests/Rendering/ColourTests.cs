/*
 * Checks how Colour reads and writes hex text, blends and multiplies. Hex bytes are compared with
 * channels stored as fractions of 255, and malformed text is tried through both the throwing
 * constructor and the non-throwing parser.
 */
using Talvero.Engine;

namespace Talvero.Engine.Tests.Rendering;

public class ColourTests
{
    /// <summary>
    /// Three digits are doubled, so "e54" gives ee, 55, 44. Without alpha digits the alpha is ff,
    /// and spaces around the text are ignored.
    /// </summary>
    [Theory]
    [InlineData("#1f2933", 0x1f, 0x29, 0x33, 0xff)]
    [InlineData("1f2933", 0x1f, 0x29, 0x33, 0xff)]
    [InlineData("#F5A623", 0xf5, 0xa6, 0x23, 0xff)]
    [InlineData("#3ccf5a80", 0x3c, 0xcf, 0x5a, 0x80)]
    [InlineData("#fff", 0xff, 0xff, 0xff, 0xff)]
    [InlineData("#e54", 0xee, 0x55, 0x44, 0xff)]
    [InlineData("  #000000  ", 0, 0, 0, 0xff)]
    public void Hex_texts_give_their_bytes(string hex, int r, int g, int b, int a)
    {
        var c = new Colour(hex);
        Assert.Equal(r / 255f, c.R, 5);
        Assert.Equal(g / 255f, c.G, 5);
        Assert.Equal(b / 255f, c.B, 5);
        Assert.Equal(a / 255f, c.A, 5);
    }

    /// <summary>
    /// "-12345" has the right length for six digits, so counting characters is not enough: the sign
    /// itself must be refused.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12345")]
    [InlineData("#gg0000")]
    [InlineData("#1234567890")]
    [InlineData("-12345")]
    public void Malformed_hex_is_refused(string hex)
    {
        Assert.Throws<FormatException>(() => new Colour(hex));
        Assert.False(Colour.TryParseHex(hex, out _));
    }

    /// <summary>
    /// Text comes back in lower case with a leading #, and alpha digits appear only for the colour
    /// that is not opaque.
    /// </summary>
    [Theory]
    [InlineData("#1f2933")]
    [InlineData("#f5a623")]
    [InlineData("#3ccf5a80")]
    public void Hex_round_trips(string hex) => Assert.Equal(hex, new Colour(hex).ToHex());

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.5f, 0.5f, 0.75f)]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(-1f, 0f, 1f)]   // clamped
    [InlineData(2f, 1f, 0.5f)]  // clamped
    public void Lerp_blends_every_channel_and_clamps(float t, float red, float alpha)
    {
        // Red rises while green falls, so swapped endpoints would show.
        var from = new Colour(0f, 1f, 0f, 1f);
        var to = new Colour(1f, 0f, 0f, 0.5f);
        var c = Colour.Lerp(from, to, t);
        Assert.Equal(red, c.R, 5);
        Assert.Equal(1f - red, c.G, 5);
        Assert.Equal(0f, c.B, 5);
        Assert.Equal(alpha, c.A, 5);
    }

    [Fact]
    public void Multiplying_tints_per_channel()
    {
        var c = new Colour(0.5f, 1f, 0.2f, 1f) * new Colour(0.5f, 0.5f, 1f, 0.5f);
        Assert.Equal(new Colour(0.25f, 0.5f, 0.2f, 0.5f), c);
    }
}
