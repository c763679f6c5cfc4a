using System.Numerics;
using Knack.Desktop.Cli;
using Knack.Desktop.Rendering;
using Knack.Desktop.Session;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Rendering;
using Knack.Engine.Ui;
using Raylib_cs;
using Color = Raylib_cs.Color;
using GamePalette = Knack.Shell.Palette;
using Material = Knack.Engine.Rendering.Material;
using Mesh = Knack.Engine.Rendering.Mesh;

namespace Knack.Desktop.Tests;

/// <summary>
/// Draws a small gallery scene through the real host in this process and reads the picture back at
/// the window points the engine's own camera and UI layout compute.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class DrawingTests(DisplayFixture display)
{
    private const int Width = 800;
    private const int Height = 450;
    private static readonly Vector3 BoxCenter = new(-1f, 0.5f, 0f);
    private static readonly Quaternion BoxTurn = Rotations.FromEuler(0f, 35f, 0f);
    private static readonly Vector3 SphereCenter = new(1.2f, 0.5f, 0f);
    private static readonly Vector3 SloshingLiquid = new(-3.5f, 0.5f, 3f);
    private static readonly Vector3 StillLiquid = new(3.5f, 0.5f, 3f);

    [DisplayFact]
    public void Gallery_IsDrawnWhereTheEngineSaysAndEveryFaceReadsDifferently()
    {
        _ = display.Name;
        WritePictureFile();
        string folder = Directory.CreateTempSubdirectory("knack-gallery-").FullName;
        string shot = Path.Combine(folder, "gallery.png");
        var options = new DesktopOptions { Width = Width, Height = Height, Seed = 3, ScreenshotPath = shot, Frames = 5 };

        HostRun.Succeeds(new DesktopHost(options, new BuildList().Add("Gallery", BuildGallery), 0));

        var picture = Picture.Load(shot);
        Directory.Delete(folder, recursive: true);
        var camera = GalleryCamera();
        Color Seen(Vector3 world)
        {
            var screen = camera.WorldToScreenPoint(world, Width, Height);
            return picture.AtWindowPoint(screen.X, screen.Y);
        }

        // The box: lit top, the front face towards the light, the side turned away, in that order.
        var top = Seen(BoxCenter + new Vector3(0f, 0.5f, 0f));
        var front = Seen(BoxCenter + Vector3.Transform(new Vector3(0f, 0f, -0.5f), BoxTurn));
        var side = Seen(BoxCenter + Vector3.Transform(new Vector3(0.5f, 0f, 0f), BoxTurn));
        foreach (var face in new[] { top, front, side })
        {
            Assert.True(face.R > face.G + 40 && face.R > face.B + 40, $"the box face {face} is not red");
        }

        Assert.True(top.R > front.R + 8 && front.R > side.R + 8, $"faces top {top}, front {front}, side {side} do not read apart");

        var sphere = Seen(SphereCenter);
        Assert.True(sphere.B > sphere.R + 40, $"the sphere {sphere} is not blue");

        // The line is 0.12 m wide: its middle is gold, a line-width above it is sky.
        var line = Seen(new Vector3(0f, 2f, 0f));
        Assert.True(line.R > 200 && line.G > 150 && line.B < 100, $"the line {line} is not gold");
        var above = Seen(new Vector3(0f, 2.12f, 0f));
        Assert.True(above.B > 200, $"above the line {above} is not sky");

        // The UI square sits at the bottom-left corner, 0.2 window heights wide, turned by 45 degrees
        // about its centre: its centre is green, the corner of its unturned rectangle is not.
        var ui = picture.AtWindowPoint(0.15f * Height, 0.15f * Height);
        Assert.True(ui.G > 150 && ui.R < 100, $"the UI square {ui} is not green");
        var corner = picture.AtWindowPoint((0.05f * Height) + 3f, (0.05f * Height) + 3f);
        Assert.False(corner.G > 150 && corner.R < 100, $"the UI square is not turned: its corner is {corner}");

        // The picture file at the bottom right is drawn in its own colour; a missing file draws nothing.
        var file = picture.AtWindowPoint(Width - (0.1f * Height), 0.1f * Height);
        Assert.True(file.R > 200 && file.G < 120 && file.B > 200, $"the picture file {file} is not magenta");
        var missing = picture.AtWindowPoint(0.1f * Height, 0.9f * Height);
        var besideMissing = picture.AtWindowPoint(0.3f * Height, 0.9f * Height);
        Assert.True(
            Math.Abs(missing.R - besideMissing.R) + Math.Abs(missing.G - besideMissing.G) + Math.Abs(missing.B - besideMissing.B) < 24,
            $"where the missing file would be, {missing} is drawn instead of the sky {besideMissing} beside it");

        // Two liquids share a shader; only the left one sets a tilt. The right one's top is level:
        // just under it on both sides is liquid, just over it is not.
        bool IsLiquid(Vector3 world)
        {
            var c = Seen(world);
            return c.B > c.R + 60 && c.G > c.R + 40 && c.R < 120;
        }

        foreach (float edge in new[] { StillLiquid.X - 0.2f, StillLiquid.X + 0.2f })
        {
            Assert.True(IsLiquid(new Vector3(edge, 0.9f, StillLiquid.Z - 0.25f)), $"no liquid under the still surface at x {edge}");
            Assert.False(IsLiquid(new Vector3(edge, 1.1f, StillLiquid.Z - 0.25f)), $"the still surface is tilted at x {edge}");
        }

        Assert.True(IsLiquid(new Vector3(SloshingLiquid.X + 0.2f, 1.1f, SloshingLiquid.Z - 0.25f)), "the sloshing surface is level");

        // The word at the top right: white letters inside a dark outline.
        var (x, y, w, h) = (Width - (0.5f * Height), Height - (0.15f * Height), 0.5f * Height, 0.15f * Height);
        Assert.True(picture.Count(x, y, w, h, c => c.R > 235 && c.G > 235 && c.B > 235) > 100, "the word has no white letters");
        Assert.True(picture.Count(x, y, w, h, c => c.R < 60 && c.G < 60 && c.B < 60) > 100, "the word has no outline");
    }

    [DisplayFact]
    public void SceneReloads_FreeTheMeshesOfTheScenesBefore_AndPaintEachPictureOnce()
    {
        _ = display.Name;
        ReloadingScene.Held.Clear();
        var scenes = new BuildList().Add("Reloading", scene =>
        {
            BuildGallery(scene);

            // Each build makes its own mesh and sprites, as level builders do.
            var own = new SceneObject("Own");
            var renderer = own.AddComponent<MeshRenderer>();
            var box = Meshes.Box;
            renderer.Mesh = new Mesh("Own", box.Vertices, box.Normals, box.Triangles);
            renderer.SharedMaterials = [new Material("Own", GamePalette.Wood)];
            own.AddComponent<ReloadingScene>();
        });
        var host = new DesktopHost(new DesktopOptions { Width = 320, Height = 180, Frames = 8 }, scenes, 0);
        ReloadingScene.Host = host;

        try
        {
            HostRun.Succeeds(host);
        }
        finally
        {
            ReloadingScene.Host = null;
        }

        // One build holds the box, the ball and its own mesh, and four pictures.
        Assert.True(ReloadingScene.Held.Count >= 6);
        Assert.All(ReloadingScene.Held, held => Assert.True(held.Meshes <= 3 && held.SpriteTextures <= 4, $"the renderer holds {held}"));

        // Every build makes its pictures anew, the same as before: each is painted once for the run.
        Assert.Equal(4, host.Renderer!.SpritesRasterised);
    }

    [DisplayFact]
    public void SpritesAndMeshesReplacedWithinAScene_AreFreedBeforeTheSceneEnds()
    {
        _ = display.Name;
        RelabellingImage.Held.Clear();
        var scenes = new BuildList().Add("Counting", _ =>
        {
            var label = new SceneObject("Label");
            label.AddComponent<UIElement>().Size = new Vector2(0.3f, 0.15f);
            label.AddComponent<UIImage>();
            label.AddComponent<MeshRenderer>().SharedMaterials = [new Material("Prop", GamePalette.Wood)];
            label.AddComponent<RelabellingImage>();
            BuildCamera();
        });
        var host = new DesktopHost(new DesktopOptions { Width = 320, Height = 180, Frames = 30 }, scenes, 0);
        RelabellingImage.Host = host;

        try
        {
            HostRun.Succeeds(host);
        }
        finally
        {
            RelabellingImage.Host = null;
        }

        Assert.True(RelabellingImage.Held.Count >= 25);
        Assert.All(RelabellingImage.Held, held => Assert.True(held.Meshes <= 2 && held.SpriteTextures <= 2, $"the renderer holds {held}"));
    }

    /// <summary>
    /// A pillar on a floor, the light from the upper left front: the floor behind the pillar, where
    /// the light is blocked, is darker than the floor in front of it, and the lit floor (which itself
    /// casts) is one even tone, without specks of a surface shading itself.
    /// </summary>
    [DisplayFact]
    public void Shadow_FallsOnTheFloorBehindAProp_AwayFromTheLight_AndNowhereElse()
    {
        _ = display.Name;
        string folder = Directory.CreateTempSubdirectory("knack-shadow-").FullName;
        string shot = Path.Combine(folder, "shadow.png");
        var scenes = new BuildList().Add("Pillar", BuildPillar);
        HostRun.Succeeds(new DesktopHost(new DesktopOptions { Width = Width, Height = Height, Seed = 3, ScreenshotPath = shot, Frames = 3 }, scenes, 0));

        var picture = Picture.Load(shot);
        Directory.Delete(folder, recursive: true);
        var camera = new HeadlessHost(scenes, width: Width, height: Height).Boot().FindFirst<Camera>()!;
        int Brightness(Vector3 world)
        {
            var screen = camera.WorldToScreenPoint(world, Width, Height);
            var c = picture.AtWindowPoint(screen.X, screen.Y);
            return c.R + c.G + c.B;
        }

        // Half-way along the shadow of the pillar's axis, and as far on the lit side.
        var light = ShaderLibrary.LightTowards;
        var along = new Vector3(light.X, 0f, light.Z) * (-1f / light.Y);
        int shaded = Brightness(along);
        int lit = Brightness(-along);
        Assert.True(shaded < lit * 0.85f, $"the floor behind the pillar ({shaded}) is not darker than in front of it ({lit})");
        foreach (var far in new[] { new Vector3(-2.5f, 0f, 1f), new Vector3(2.5f, 0f, -1.5f), new Vector3(-1f, 0f, 3.5f) })
        {
            Assert.True(Math.Abs(Brightness(far) - lit) <= 12, $"the lit floor at {far} ({Brightness(far)}) is not the tone of the lit floor by the pillar ({lit})");
        }
    }

    /// <summary>
    /// The game's NEXT LEVEL button drawn three times, the real pointer away from it, over it, and
    /// pressed on it: over it the gold face is lighter, pressed it is darker, than untouched.
    /// </summary>
    [DisplayFact]
    public void Button_ReadsLighterUnderThePointer_AndDarkerWhilePressed()
    {
        _ = display.Name;
        var scenes = new BuildList().Add("Button", _ =>
        {
            BuildCamera();
            Knack.Shell.SceneProps.NextLevelButton(() => { });
            new SceneObject("Warp").AddComponent<PointerWarp>();
        });
        var rect = new HeadlessHost(scenes, width: Width, height: Height).Boot().FindFirst<UIButton>()!.Element.GetPixelRect(Width, Height);
        // On the gold above the words, in every one of the three looks.
        var face = new Vector2(rect.X + (0.5f * rect.Width), rect.Y + (0.75f * rect.Height));
        var away = new Vector2(20f, Height - 20f);

        int Face(Vector2 pointer, bool pressed)
        {
            string folder = Directory.CreateTempSubdirectory("knack-button-").FullName;
            string shot = Path.Combine(folder, "button.png");
            PointerWarp.To = pressed ? null : pointer;
            try
            {
                HostRun.Succeeds(new DesktopHost(new DesktopOptions { Width = Width, Height = Height, ScreenshotPath = shot, Frames = 6, Hold = pressed ? pointer : null }, scenes, 0));
            }
            finally
            {
                PointerWarp.To = null;
            }

            var c = Picture.Load(shot).AtWindowPoint(face.X, face.Y);
            Directory.Delete(folder, recursive: true);
            Assert.True(c.R > 150 && c.G > 100 && c.B < 120, $"the button's face {c} is not gold");
            return c.R + c.G + c.B;
        }

        int plain = Face(away, pressed: false);
        int hovered = Face(face, pressed: false);
        int held = Face(face, pressed: true);

        Assert.True(hovered > plain + 10, $"under the pointer the face ({hovered}) is not lighter than untouched ({plain})");
        Assert.True(held < plain - 40, $"pressed the face ({held}) is not darker than untouched ({plain})");
    }

    private static void BuildPillar(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 6f, -6f);
        camera.Transform.EulerAngles = new Vector3(40f, 0f, 0f);
        camera.AddComponent<Camera>().FieldOfView = 55f;
        Prop("Floor", Meshes.Box, new Material("Floor", GamePalette.Floor), new Vector3(0f, -0.05f, 0f), new Vector3(20f, 0.1f, 20f));
        Prop("Pillar", Meshes.Box, new Material("Pillar", GamePalette.Wood), new Vector3(0f, 1f, 0f), new Vector3(0.6f, 2f, 0.6f));
    }

    private const string PictureFile = "gallery-test-picture.png";

    /// <summary>Writes a small magenta picture into the application folder, where picture sprites are read from.</summary>
    private static void WritePictureFile()
    {
        var image = Raylib.GenImageColor(16, 16, new Color(230, 40, 230, 255));
        Assert.True(Raylib.ExportImage(image, Path.Combine(AppContext.BaseDirectory, PictureFile)));
        Raylib.UnloadImage(image);
    }

    private static void Corner(string name, Vector2 anchor, Sprite sprite)
    {
        var obj = new SceneObject(name);
        var element = obj.AddComponent<UIElement>();
        element.Anchor = anchor;
        element.Pivot = anchor;
        element.Size = new Vector2(0.2f, 0.2f);
        obj.AddComponent<UIImage>().Sprite = sprite;
    }

    private static Camera GalleryCamera()
    {
        var host = new HeadlessHost(new BuildList().Add("Gallery", BuildGallery), width: Width, height: Height).Boot();
        return host.FindFirst<Camera>()!;
    }

    private static void BuildGallery(Scene scene)
    {
        BuildCamera();

        Prop("Box", Meshes.Box, GamePalette.CupRed, BoxCenter, BoxTurn);
        Prop("Ball", Meshes.Sphere, GamePalette.Shirt, SphereCenter, Quaternion.Identity);
        var sloshing = new Material("Sloshing", GamePalette.Water, ShaderNames.Liquid);
        sloshing.SetFloat(ShaderNames.WobbleX, 2f);
        Prop("Sloshing", Meshes.Box, sloshing, SloshingLiquid, new Vector3(0.5f, 1f, 0.5f));
        Prop("Still", Meshes.Box, new Material("Still", GamePalette.Water, ShaderNames.Liquid), StillLiquid, new Vector3(0.5f, 1f, 0.5f));

        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.Width = 0.12f;
        line.Color = GamePalette.Gold;
        line.SetPositions([new Vector3(-2f, 2f, 0f), new Vector3(0f, 2f, 0f), new Vector3(2f, 2f, 0f)]);

        var square = new SceneObject("Square");
        square.Transform.Rotation = Rotations.FromEuler(0f, 0f, 45f);
        var element = square.AddComponent<UIElement>();
        element.Anchor = new Vector2(0f, 0f);
        element.Pivot = new Vector2(0.5f, 0.5f);
        element.Offset = new Vector2(0.15f, 0.15f);
        element.Size = new Vector2(0.2f, 0.2f);
        square.AddComponent<UIImage>().Sprite = new Sprite("Square", 64, 64).RoundedRect(new Vector2(0.5f), Vector2.One, 0f, GamePalette.Success);

        var word = new SceneObject("Word");
        var wordElement = word.AddComponent<UIElement>();
        wordElement.Anchor = Vector2.One;
        wordElement.Pivot = Vector2.One;
        wordElement.Size = new Vector2(0.5f, 0.15f);
        word.AddComponent<UIImage>().Sprite = new Sprite("Word", 400, 120).Text("GO GO", new Vector2(0.5f), 0.8f, GamePalette.UiText, 0.06f, GamePalette.UiOutline);

        Corner("File", new Vector2(1f, 0f), Sprite.FromFile("File", PictureFile));
        Corner("Missing", new Vector2(0f, 1f), Sprite.FromFile("Missing", "no-such-picture.png"));
    }

    private static void BuildCamera()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 1.6f, -4.5f);
        camera.Transform.EulerAngles = new Vector3(12f, 0f, 0f);
        camera.AddComponent<Camera>().FieldOfView = 55f;
    }

    private static void Prop(string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterials = [material];
    }

    private static void Prop(string name, Mesh mesh, Vector4 color, Vector3 position, Quaternion rotation)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterials = [new Material(name, color)];
    }
}
