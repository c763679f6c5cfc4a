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
                /// <summary>
                /// A record of <paramref name="prefab"/> through its hidden <paramref name="instance"/>, whose
                /// bodies it looks up once.
                /// </summary>
                /// <param name="prefab">The template object: its pose is where every pass starts the instance.</param>
                /// <param name="instance">The hidden instance in a prediction scene.</param>
                /// <param name="action">The set-up action that launches the instance at the start of every
                /// pass.</param>
                /// <exception cref="ArgumentNullException"><paramref name="instance"/> is null.</exception>
                public Entry(SceneObject prefab, SceneObject instance, Action<SceneObject> action)
                {
                    ArgumentNullException.ThrowIfNull(instance);
                    Prefab = prefab;
                    Instance = instance;
                    Action = action;
                    Rigidbody = instance.GetComponent<RigidBody>();
                    Rigidbody2D = instance.GetComponent<RigidBody2D>();
                }

                /// <summary>The template object.</summary>
                public SceneObject Prefab { get; private set; }

                /// <summary>The hidden instance in the prediction scene; inactive (parked) between passes.</summary>
                public SceneObject Instance { get; private set; }

                /// <summary>The 3D rigid body on the instance's root object, or null.</summary>
                public RigidBody? Rigidbody { get; private set; }

                /// <summary>The 2D rigid body on the instance's root object, or null.</summary>
                public RigidBody2D? Rigidbody2D { get; private set; }

                /// <summary>The caller's set-up action, called with the instance at the start of every pass.</summary>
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
