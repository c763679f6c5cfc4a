using Knack.Engine.Core;

namespace Veltrace;

public static partial class PredictionSystem
{
    public static partial class Scenes
    {
        /// <summary>A controller over the engine's handle type <typeparamref name="T"/> of a physics world.</summary>
        public abstract class Controller<T> : Controller
            where T : struct
        {
            /// <summary>A controller named <paramref name="ID"/>; nothing is loaded.</summary>
            /// <param name="ID">The name of the controller and of the scene it creates.</param>
            protected Controller(string ID)
                : base(ID)
            {
            }

            /// <summary>The physics world of <see cref="Controller.Realm"/>, fetched at each load.</summary>
            public T Physics { get; private set; }

            internal override void Load()
            {
                base.Load();
                Physics = GetPhysicsScene(Realm!);
            }

            /// <summary>The physics world of <paramref name="scene"/>.</summary>
            protected abstract T GetPhysicsScene(Scene scene);
        }
    }
}
