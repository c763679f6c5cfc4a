using Knack.Desktop.Platform;

namespace Knack.Desktop.Tests;

public sealed class SoundDeviceTests
{
    /// <summary>The window library's pan puts 1 all in the left channel and 0 all in the right.</summary>
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(7f, 0f)]
    public void LibraryPan_PutsTheRightOfTheSceneInTheRightChannel(float pan, float library) =>
        Assert.Equal(library, SoundDevice.LibraryPan(pan), 5);
}
