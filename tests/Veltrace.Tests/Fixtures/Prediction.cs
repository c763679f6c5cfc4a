using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Physics;
using Knack.Engine.Physics2D;

namespace Veltrace.Tests.Fixtures;

/// <summary>Boots the few objects a prediction test needs in a headless host.</summary>
internal static class Prediction
{
    public const float Step = 0.02f;

    /// <summary>A host booted into a scene made by <paramref name="build"/>, with a second, empty scene "Other" to load.</summary>
    public static HeadlessHost Boot(Action<Scene> build)
    {
        var list = new BuildList().Add("Live", build).Add("Other", _ => { });
        return new HeadlessHost(list).Boot();
    }

    /// <summary>A box with a collider, a prediction object on it and, when <paramref name="dynamic"/>, a rigid body.</summary>
    public static PredictionObject Box(string name, Vector3 position, Vector3 size, bool dynamic = true)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
        if (dynamic)
        {
            obj.AddComponent<RigidBody>();
        }

        return obj.AddComponent<PredictionObject>();
    }

    /// <summary>A 2D box likewise; the prediction object takes the 2D kind from its collider.</summary>
    public static PredictionObject Box2D(string name, Vector2 position, Vector2 size, bool dynamic = true)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(position, 0f);
        obj.AddComponent<BoxCollider2D>().Size = size;
        if (dynamic)
        {
            obj.AddComponent<RigidBody2D>();
        }

        return obj.AddComponent<PredictionObject>();
    }

    /// <summary>A template ball (outside any scene) at <paramref name="position"/>, 3D or 2D.</summary>
    public static SceneObject Ball(Vector3 position, bool twoD = false, float radius = 0.25f)
    {
        var ball = SceneObject.CreateTemplate("Ball");
        ball.Transform.Position = position;
        if (twoD)
        {
            ball.AddComponent<CircleCollider2D>().Radius = radius;
            ball.AddComponent<RigidBody2D>();
        }
        else
        {
            ball.AddComponent<SphereCollider>().Radius = radius;
            ball.AddComponent<RigidBody>();
        }

        return ball;
    }

    public static T Find<T>(HeadlessHost host, string name)
        where T : Component => host.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{name}'.");
}
