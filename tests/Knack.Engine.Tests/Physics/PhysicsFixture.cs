/*
 * Creates boxes, a floor, cameras and a cup mesh for physics tests and runs them in a headless
 * host. A test hands Boot a callback that fills the scene and advances it with Steps, or boots
 * with an empty callback and steps scenes of its own by Step. The module getters need a booted
 * host. No state is kept here: whatever a test changes lives in the host and the objects it was
 * given.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Physics;
using Knack.Engine.Physics2D;
using Knack.Engine.Rendering;

namespace Knack.Engine.Tests.Physics;

/// <summary>Builds the few objects a physics test needs and boots them in a headless host.</summary>
internal static class PhysicsFixture
{
    /// <summary>
    /// Seconds per step, so 50 steps make one simulated second.
    /// </summary>
    public const float Step = 0.02f;

    public static HeadlessHost Boot(Action<Scene> build)
    {
        var host = new HeadlessHost(new BuildList().Add("Physics test", build));
        host.Boot();
        return host;
    }

    public static PhysicsModule Module(HeadlessHost host) => host.Runtime.GetModule<PhysicsModule>()!;

    public static PhysicsModule2D Module2D(HeadlessHost host) => host.Runtime.GetModule<PhysicsModule2D>()!;

    /// <summary>Runs <paramref name="steps"/> frames of exactly one fixed step each.</summary>
    public static void Steps(HeadlessHost host, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            host.Frame(Step);
        }
    }

    /// <summary>
    /// The position is written after the parent is attached, so it is a world position: a box at x
    /// -3.6 under a parent at x -4 ends up 0.4 to its side.
    /// </summary>
    public static SceneObject Box(string name, Vector3 position, Vector3 size, bool dynamic = false, bool trigger = false, Transform? parent = null)
    {
        var obj = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        if (dynamic)
        {
            obj.AddComponent<RigidBody>();
        }

        return obj;
    }

    /// <summary>
    /// One unit thick and centred at y -0.5, so its top lies at y 0 and a unit box at y 0.5 just
    /// rests on it.
    /// </summary>
    public static SceneObject Floor() => Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));

    public static SceneObject Box2D(string name, Vector2 position, Vector2 size, bool dynamic = false, bool trigger = false, Transform? parent = null)
    {
        var obj = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        obj.Transform.Position = new Vector3(position, 0f);
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        if (dynamic)
        {
            obj.AddComponent<RigidBody2D>();
        }

        return obj;
    }

    public static Camera MainCamera(Vector3 position, Vector3 lookAt)
    {
        var obj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        obj.Transform.Position = position;
        // Must follow the position, from which the direction is taken.
        obj.Transform.LookAt(lookAt);
        return obj.AddComponent<Camera>();
    }

    /// <summary>An open square cup: a floor and four walls of triangles, <paramref name="width"/> wide
    /// and <paramref name="height"/> tall, standing on its local origin.</summary>
    public static Mesh OpenCup(float width, float height)
    {
        float h = width / 2f;
        Vector3[] v =
        [
            new(-h, 0f, -h), new(h, 0f, -h), new(h, 0f, h), new(-h, 0f, h),
            new(-h, height, -h), new(h, height, -h), new(h, height, h), new(-h, height, h),
        ];
        // Corner i + 4 lies straight above corner i. The winding makes each cross product (b - a)
        // x (c - a) point into the cup: floor triangle 0, 2, 1 gives +Y.
        int[] triangles =
        [
            0, 2, 1, 0, 3, 2, // floor
            0, 1, 5, 0, 5, 4, // near wall
            1, 2, 6, 1, 6, 5, // right wall
            2, 3, 7, 2, 7, 6, // far wall
            3, 0, 4, 3, 4, 7, // left wall
        ];
        return new Mesh("Open cup", v, new Vector3[v.Length], triangles);
    }
}
