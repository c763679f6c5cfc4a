using Knack.Engine.Core;
using Knack.Engine.Rendering;
using Knack.Engine.Ui;

namespace Knack.Desktop.Tests;

/// <summary>Gives its picture a new sprite every frame, as a counter or a retried banner does, and records what the host's renderer holds meanwhile.</summary>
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

        GetComponent<UIImage>()!.Sprite = new Sprite("Count", 64, 32).Text(Time.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture), new System.Numerics.Vector2(0.5f), 0.8f, Colors.UiText);
    }
}
