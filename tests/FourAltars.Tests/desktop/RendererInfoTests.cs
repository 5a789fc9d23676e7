/*
 * Pins how RendererInfo.IsSoftware sorts renderer names, with software rasterizers on one side and
 * graphics cards or an empty name on the other.
 */
using FourAltars.Desktop;

namespace FourAltars.Tests.Desktop;

public sealed class RendererInfoTests
{
    /// <summary>
    /// The Radeon row also names LLVM, so that word alone must not count.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("", false)]
    public void SoftwareRenderersAreToldFromGraphicsCards(string renderer, bool software)
        => Assert.Equal(software, RendererInfo.IsSoftware(renderer));
}
