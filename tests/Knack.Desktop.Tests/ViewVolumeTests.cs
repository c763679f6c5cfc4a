using System.Numerics;
using Knack.Desktop.Rendering;
using Raylib_cs;

namespace Knack.Desktop.Tests;

public sealed class ViewVolumeTests
{
    /// <summary>A camera at the origin looking down -z: 60 degrees high, 16:9, from 0.3 to 100 m.</summary>
    private static readonly ViewVolume Volume = ViewVolume.Of(
        new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective), 16f / 9f, 0.3f, 100f);

    /// <summary>At 10 m the view reaches 5.77 m up and down and 10.26 m to either side.</summary>
    [Theory]
    [InlineData(0f, 0f, -10f, 0.5f, true)]
    [InlineData(0f, 0f, 5f, 0.5f, false)]
    [InlineData(0f, 0f, 0.1f, 0.5f, true)]
    [InlineData(-10.5f, 0f, -10f, 0.5f, true)]
    [InlineData(-11.5f, 0f, -10f, 0.5f, false)]
    [InlineData(11.5f, 0f, -10f, 0.5f, false)]
    [InlineData(0f, 6.3f, -10f, 0.5f, true)]
    [InlineData(0f, 7f, -10f, 0.5f, false)]
    [InlineData(0f, -7f, -10f, 0.5f, false)]
    [InlineData(0f, 0f, -101f, 2f, true)]
    [InlineData(0f, 0f, -103f, 2f, false)]
    [InlineData(0f, 0f, 0f, 1000f, true)]
    public void Sphere_ShowsUnlessWhollyOutsideOneSide(float x, float y, float z, float radius, bool shows) =>
        Assert.Equal(shows, Volume.MayShow(new Vector3(x, y, z), radius));
}
