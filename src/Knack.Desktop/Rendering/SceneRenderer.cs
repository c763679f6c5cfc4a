using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Rendering;
using Knack.Engine.Ui;
using Raylib_cs;

namespace Knack.Desktop.Rendering;

/// <summary>Draws one frame of the running engine: the sky backdrop, the 3D scene through the main camera, then the UI.</summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly EngineRuntime runtime;
    private readonly WorldRenderer world = new();
    private readonly UiRenderer ui = new();
    private readonly PhysicsDebugView physicsView = new();
    private readonly List<SceneObject> loadedRoots = [];
    private Scene? preparedFor;
    private bool hiddenMeshesPending;
    private FrameCapture? capture;
    private bool lastWorld;
    private bool lastUi;

    public SceneRenderer(EngineRuntime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>Whether the physics world's collider bounds and contacts are drawn over the scene.</summary>
    public bool ShowPhysics { get; set; }

    /// <summary>Whether the last frame drawn prepared a newly loaded scene (rasterising its sprites).</summary>
    public bool PreparedScene { get; private set; }

    /// <summary>GPU meshes and sprite textures held right now.</summary>
    public (int Meshes, int SpriteTextures) Held => (world.UploadedMeshes, ui.SpriteTextureCount);

    /// <summary>Pictures rasterised since the window opened: each one once, whatever the scene loads.</summary>
    public long SpritesRasterised => ui.SpritesRasterised;

    /// <summary>Pictures met since the window opened: a picture met again after it was freed counts again.</summary>
    public long SpritesMet => ui.SpritesMet;

    /// <summary>Pictures freed since the window opened because their scene stopped showing them.</summary>
    public long SpritesFreed => ui.SpritesFreed;

    /// <summary>Pictures a frame drew without their being readied first, and so waited for: none while the scenes say what they show.</summary>
    public long SpritesMetUnannounced => ui.SpritesMetUnannounced;

    /// <summary>
    /// Where each frame's drawing is written down while set (a benchmark replays it straight through
    /// the drawing library); null, the default, writes nothing down.
    /// </summary>
    public FrameCapture? Capture
    {
        get => capture;
        set
        {
            capture = value;
            world.Capture = value;
            ui.Capture = value;
        }
    }

    /// <summary>What the last frame drew: mesh draw calls, and triangles (meshes, immediate ones, two per picture).</summary>
    public (int Draws, long Triangles) LastFrame => (lastWorld ? world.FrameDraws : 0, (lastWorld ? world.FrameTriangles : 0) + (lastUi ? 2L * ui.FramePictures : 0));

    public void Draw(int width, int height)
    {
        runtime.MakeCurrent();
        PreparedScene = !ReferenceEquals(preparedFor, runtime.ActiveScene);
        if (PreparedScene)
        {
            preparedFor = runtime.ActiveScene;
            var roots = LoadedRoots();
            world.Prepare(roots);
            ui.Prepare(roots, sceneLoad: true);
            hiddenMeshesPending = true;
        }
        else
        {
            if (hiddenMeshesPending)
            {
                // The meshes of what the scene hides (a second hand, a prop shown later) go up on its
                // second frame, so that neither the first frame nor play waits for them.
                hiddenMeshesPending = false;
                world.Upload(LoadedRoots());
            }

            if (ui.MetNewSprites || world.MetNewMeshes)
            {
                // A picture or a renderer that changes its sprite or mesh in play (a new banner, a
                // count, a rebuilt prop) leaves the old one unused: free it now rather than at the
                // next scene change.
                var roots = LoadedRoots();
                if (world.MetNewMeshes)
                {
                    world.Prepare(roots);
                }

                if (ui.MetNewSprites)
                {
                    ui.Prepare(roots, sceneLoad: false);
                }
            }
        }

        capture?.Begin(width, height);
        lastWorld = false;
        lastUi = false;
        Raylib.ClearBackground(Palette.SkyBottom);
        if (Camera.Main is { } camera && runtime.GetModule<RenderingModule>() is { } rendering)
        {
            // The world draws the sky itself, behind its solid surfaces, so that only the sky that
            // shows is shaded.
            PhysicsDebugView? physics = null;
            if (ShowPhysics && runtime.GetModule<PhysicsModule>() is { } module)
            {
                module.DescribeLiveWorld(physicsView);
                physics = physicsView;
            }

            world.Draw(rendering, camera, width, height, physics);
            lastWorld = true;
        }
        else
        {
            Sky.Draw(width, height);
        }

        if (runtime.GetModule<UiModule>() is { } uiModule)
        {
            ui.Draw(uiModule, width, height);
            lastUi = true;
        }
    }

    /// <summary>The root objects of every loaded scene, in a list kept for the next call.</summary>
    private List<SceneObject> LoadedRoots()
    {
        loadedRoots.Clear();
        foreach (var scene in runtime.LoadedScenes)
        {
            // Item by item: adding the items as a range would box them.
            foreach (var root in scene.RootObjects)
            {
                loadedRoots.Add(root);
            }
        }

        return loadedRoots;
    }

    public void Dispose()
    {
        ui.Dispose();
        world.Dispose();
    }
}
