/*
 * Pins how a sample count is picked from the command-line request and the renderer's name, and how
 * the outcome is worded. Both tests go through AntiAliasing.Choose with plain values; the second
 * then hands its result the count actually drawn with.
 */
using Knack.Desktop.Rendering;

namespace Knack.Desktop.Tests;

public sealed class AntiAliasingTests
{
    private const string Llvmpipe = "llvmpipe (LLVM 15.0.6, 256 bits)";
    private const string Card = "Mesa Intel(R) UHD Graphics 620";

    /// <summary>
    /// A null request lets the renderer decide: 0 for software or unreadable names, 4 for hardware.
    /// An explicit 0 still counts as a request and wins on hardware. One hardware name contains
    /// "LLVM" yet expects 4, so that word alone must not mark software.
    /// </summary>
    [Theory]
    [InlineData(null, Llvmpipe, 0)]
    [InlineData(null, "softpipe", 0)]
    [InlineData(null, "Software Rasterizer", 0)]
    [InlineData(null, "GDI Generic", 0)]
    [InlineData(null, "NVIDIA GeForce RTX 3060/PCIe/SSE2", 4)]
    [InlineData(null, "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6)", 4)]
    [InlineData(null, null, 0)]
    [InlineData(0, "NVIDIA GeForce RTX 3060/PCIe/SSE2", 0)]
    [InlineData(4, Llvmpipe, 4)]
    [InlineData(8, Card, 8)]
    [InlineData(2, Card, 2)]
    [InlineData(2, null, 2)]
    public void Choose_FollowsTheCommandLine_ElseTheRenderer(int? asked, string? renderer, int samples)
    {
        Assert.Equal(samples, AntiAliasing.Choose(asked, renderer).Samples);
    }

    /// <summary>
    /// The count used can differ from the one asked: 8 asked with 4 used reads as the renderer's
    /// most, 2 asked with 4 used as its nearest.
    /// </summary>
    [Theory]
    [InlineData(null, "llvmpipe", 0, null, "anti-aliasing: off (off by default on the software renderer 'llvmpipe')")]
    [InlineData(null, null, 0, null, "anti-aliasing: off (off by default: the renderer could not be read)")]
    [InlineData(null, Card, 4, null, "anti-aliasing: 4x MSAA (the default on the hardware renderer '" + Card + "')")]
    [InlineData(8, Card, 8, null, "anti-aliasing: 8x MSAA (asked on the command line, renderer '" + Card + "')")]
    [InlineData(8, "llvmpipe", 4, null, "anti-aliasing: 4x MSAA, the renderer's most, for the 8x asked (asked on the command line, renderer 'llvmpipe')")]
    [InlineData(2, "llvmpipe", 4, null, "anti-aliasing: 4x MSAA, the renderer's nearest, for the 2x asked (asked on the command line, renderer 'llvmpipe')")]
    [InlineData(8, "softpipe", 0, "the renderer stores no multisampled pixels (its most is 0)",
        "anti-aliasing: off, for the 8x asked: the renderer stores no multisampled pixels (its most is 0) (asked on the command line, renderer 'softpipe')")]
    public void Describe_SaysTheSamplesDrawnWith_WhatWasAsked_AndWhy(int? asked, string? renderer, int used, string? problem, string line)
    {
        Assert.Equal(line, AntiAliasing.Choose(asked, renderer).Describe(used, problem));
    }
}
