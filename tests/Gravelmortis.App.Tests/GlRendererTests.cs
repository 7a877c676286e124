/*
 * Checks that GlRenderer.IsSoftware recognises software rasterisers from the renderer string
 * alone.
 */
using Gravelmortis.Window;
using Xunit;

namespace Gravelmortis.App.Tests;

public class GlRendererTests
{
    /// <summary>
    /// The software names appear with and without version details, and a missing name (null) must
    /// count as not software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData(null, false)]
    public void Software_rasterisers_are_told_from_graphics_cards(string? renderer, bool software)
    {
        Assert.Equal(software, GlRenderer.IsSoftware(renderer));
    }
}
