namespace Knack.Desktop.Tests;

public sealed class AntiAliasingTests
{
    [Theory]
    [InlineData(null, "llvmpipe (LLVM 15.0.6, 256 bits)", 0, 0)]
    [InlineData(null, "softpipe", 0, 0)]
    [InlineData(null, "Software Rasterizer", 0, 0)]
    [InlineData(null, "GDI Generic", 0, 0)]
    [InlineData(null, "NVIDIA GeForce RTX 3060/PCIe/SSE2", 4, 4)]
    [InlineData(null, "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6)", 4, 4)]
    [InlineData(null, null, 0, 0)]
    [InlineData(0, "NVIDIA GeForce RTX 3060/PCIe/SSE2", 0, 0)]
    [InlineData(4, "llvmpipe (LLVM 15.0.6, 256 bits)", 4, 4)]
    [InlineData(8, "Mesa Intel(R) UHD Graphics 620", 8, 4)]
    [InlineData(2, "Mesa Intel(R) UHD Graphics 620", 2, 4)]
    public void Choose_FollowsTheCommandLine_ElseTheRenderer(int? asked, string? renderer, int samples, int windowSamples)
    {
        var choice = AntiAliasing.Choose(asked, renderer);

        Assert.Equal(samples, choice.Samples);
        Assert.Equal(windowSamples, choice.WindowSamples);
    }

    [Fact]
    public void Describe_SaysWhatTheWindowTook_AndWhy()
    {
        Assert.Equal("anti-aliasing: off (off by default on the software renderer 'llvmpipe')", AntiAliasing.Choose(null, "llvmpipe").Describe());
        Assert.Contains("4x MSAA, the window library's only multisampling, for the 8x asked", AntiAliasing.Choose(8, "llvmpipe").Describe());
    }
}
