using LaneRunner.Desktop.Rendering;

namespace LaneRunner.Tests.Desktop;

/// <summary>Which renderers the game counts as drawing on the processor, by the name the driver gives.</summary>
public sealed class SoftwareRendererTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa DRI swrast", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    // A name that cannot be read: a graphics card is assumed, and the effects stay on.
    [InlineData("", false)]
    public void A_renderer_is_software_by_its_name(string name, bool software) =>
        Assert.Equal(software, GlDirect.IsSoftware(name));
}
