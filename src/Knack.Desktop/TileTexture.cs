using Raylib_cs;

namespace Knack.Desktop;

/// <summary>
/// The ground's tile as a picture: white, with its edges the floor lines' step darker (a tint over the
/// floor's own colour), mipmapped and filtered trilinearly and, where the renderer offers it,
/// anisotropically, so that tiles seen far off and at a slant blend instead of breaking into moire.
/// </summary>
internal static class TileTexture
{
    /// <summary>Pixels along a side: enough for a sharp edge line on a near tile.</summary>
    private const int Side = 256;

    /// <summary>Width of the edge line, pixels: about 2.5 % of the tile, shared by the two tiles it parts.</summary>
    private const int Line = 6;

    /// <summary>The floor line colour over the floor's (#E6D0A8 over #F3E3C3), channel by channel.</summary>
    private static readonly Color LineTint = new(242, 234, 220, 255);

    public static Texture2D Create()
    {
        var image = Raylib.GenImageColor(Side, Side, Color.White);
        int half = Line / 2;
        Raylib.ImageDrawRectangle(ref image, 0, 0, Side, half, LineTint);
        Raylib.ImageDrawRectangle(ref image, 0, Side - half, Side, half, LineTint);
        Raylib.ImageDrawRectangle(ref image, 0, 0, half, Side, LineTint);
        Raylib.ImageDrawRectangle(ref image, Side - half, 0, half, Side, LineTint);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        Raylib.SetTextureFilter(texture, TextureFilter.Anisotropic8X);

        return texture;
    }
}
