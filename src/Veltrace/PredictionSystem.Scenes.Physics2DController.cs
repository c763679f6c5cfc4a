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

            /// <summary>A scene with a 2D physics world of its own.</summary>
            public override ScenePhysicsMode LocalPhysicsMode => ScenePhysicsMode.Physics2D;

            /// <summary>
            /// Steps the 2D prediction world once by <paramref name="time"/> seconds, with its contact
            /// callbacks.
            /// </summary>
            /// <exception cref="ArgumentOutOfRangeException"><paramref name="time"/> is NaN, infinite, zero or
            /// negative.</exception>
            public override void Simulate(float time) => Physics.Simulate(time);

            /// <summary>The 2D physics world of <paramref name="scene"/>.</summary>
            protected override PhysicsScene2D GetPhysicsScene(Scene scene) => scene.GetPhysicsScene2D();
        }
    }
}
