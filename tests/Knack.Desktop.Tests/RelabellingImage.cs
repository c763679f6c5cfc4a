using Knack.Desktop.Session;
using Knack.Engine.Core;
using Knack.Engine.Rendering;
using Knack.Engine.Ui;
using GamePalette = Knack.Shell.Palette;

namespace Knack.Desktop.Tests;

/// <summary>
/// Gives its picture a new sprite and its renderer a new mesh every frame, as a counter, a retried
/// banner or a rebuilt prop does, and records what the host's renderer holds meanwhile.
/// </summary>
public sealed class RelabellingImage : Behaviour
{
    internal static DesktopHost? Host { get; set; }

    public static List<(int Meshes, int SpriteTextures)> Held { get; } = [];

    protected override void OnUpdate()
    {
        if (Host?.Renderer is { } renderer)
        {
            Held.Add(renderer.Held);
        }

        var box = Meshes.Box;
        GetComponent<MeshRenderer>()!.Mesh = new Mesh("Rebuilt", box.Vertices, box.Normals, box.Triangles);
        GetComponent<UIImage>()!.Sprite = new Sprite("Count", 64, 32).Text(Time.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture), new System.Numerics.Vector2(0.5f), 0.8f, GamePalette.UiText);
    }
}
