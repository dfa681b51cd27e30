/*
 * Checks that GlInfo.IsSoftware tells software renderers from graphics cards by the renderer
 * string, and that an empty or null string counts as not software.
 */
using Hearth.Raylib.Rendering;

namespace Hearth.Raylib.Tests;

public class GlInfoTests
{
    /// <summary>
    /// The Radeon row also contains "LLVM", so that word alone must not decide the answer.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_told_by_their_renderer_string(string? renderer, bool software) =>
        Assert.Equal(software, GlInfo.IsSoftware(renderer));
}
