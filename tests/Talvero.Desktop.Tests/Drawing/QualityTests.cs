/*
 * Checks that Quality.Samples returns the count asked for whenever there is one, zero included,
 * and otherwise chooses from the renderer's name: 0 for the software renderers listed, and 4 for
 * the graphics cards and for a missing name.
 */
using Talvero.Desktop;

namespace Talvero.Desktop.Tests.Drawing;

public class QualityTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", null, 0)]
    [InlineData("softpipe", null, 0)]
    [InlineData("Software Rasterizer", null, 0)]
    [InlineData("Google SwiftShader", null, 0)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23)", null, 4)]
    [InlineData("NVIDIA GeForce GTX 1060/PCIe/SSE2", null, 4)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", null, 4)]
    [InlineData(null, null, 4)]
    // an explicit count wins over the automatic choice, either way
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 4, 4)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23)", 0, 0)]
    public void Anti_aliasing_is_off_by_default_only_on_a_software_renderer(string? renderer, int? asked, int samples) =>
        Assert.Equal(samples, Quality.Samples(asked, renderer));
}
