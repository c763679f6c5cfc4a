namespace Veltrace;

public static partial class PredictionSystem
{
    /// <summary>
    /// The recordings of a pass: clones of live prediction objects (<see cref="Objects"/>) and
    /// instances of template objects (<see cref="Prefabs"/>), driven through the pass in that order.
    /// </summary>
    public static partial class Record
    {
        /// <summary>The start of a pass, after the clones were anchored.</summary>
        internal static void Prepare(PredictionState state)
        {
            Objects.Prepare(state.RecordedObjects);
            Prefabs.Prepare(state);
        }

        /// <summary>After each physics step of a pass.</summary>
        internal static void Iterate() => Iterate(PredictionState.Current);

        internal static void Iterate(PredictionState state)
        {
            Objects.Iterate(state.RecordedObjects);
            Prefabs.Iterate(state.Prefabs);
        }

        /// <summary>After the last step, before the listeners are told.</summary>
        internal static void Finish(PredictionState state)
        {
            Objects.Finish();
            Prefabs.Finish(state.Prefabs);
        }

        /// <summary>Drops every recording of both kinds, when a prediction scene went away.</summary>
        internal static void Clear()
        {
            Objects.Clear();
            Prefabs.Clear();
        }
    }
}
