/*
 * Checks UI layout, rotation, draw order and sprite paths. An element's rectangle is computed from
 * its anchor, pivot, offset and size for a window size passed in, so the layout tests need no real
 * window. The Element helper builds an element with these four values, optionally under a parent,
 * and Image builds one with a sort order. Pixel Y grows upwards from the bottom edge.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Tests.Fixtures;
using Knack.Engine.Ui;

namespace Knack.Engine.Tests.Ui;

public class UIElementTests
{
    /// <summary>
    /// The unit is the smaller of the height and the width divided by 1.2: 1280x720 gives 720,
    /// while 800x800 gives 800 / 1.2 = 666.667. At 960x800 both are 800, the point where the rule
    /// switches.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 720f)]
    [InlineData(640, 360, 360f)]
    [InlineData(1920, 1080, 1080f)]
    [InlineData(960, 800, 800f)]
    [InlineData(800, 800, 666.667f)]
    [InlineData(600, 1000, 500f)]
    [InlineData(450, 1050, 375f)]
    public void PixelRect_HangsItsPivotOnTheAnchor_AndScalesWithTheHeightOrTheWidthOfANarrowWindow(int width, int height, float unit)
    {
        TestGame.Boot(TestGame.Empty);
        var banner = Element("Banner", anchor: new(0.5f, 1f), pivot: new(0.5f, 1f), offset: new(0f, -0.05f), size: new(0.8f, 0.25f));

        var rect = banner.GetPixelRect(width, height);

        Assert.Equal(0.8f * unit, rect.Width, 2);
        Assert.Equal(0.25f * unit, rect.Height, 2);
        Assert.Equal(width / 2f, rect.Center.X, 3);
        // The pivot is the top edge, so the offset of -0.05 units leaves a gap of that size below
        // the window's top.
        Assert.Equal(height - (0.05f * unit), rect.Max.Y, 2);
    }

    [Fact]
    public void PixelRect_OfAChild_IsPlacedInItsParentsRectangle()
    {
        TestGame.Boot(TestGame.Empty);
        var panel = Element("IndicatorPanel", anchor: new(0.5f, 0f), pivot: new(0.5f, 0f), offset: new(0f, 0.05f), size: new(0.4f, 0.2f));
        var needle = Element("Arrow", anchor: new(0.5f, 0f), pivot: new(0.5f, 0f), offset: Vector2.Zero, size: new(0.02f, 0.15f), parent: panel.Transform);

        var rect = needle.GetPixelRect(1000, 500);

        // The unit is 500, so the panel is 200 by 100 from (400, 25). The needle's size uses the
        // same window unit, not the panel's size: 0.02 x 500 = 10 and 0.15 x 500 = 75, centred on
        // x 500.
        Assert.Equal(new PixelRect(495f, 25f, 10f, 75f), rect);
        Assert.Equal(new Vector2(500f, 25f), needle.GetPivotPixel(1000, 500));
    }

    [Fact]
    public void RotationDegrees_IsTheTurnAboutZ_CounterClockwise()
    {
        TestGame.Boot(TestGame.Empty);
        var needle = Element("Arrow", new(0.5f, 0.5f), new(0.5f, 0f), Vector2.Zero, new(0.02f, 0.15f));

        needle.Transform.LocalEulerAngles = new Vector3(0, 0, 35f);
        Assert.Equal(35f, needle.RotationDegrees, 3);
        needle.Transform.LocalEulerAngles = new Vector3(0, 0, 280f);
        // Angles above 180 come back as negative turns: 280 - 360 = -80.
        Assert.Equal(-80f, needle.RotationDegrees, 3);
    }

    [Fact]
    public void Images_DrawBySortOrderThenCreation_AndOnlyWhileActive()
    {
        var host = TestGame.Boot(_ =>
        {
            Image("Back", 0);
            // Created second but with the highest sort order, so it must come last once it is
            // shown.
            Image("Banner", 5).SceneObject.SetActive(false);
            Image("Hint", 0);
        });
        var module = host.Runtime.GetModule<UiModule>()!;
        Assert.Equal(["Back", "Hint"], module.Images.Select(i => i.Name));

        // Hiding and showing again keeps an element's place among its equals.
        host.FindAll<UIImage>().Single(i => i.Name == "Banner").SceneObject.SetActive(true);
        var back = host.Find("Back")!;
        back.SetActive(false);
        back.SetActive(true);

        Assert.Equal(["Back", "Hint", "Banner"], module.Images.Select(i => i.Name));
    }

    [Fact]
    public void SpriteFromFile_StaysInsideTheApplicationFolder()
    {
        Assert.Equal("art/star.png", Sprite.FromFile("Star", "art/star.png").FilePath);
        // Paths that climb out of the folder or start at the root are refused when the sprite is
        // made, before a file is opened.
        Assert.Throws<ArgumentException>(() => Sprite.FromFile("Star", "../star.png"));
        Assert.Throws<ArgumentException>(() => Sprite.FromFile("Star", "/etc/star.png"));
        // A sprite that comes from a file cannot also have shapes drawn on it.
        Assert.Throws<InvalidOperationException>(() => Sprite.FromFile("Star", "star.png").Circle(Vector2.One, 1f, Vector4.One));
    }

    private static UIElement Element(string name, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size, Transform? parent = null)
    {
        var obj = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        var element = obj.AddComponent<UIElement>();
        element.Anchor = anchor;
        element.Pivot = pivot;
        element.Offset = offset;
        element.Size = size;
        return element;
    }

    private static UIImage Image(string name, int sortOrder)
    {
        var image = new SceneObject(name).AddComponent<UIImage>();
        image.Element.SortOrder = sortOrder;
        return image;
    }
}
