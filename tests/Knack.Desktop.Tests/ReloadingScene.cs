using Knack.Desktop.Session;
using Knack.Engine.Core;

namespace Knack.Desktop.Tests;

/// <summary>Reloads its scene every frame and records what the host's renderer holds meanwhile.</summary>
public sealed class ReloadingScene : Behaviour
{
    internal static DesktopHost? Host { get; set; }

    public static List<(int Meshes, int SpriteTextures)> Held { get; } = [];

    protected override void OnUpdate()
    {
        if (Host?.Renderer is { } renderer)
        {
            Held.Add(renderer.Held);
        }

        SceneManager.LoadScene(0);
    }
}
