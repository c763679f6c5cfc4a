namespace Veltrace;

public static partial class PredictionSystem
{
    public static partial class Record
    {
        /// <summary>Recordings of live prediction objects: each timeline is refilled by every pass with the poses of the object's clone.</summary>
        public static class Objects
        {
            /// <summary>Every recording: its timeline mapped to the recorded original.</summary>
            public static Dictionary<PredictionTimeline, PredictionObject> Collection => PredictionState.Current.RecordedObjects;

            /// <summary>Starts recording <paramref name="target"/> into a new, empty timeline.</summary>
            /// <exception cref="ArgumentException"><paramref name="target"/> is a clone.</exception>
            public static PredictionTimeline Add(PredictionObject target)
            {
                ArgumentNullException.ThrowIfNull(target);
                if (target.IsClone)
                {
                    throw new ArgumentException("Cannot Record A Clone, Please Pass in the Original Object");
                }

                var timeline = new PredictionTimeline();
                Collection.Add(timeline, target);
                return timeline;
            }

            /// <summary>Stops refilling <paramref name="timeline"/>, which keeps what it holds. Returns whether it was recorded.</summary>
            public static bool Remove(PredictionTimeline timeline) => timeline is not null && Collection.Remove(timeline);

            internal static void Prepare(Dictionary<PredictionTimeline, PredictionObject> collection)
            {
                foreach (var timeline in collection.Keys)
                {
                    timeline.Clear();
                }
            }

            internal static void Iterate() => Iterate(Collection);

            internal static void Iterate(Dictionary<PredictionTimeline, PredictionObject> collection)
            {
                foreach (var (timeline, target) in collection)
                {
                    // An object recorded before its clone was made, or whose clone is gone, has no pose to give.
                    if (target.Other is not { Exists: true } clone)
                    {
                        continue;
                    }

                    var transform = clone.Transform;
                    timeline.Add(transform.Position, transform.Rotation);
                }
            }

            internal static void Finish()
            {
            }

            internal static void Clear() => Collection.Clear();
        }
    }
}
