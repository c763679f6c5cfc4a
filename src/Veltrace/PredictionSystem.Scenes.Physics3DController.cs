/*
 * Gives the base controller its 3D parts, with which the inherited Load creates the scene and
 * fetches the world to step.
 */
using Knack.Engine.Core;
using Knack.Engine.Physics;

namespace Veltrace;

public static partial class PredictionSystem
{
    public static partial class Scenes
    {
        /// <summary>The controller of the 3D prediction scene.</summary>
        public sealed class Physics3DController : Controller<PhysicsScene>
        {
            internal Physics3DController(string ID)
                : base(ID)
            {
            }

            public override ScenePhysicsMode LocalPhysicsMode => ScenePhysicsMode.Physics3D;

            public override void Simulate(float time) => Physics.Simulate(time);

            /// <summary>
            /// Load calls this once the scene exists, so a reload replaces the handle Simulate
            /// uses.
            /// </summary>
            protected override PhysicsScene GetPhysicsScene(Scene scene) => scene.GetPhysicsScene();
        }
    }
}
