using Knack.Engine.Core;

namespace Veltrace;

public static partial class PredictionSystem
{
    public static partial class Record
    {
        /// <summary>
        /// Recordings of template objects: one hidden instance per record in the prediction scene of its
        /// kind, reset and handed to the caller's set-up action at the start of every pass, parked
        /// between passes.
        /// </summary>
        public static partial class Prefabs
        {
            private const string ModifiedWhileWalked = "Collection was modified; enumeration operation may not execute.";

            /// <summary>Every template record, keyed by the timeline handed to its caller.</summary>
            public static Dictionary<PredictionTimeline, Entry> Collection => PredictionState.Current.Prefabs;

            /// <summary>Records <paramref name="prefab"/> in the prediction scene of its colliders' kind.</summary>
            /// <exception cref="ArgumentNullException"><paramref name="prefab"/> or <paramref name="action"/> is null.</exception>
            public static PredictionTimeline Add(SceneObject prefab, Action<SceneObject> action)
            {
                ArgumentNullException.ThrowIfNull(prefab);
                return Add(prefab, CheckPhysicsMode(prefab), action);
            }

            /// <summary>
            /// Records <paramref name="prefab"/> in the prediction scene of <paramref name="mode"/>: makes its
            /// parked instance there and returns the timeline every later pass refills.
            /// </summary>
            /// <exception cref="ArgumentNullException"><paramref name="prefab"/> or <paramref name="action"/> is null.</exception>
            /// <exception cref="NotImplementedException"><paramref name="mode"/> is not a known kind.</exception>
            /// <exception cref="InvalidOperationException">Called from a set-up action during a pass.</exception>
            public static PredictionTimeline Add(SceneObject prefab, PredictionPhysicsMode mode, Action<SceneObject> action)
            {
                ArgumentNullException.ThrowIfNull(prefab);

                // Refused here rather than at every pass, where it would fail far from its cause.
                ArgumentNullException.ThrowIfNull(action);
                ThrowIfWalked();
                var timeline = new PredictionTimeline();
                var instance = Clone.Retrieve(prefab, mode);
                instance.SetActive(false);
                var entry = new Entry(prefab, instance, action);
                Collection.Add(timeline, entry);
                return timeline;
            }

            /// <summary>
            /// Ends a record: its instance is destroyed at the end of the frame and its timeline keeps what it
            /// holds. Returns whether a record was removed.
            /// </summary>
            /// <exception cref="InvalidOperationException">Called from a set-up action during a pass.</exception>
            public static bool Remove(PredictionTimeline timeline)
            {
                if (timeline is null)
                {
                    return false;
                }

                ThrowIfWalked();
                if (Collection.TryGetValue(timeline, out var entry) && entry.Instance.Exists)
                {
                    SceneObject.Destroy(entry.Instance);
                }

                return Collection.Remove(timeline);
            }

            internal static void Prepare(PredictionState state)
            {
                state.WalkingPrefabs = true;
                try
                {
                    foreach (var (timeline, entry) in state.Prefabs)
                    {
                        timeline.Clear();
                        entry.Prepare();
                    }
                }
                finally
                {
                    state.WalkingPrefabs = false;
                }
            }

            internal static void Iterate() => Iterate(Collection);

            internal static void Iterate(Dictionary<PredictionTimeline, Entry> collection)
            {
                foreach (var (timeline, entry) in collection)
                {
                    timeline.Add(entry.Position, entry.Rotation);
                }
            }

            internal static void Finish(Dictionary<PredictionTimeline, Entry> collection)
            {
                foreach (var entry in collection.Values)
                {
                    entry.Finish();
                }
            }

            /// <summary>Schedules every instance's destruction, of both kinds, and empties the registry.</summary>
            internal static void Clear()
            {
                var collection = Collection;
                foreach (var entry in collection.Values)
                {
                    if (entry.Instance.Exists)
                    {
                        SceneObject.Destroy(entry.Instance);
                    }
                }

                collection.Clear();
            }

            // The map itself lets a removal through while it is walked; the registry must not change then.
            private static void ThrowIfWalked()
            {
                if (PredictionState.Current.WalkingPrefabs)
                {
                    throw new InvalidOperationException(ModifiedWhileWalked);
                }
            }
        }
    }
}
