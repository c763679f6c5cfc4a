using System.Numerics;
using Knack.Engine.Core;

namespace Knack.Engine.Ui;

/// <summary>
/// Screen-space UI of the scenes that are drawn (<see cref="Scene.IsDrawn"/>): the live pictures in drawing order (by
/// <see cref="UIElement.SortOrder"/>, then the order the components were made in) and the button clicks of phase 4b.
/// </summary>
public sealed class UiModule : EngineModule
{
    private readonly List<UIImage> images = [];
    private readonly List<UIButton> buttons = [];
    private UIButton? pressed;

    /// <summary>Live pictures, back to front; the host still checks <see cref="UIImage.Enabled"/>.</summary>
    public ReadOnlyItems<UIImage> Images => new(images);

    /// <summary>Live buttons, back to front.</summary>
    public ReadOnlyItems<UIButton> Buttons => new(buttons);

    /// <summary>Works the buttons in phase 4b.</summary>
    protected internal override void AddPhaseCallbacks(PhaseCallbacks phases) => phases.Add<FramePhases.UiButtons>(UpdateButtons);

    internal static UiModule? Current => EngineRuntime.Current.GetModule<UiModule>();

    internal void Add(UIImage image) => InsertSorted(images, image, image.Element);

    internal void Remove(UIImage image) => images.Remove(image);

    internal void Add(UIButton button) => InsertSorted(buttons, button, button.Element);

    internal void Remove(UIButton button)
    {
        buttons.Remove(button);
        if (ReferenceEquals(pressed, button))
        {
            pressed = null;
        }
    }

    /// <summary>Phase 4b: a press picks the top-most button under the pointer; a release over that same
    /// button clicks it. A press and a release in one frame click too. A release and a new press in one
    /// frame end the earlier press first. Then every button learns whether it is hovered or held down.</summary>
    private void UpdateButtons()
    {
        var input = Runtime.Input;
        int width = Runtime.WindowWidth, height = Runtime.WindowHeight;
        if (input.PointerReleased && pressed is not null)
        {
            // The press began in an earlier frame, so this release is its own.
            ReleaseOver(input.PointerPosition, width, height);
        }

        if (input.PointerPressed)
        {
            pressed = TopButtonAt(input.PointerPosition, width, height);
            if (input.PointerReleased && !input.PointerHeld && pressed is not null)
            {
                ReleaseOver(input.PointerPosition, width, height);
            }
        }

        MarkPointerStates(input.PointerPosition, input.PointerHeld, width, height);
    }

    /// <summary>A press on a live button is the UI's: the scene never sees it.</summary>
    protected internal override bool ClaimsPointerPress(Vector2 position) =>
        TopButtonAt(position, Runtime.WindowWidth, Runtime.WindowHeight) is not null;

    /// <summary>Forgets a button press when a scene goes, so that its release clicks nothing.</summary>
    protected internal override void OnSceneUnloaded(Scene scene) => pressed = null;

    private static void InsertSorted<T>(List<T> list, T item, UIElement element)
        where T : Component
    {
        if (list.Contains(item))
        {
            return;
        }

        int index = list.Count;
        while (index > 0 && Comes(element.SortOrder, item.CreationNumber, list[index - 1]))
        {
            index--;
        }

        list.Insert(index, item);
    }

    /// <summary>Whether an item of this order and creation number draws before <paramref name="other"/>.</summary>
    private static bool Comes(int sortOrder, long creation, Component other)
    {
        int otherOrder = other.GetComponent<UIElement>()?.SortOrder ?? 0;
        return sortOrder < otherOrder || (sortOrder == otherOrder && creation < other.CreationNumber);
    }

    private void ReleaseOver(Vector2 point, int width, int height)
    {
        var button = pressed!;
        pressed = null;
        if (button.TakesPointer && button.Element.GetPixelRect(width, height).Contains(point))
        {
            button.Click();
        }
    }

    private void MarkPointerStates(Vector2 point, bool held, int width, int height)
    {
        var over = TopButtonAt(point, width, height);
        for (int i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i];
            button.IsHovered = ReferenceEquals(button, over);
            button.IsPressed = held && ReferenceEquals(button, pressed) && button.IsHovered;
        }
    }

    private UIButton? TopButtonAt(Vector2 point, int width, int height)
    {
        for (int i = buttons.Count - 1; i >= 0; i--)
        {
            var button = buttons[i];
            if (button.TakesPointer && button.Element.GetPixelRect(width, height).Contains(point))
            {
                return button;
            }
        }

        return null;
    }
}
