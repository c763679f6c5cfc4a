using Knack.Engine.Core;

namespace Veltrace;

public static partial class PredictionSystem
{
    public static partial class Scenes
    {
        /// <summary>
        /// Owns one prediction scene: creates it on <see cref="Load"/>, steps its world on
        /// <see cref="Simulate"/>, and drops the subsystem's registries when the engine unloads it.
        /// </summary>
        public abstract class Controller
        {
            private readonly Action<Scene> unloadCallback;

            /// <summary>A controller named <paramref name="ID"/>; nothing is loaded.</summary>
            /// <param name="ID">The name of the controller and of the scene it creates.</param>
            protected Controller(string ID)
            {
                this.ID = ID;
                unloadCallback = UnloadCallback;
            }

            /// <summary>The name of the controller and of the scene it creates.</summary>
            public string ID { get; protected set; }

            /// <summary>The scene made by the last <see cref="Load"/>; kept after that scene is unloaded.</summary>
            public Scene? Realm { get; private set; }

            /// <summary>True from a successful <see cref="Load"/> until the scene is reported unloaded.</summary>
            public bool IsLoaded { get; private set; }

            /// <summary>The physics mode the controller's scene is created with.</summary>
            public abstract ScenePhysicsMode LocalPhysicsMode { get; }

            /// <summary>Creates the scene unless it is loaded already.</summary>
            public void Validate()
            {
                if (!IsLoaded)
                {
                    Load();
                }
            }

            /// <summary>Steps the scene's physics world once by <paramref name="time"/> seconds.</summary>
            public abstract void Simulate(float time);

            /// <summary>Creates a new, empty run-time scene named <see cref="ID"/> with a world of its own.</summary>
            /// <exception cref="InvalidOperationException">The controller is loaded already.</exception>
            internal virtual void Load()
            {
                if (IsLoaded)
                {
                    throw new InvalidOperationException(ID + " Already Loaded");
                }

                var scene = SceneManager.CreateScene(ID, LocalPhysicsMode);
                IsLoaded = true;
                Realm = scene;
            }

            /// <summary>Subscribes to the engine's scene-unloaded notification; each call adds one subscription.</summary>
            internal void Prepare() => SceneManager.SceneUnloaded += unloadCallback;

            private void UnloadCallback(Scene scene)
            {
                if (!ReferenceEquals(scene, Realm))
                {
                    return;
                }

                IsLoaded = false;
                Objects.Clear();
                Record.Clear();
            }
        }
    }
}
