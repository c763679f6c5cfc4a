using System.Numerics;
using Knack.Engine.Core;

namespace Knack.Engine.Ui;

/// <summary>
/// A picture on screen: the <see cref="Sprite"/> stretched over the object's <see cref="UIElement"/>
/// rectangle and tinted with <see cref="Color"/>; without a sprite the rectangle is filled with the
/// colour.
/// </summary>
[OnePerObject]
[RequiresComponent(typeof(UIElement))]
public sealed class UIImage : Component
{
    [SceneField]
    private Sprite? sprite;

    [SceneField]
    private Vector4 color = Vector4.One;

    [SceneField]
    private bool enabled = true;

    private UIElement? element;

    /// <summary>The picture shown, or null to show nothing.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    /// <summary>Tint, RGBA 0..1, multiplied with the sprite's pixels.</summary>
    public Vector4 Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Whether the host draws the picture while its object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    /// <summary>The placement of this picture.</summary>
    /// <exception cref="InvalidOperationException">The element was destroyed.</exception>
    public UIElement Element => element is { Exists: true } ? element
        : element = GetComponent<UIElement>() ?? throw new InvalidOperationException($"'{Name}' has a picture without a UI element.");

    internal override void EngineActivate() => EngineDrawnChanged();

    internal override void EngineSceneChanged(Scene from, Scene to) => EngineDrawnChanged();

    internal override void EngineDrawnChanged()
    {
        if (IsInDrawnScene)
        {
            UiModule.Current?.Add(this);
        }
        else
        {
            UiModule.Current?.Remove(this);
        }
    }

    internal override void EngineDeactivate() => UiModule.Current?.Remove(this);
}
