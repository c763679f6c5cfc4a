using System.Diagnostics.CodeAnalysis;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Physics2D;

namespace Veltrace;

public static partial class PredictionSystem
{
    /// <summary>Makes the stripped copies that live in the prediction scenes.</summary>
    public static class Clone
    {
        /// <summary>Asked about a component of a fresh copy that no other rule keeps: true keeps it.</summary>
        [SuppressMessage("Naming", "CA1711", Justification = "Public name callers of the library already write.")]
        public delegate bool EvaluateComponentPersistenceDelegate(SceneObject root, Component component);

        /// <summary>True only while <see cref="Retrieve"/> is copying; components created then belong to a clone.</summary>
        public static bool Flag
        {
            get => PredictionState.Current.CloneFlag;
            private set => PredictionState.Current.CloneFlag = value;
        }

        /// <summary>
        /// Component types a copy keeps, matched by exact type: at first transform, 3D rigid body and 2D
        /// rigid body. Callers may add and remove types.
        /// </summary>
        public static HashSet<Type> PersistentComponents
        {
            get => PredictionState.Current.PersistentComponents;
            private set => PredictionState.Current.PersistentComponents = value;
        }

        /// <summary>An optional extra test for the components no other rule keeps; none at first.</summary>
        public static EvaluateComponentPersistenceDelegate? EvaluateComponentPersistence
        {
            get => PredictionState.Current.EvaluateComponentPersistence;
            set => PredictionState.Current.EvaluateComponentPersistence = value;
        }

        /// <summary>
        /// Copies <paramref name="source"/> with its descendants into the prediction scene of
        /// <paramref name="mode"/> (created if needed), under the source's own name, and strips the copy.
        /// </summary>
        /// <exception cref="NotImplementedException"><paramref name="mode"/> is not a known kind.</exception>
        internal static SceneObject Retrieve(SceneObject source, PredictionPhysicsMode mode)
        {
            Flag = true;
            try
            {
                var controller = Scenes.Get(mode);
                if (!controller.IsLoaded)
                {
                    controller.Load();
                }

                var copy = SceneObject.Instantiate(source);
                copy.Name = source.Name;
                SceneManager.MoveObjectToScene(copy, controller.Realm!);
                DestoryAllNonPersistentComponents(copy);
                return copy;
            }
            finally
            {
                // Lowered on failure too: a flag left up would make every later object a clone.
                Flag = false;
            }
        }

        /// <summary>Destroys at once every component of the copy that no rule keeps.</summary>
        private static void DestoryAllNonPersistentComponents(SceneObject root)
        {
            var components = root.GetComponentsInChildren<Component>(includeInactive: true);
            var persistent = PersistentComponents;
            var evaluate = EvaluateComponentPersistence;
            foreach (var component in components)
            {
                if (component is Collider or Collider2D or IPredictionPersistantObject
                    || persistent.Contains(component.GetType())
                    || (evaluate is not null && evaluate(root, component)))
                {
                    continue;
                }

                SceneObject.DestroyImmediate(component);
            }
        }
    }
}
