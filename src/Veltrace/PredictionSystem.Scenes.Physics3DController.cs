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

            /// <summary>A scene with a 3D physics world of its own.</summary>
            public override ScenePhysicsMode LocalPhysicsMode => ScenePhysicsMode.Physics3D;

            /// <summary>
            /// Steps the 3D prediction world once by <paramref name="time"/> seconds, with its contact
            /// callbacks.
            /// </summary>
            /// <exception cref="ArgumentOutOfRangeException"><paramref name="time"/> is NaN, infinite, zero or
            /// negative.</exception>
            public override void Simulate(float time) => Physics.Simulate(time);

            /// <summary>The 3D physics world of <paramref name="scene"/>.</summary>
            protected override PhysicsScene GetPhysicsScene(Scene scene) => scene.GetPhysicsScene();
        }
    }
}
