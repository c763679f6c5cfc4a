using Knack.Engine.Core;

namespace Knack.Engine.Ui;

/// <summary>
/// A clickable UI element: a press and a release of the primary pointer both inside its
/// <see cref="UIElement"/> rectangle make a click, which calls <see cref="OnClick"/> in phase 4b,
/// after the pointer callbacks on colliders and before <c>OnUpdate</c>. A press on a button is the
/// button's: behaviours and colliders see neither it nor its release. Clicks need the button enabled
/// and its object active at the press and at the release.
/// </summary>
[OnePerObject]
[RequiresComponent(typeof(UIElement))]
public sealed class UIButton : Behaviour
{
    [SceneField]
    private Action? onClick;

    [SceneField]
    private bool interactable = true;

    private UIElement? element;

    /// <summary>The bound action; copies of the button call the copied target's method.</summary>
    public Action? OnClick
    {
        get => onClick;
        set => onClick = value;
    }

    /// <summary>Whether presses are taken; a button that is not interactable ignores the pointer.</summary>
    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <exception cref="InvalidOperationException">The element was destroyed.</exception>
    public UIElement Element => element is { Exists: true } ? element
        : element = GetComponent<UIElement>() ?? throw new InvalidOperationException($"'{Name}' has a button without a UI element.");

    /// <summary>
    /// Whether the pointer is over this button, it is the top-most button there and it takes the
    /// pointer; set in phase 4b of every frame, for the host to draw the button lit.
    /// </summary>
    public bool IsHovered { get; internal set; }

    /// <summary>
    /// Whether a press that began on this button is held with the pointer still over it, so that a
    /// release now would click it; set in phase 4b of every frame, for the host to draw it pushed in.
    /// </summary>
    public bool IsPressed { get; internal set; }

    internal bool TakesPointer => interactable && IsActiveAndEnabled && GetComponent<UIElement>() is not null;

    /// <summary>Calls the bound action, as a click does.</summary>
    public void Click() => onClick?.Invoke();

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

    internal override void EngineDeactivate()
    {
        IsHovered = false;
        IsPressed = false;
        UiModule.Current?.Remove(this);
    }
}
