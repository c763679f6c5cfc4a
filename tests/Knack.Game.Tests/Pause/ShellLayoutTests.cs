/*
 * Compares the pixel rectangles of UI elements to find controls that collide or leave their place.
 * The first theory boots real scenes in each window size and checks the shell's controls against
 * the other elements outside the pause menu. The second builds a bare scene with a camera and the
 * shell overlay, with and without a mute toggle, and checks the pause menu's buttons against their
 * panel and each other. InPauseMenu and IsInside read the transform hierarchy to decide which
 * elements belong together.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Ui;
using Knack.Game.Tests.Layout;
using Knack.Shell;

namespace Knack.Game.Tests.Pause;

/// <summary>The shell's controls sit clear of every other UI element in every window shape from 9:21 to 21:9.</summary>
public sealed class ShellLayoutTests
{
    /// <summary>
    /// These must equal the scene objects' names exactly; a control that a scene does not have is
    /// simply not checked there.
    /// </summary>
    private static readonly string[] Controls = ["Level Progress", "Restart Button", "Run Summary"];

    public static TheoryData<string, int, int> ScenesAndSizes
    {
        get
        {
            var data = new TheoryData<string, int, int>();
            foreach (string scene in new[] { "Level1", "Level2", "3", "Level4", "Demo3D", "Demo2D" })
            {
                foreach (var row in WindowShapes.Sizes)
                {
                    data.Add(scene, (int)row[0], (int)row[1]);
                }
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(ScenesAndSizes))]
    public void IndicatorRestartButtonAndSummary_NeverOverlapAnotherUiElement(string scene, int width, int height)
    {
        using var host = WindowShapes.Boot(scene, width, height);
        // Hidden elements are included, so the summary's place is checked although no run has been
        // won. The pause menu is left out because it lies over the scene's own UI.
        var elements = host.FindAll<UIElement>().Where(e => !InPauseMenu(e)).ToList();

        var overlaps = new List<string>();
        foreach (var control in elements.Where(e => Controls.Contains(e.SceneObject.Name)))
        {
            var rect = control.GetPixelRect(width, height);
            foreach (var other in elements)
            {
                // Parts of a control, such as a label on its button, may overlap it. The exemption
                // goes one way only: an element that encloses the control still counts as an
                // overlap.
                if (!ReferenceEquals(other, control) && !IsInside(other, control) && WindowShapes.Overlap(rect, other.GetPixelRect(width, height)))
                {
                    overlaps.Add($"{control.SceneObject.Name} {rect} and {other.SceneObject.Name} {other.GetPixelRect(width, height)}");
                }
            }
        }

        Assert.Empty(overlaps);
    }

    public static TheoryData<int, int, bool> SizesWithAndWithoutSound
    {
        get
        {
            var data = new TheoryData<int, int, bool>();
            foreach (var row in WindowShapes.Sizes)
            {
                data.Add((int)row[0], (int)row[1], false);
                data.Add((int)row[0], (int)row[1], true);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(SizesWithAndWithoutSound))]
    public void PauseMenu_ButtonsStandApartInsideThePanel_InsideTheWindow(int width, int height, bool sound)
    {
        bool muted = false;
        var list = new BuildList().Add("Menu", scene =>
        {
            SceneProps.MainCamera(Vector3.Zero, Vector3.Zero);
            // Without a toggle the menu has no mute button, which is why 3 buttons are expected
            // below instead of 4.
            ShellOverlay.Add(scene, level: 1, restart: true, sound ? new MuteToggle(() => muted, m => muted = m) : null);
        });
        using var host = new HeadlessHost(list, width: width, height: height).Boot();
        host.Frame();
        Assert.Empty(WindowShapes.CutElements(host, width, height));
        var panel = host.FindAll<UIElement>().Single(e => e.SceneObject.Name == "Pause Panel").GetPixelRect(width, height);
        var buttons = host.FindAll<UIElement>().Where(e => e.SceneObject.Name.EndsWith(" Button", StringComparison.Ordinal) && InPauseMenu(e))
            .Select(e => e.GetPixelRect(width, height)).ToList();

        Assert.Equal(sound ? 4 : 3, buttons.Count);
        foreach (var button in buttons)
        {
            Assert.True(button.X >= panel.X && button.Max.X <= panel.Max.X && button.Y >= panel.Y && button.Max.Y <= panel.Max.Y, $"{button} leaves the panel {panel}");
            // Each button overlaps itself, so exactly one match means that it touches no other
            // button.
            Assert.Single(buttons, other => WindowShapes.Overlap(button, other));
        }
    }

    /// <summary>
    /// Looks at the parent and grandparent only. The overlay itself does not count as inside, nor
    /// does anything nested deeper, so another level of nesting in the menu needs a change here.
    /// </summary>
    private static bool InPauseMenu(UIElement element) =>
        element.Transform.Parent is { } parent && (parent.SceneObject.Name == "Pause Overlay" || parent.Parent?.SceneObject.Name == "Pause Overlay");

    private static bool IsInside(UIElement element, UIElement container)
    {
        // Starts at the parent, so an element is not inside itself, and climbs to the root through
        // any depth.
        for (var t = element.Transform.Parent; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, container.Transform))
            {
                return true;
            }
        }

        return false;
    }
}
