using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Physics2D;

namespace Veltrace;

public static partial class PredictionSystem
{
    public static partial class Record
    {
        public static partial class Prefabs
        {
            /// <summary>One template record: the template, its hidden instance, the instance's bodies and the set-up action.</summary>
            public class Entry
            {
                public Entry(SceneObject prefab, SceneObject instance, Action<SceneObject> action)
                {
                    ArgumentNullException.ThrowIfNull(instance);
                    Prefab = prefab;
                    Instance = instance;
                    Action = action;
                    Rigidbody = instance.GetComponent<RigidBody>();
                    Rigidbody2D = instance.GetComponent<RigidBody2D>();
                }

                public SceneObject Prefab { get; private set; }

                public SceneObject Instance { get; private set; }

                public RigidBody? Rigidbody { get; private set; }

                public RigidBody2D? Rigidbody2D { get; private set; }

                public Action<SceneObject> Action { get; private set; }

                /// <summary>The instance's current world position.</summary>
                public Vector3 Position => Instance.Transform.Position;

                /// <summary>The instance's current world rotation.</summary>
                public Quaternion Rotation => Instance.Transform.Rotation;

                /// <summary>Puts the instance at rest in the template's pose, switches it on and hands it to the action.</summary>
                internal void Prepare()
                {
                    var transform = Instance.Transform;
                    transform.Position = Prefab.Transform.Position;
                    transform.Rotation = Prefab.Transform.Rotation;
                    if (Rigidbody is not null)
                    {
                        Rigidbody.Velocity = Vector3.Zero;
                        Rigidbody.AngularVelocity = Vector3.Zero;
                    }

                    if (Rigidbody2D is not null)
                    {
                        Rigidbody2D.Velocity = Vector2.Zero;
                        Rigidbody2D.AngularVelocity = 0f;
                    }

                    Instance.SetActive(true);
                    Action(Instance);
                }

                /// <summary>Parks the instance until the next pass.</summary>
                internal void Finish() => Instance.SetActive(false);
            }
        }
    }
}
