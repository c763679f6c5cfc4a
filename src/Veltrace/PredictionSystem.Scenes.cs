namespace Veltrace;

public static partial class PredictionSystem
{
    /// <summary>
    /// The two prediction scenes, one per physics kind, each behind a controller that creates it on
    /// demand and steps its world when a pass asks.
    /// </summary>
    public static partial class Scenes
    {
        /// <summary>The first word of every prediction scene's name.</summary>
        public const string ID = "Prediction";

        /// <summary>The controller of the 2D prediction scene, "Prediction 2D".</summary>
        public static Physics2DController Physics2D => PredictionState.Current.Physics2D;

        /// <summary>The controller of the 3D prediction scene, "Prediction 3D".</summary>
        public static Physics3DController Physics3D => PredictionState.Current.Physics3D;

        /// <summary>The controller of a physics kind.</summary>
        /// <exception cref="NotImplementedException"><paramref name="mode"/> is not a known kind.</exception>
        public static Controller Get(PredictionPhysicsMode mode) => mode switch
        {
            PredictionPhysicsMode.Physics3D => Physics3D,
            PredictionPhysicsMode.Physics2D => Physics2D,
            _ => throw new NotImplementedException(),
        };

        /// <summary>Steps every loaded prediction scene once by <paramref name="time"/> seconds, 2D first.</summary>
        internal static void Simulate(float time) => Simulate(PredictionState.Current, time);

        internal static void Simulate(PredictionState state, float time)
        {
            if (state.Physics2D.IsLoaded)
            {
                state.Physics2D.Simulate(time);
            }

            if (state.Physics3D.IsLoaded)
            {
                state.Physics3D.Simulate(time);
            }
        }

        /// <summary>Subscribes both controllers to the engine's scene-unloaded notification, 2D first.</summary>
        internal static void Prepare()
        {
            var state = PredictionState.Current;
            state.Physics2D.Prepare();
            state.Physics3D.Prepare();
        }
    }
}
