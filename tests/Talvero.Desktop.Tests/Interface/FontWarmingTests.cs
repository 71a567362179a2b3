using System.Text;
using FontStashSharp;

namespace Talvero.Desktop.Tests.Interface;

public class FontWarmingTests
{
    static FontSystem Load(bool bold)
    {
        var path = bold ? FontLocator.FindBold(out _) : FontLocator.FindRegular(out _);
        Assert.NotNull(path);
        var fonts = new FontSystem();
        fonts.AddFont(File.ReadAllBytes(path!));
        return fonts;
    }

    /// <summary>A clock ticking through new digit pairs mid-level must not allocate once its font size is warmed.</summary>
    [Fact]
    public void Clock_and_counter_text_measure_without_allocating_after_warming()
    {
        var font = Load(bold: true).GetFont(32);
        var scratch = new StringBuilder(64);
        FontSizes.WarmFigures(font, scratch);
        var texts = new List<string>();
        for (int s = 0; s < 600; s += 7) texts.Add($"{s / 60:00}:{s % 60:00}");
        texts.AddRange(new[] { "132 m", "1.5 km", "-12", "+340", "99%", "x3", "88 km/h" });
        var text = new StringBuilder(64);
        foreach (var t in texts)
        {
            text.Clear().Append(t);
            long before = GC.GetAllocatedBytesForCurrentThread();
            font.MeasureString(text);
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before == 0, $"measuring \"{t}\" allocated");
        }
    }

    /// <summary>
    /// The first text measured at a new size warms that size: it must still get its own width (it got 0,
    /// and the speedometer's right-aligned "0" sat over its "km/h" until the speed changed).
    /// </summary>
    [Theory]
    [InlineData("0", 96f, true)]
    [InlineData("00:59", 44f, true)]
    [InlineData("ENGINE ON", 28f, false)]
    public void The_first_measure_at_a_size_is_the_text_s_own_width(string text, float size, bool bold)
    {
        var fonts = new FontSizes(Load(true), Load(false));
        float first = fonts.Measure(text, size, bold);
        float again = fonts.Measure(text, size, bold);
        Assert.True(first > 0f, $"\"{text}\" measured {first}");
        Assert.Equal(again, first);
    }
}
