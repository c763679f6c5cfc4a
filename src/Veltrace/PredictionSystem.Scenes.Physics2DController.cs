/*
 * Fills in the 2D side of the base controller: the inherited Load creates the scene in this mode
 * and stores the world handle that Simulate then steps.
 */
using Knack.Engine.Core;
using Knack.Engine.Physics2D;

namespace Veltrace;

public static partial class PredictionSystem
{
    public static partial class Scenes
    {
        /// <summary>The controller of the 2D prediction scene.</summary>
        public sealed class Physics2DController : Controller<PhysicsScene2D>
        {
            internal Physics2DController(string ID)
                : base(ID)
            {
            }

            public override ScenePhysicsMode LocalPhysicsMode => ScenePhysicsMode.Physics2D;

            /// <summary>
            /// Needs an earlier Load, so Scenes.Simulate checks IsLoaded first.
            /// </summary>
            public override void Simulate(float time) => Physics.Simulate(time);

            protected override PhysicsScene2D GetPhysicsScene(Scene scene) => scene.GetPhysicsScene2D();
        }
    }
}
