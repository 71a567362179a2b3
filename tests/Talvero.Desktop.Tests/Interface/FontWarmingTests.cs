using System.Text;
using FontStashSharp;

namespace Talvero.Desktop.Tests.Interface;

public class FontWarmingTests
{
    /// <summary>A clock ticking through new digit pairs mid-level must not allocate once its font size is warmed.</summary>
    [Fact]
    public void Clock_and_counter_text_measure_without_allocating_after_warming()
    {
        var path = FontLocator.FindBold(out _);
        Assert.NotNull(path);
        var fonts = new FontSystem();
        fonts.AddFont(File.ReadAllBytes(path!));
        var font = fonts.GetFont(32);
        var scratch = new StringBuilder(64);
        UiRenderer.WarmFigures(font, scratch);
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
}
