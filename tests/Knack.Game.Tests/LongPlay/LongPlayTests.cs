using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Physics;
using Knack.Levels.Level3;
using Knack.Shell;

namespace Knack.Game.Tests.LongPlay;

/// <summary>
/// A level played for a long time holds what it held in its first minute. Ten minutes of play by
/// default; KNACK_LONG_PLAY=1 plays 60,000 frames (a quarter of an hour) a level.
/// </summary>
public sealed class LongPlayTests
{
    private const int FirstMinute = 3_600;

    private static int Frames => Environment.GetEnvironmentVariable("KNACK_LONG_PLAY") == "1" ? 60_000 : 6_000;

    /// <summary>
    /// Level 3's let-go bottles are the one thing that may gather, and only on the table, which holds
    /// so many; one that leaves the table goes within <see cref="LooseBottle.SecondsOffTheTable"/>.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void SteadyTapping_LeavesNothingToPileUp_ButBottlesOnTheTable(int level)
    {
        var host = new HeadlessHost(GameScenes.CreateBuildList(), seed: 1).Boot(level);
        var firstMinute = Counts.Zero;
        var afterwards = Counts.Zero;
        var offTheTableSince = new Dictionary<LooseBottle, double>();
        SteadyTapping.Play(host, Frames, frame =>
        {
            CheckBottlesOffTheTable(host, offTheTableSince);
            if (frame % 60 == 0)
            {
                var now = Counts.WithoutLetGoBottles(host);
                if (frame < FirstMinute)
                {
                    firstMinute = Counts.Max(firstMinute, now);
                }
                else
                {
                    afterwards = Counts.Max(afterwards, now);
                }
            }
        });

        Assert.Equal(level, host.ActiveScene.BuildIndex);
        Assert.True(afterwards.Objects <= firstMinute.Objects, $"objects: {firstMinute} in the first minute, {afterwards} later");
        Assert.True(afterwards.Bodies <= firstMinute.Bodies, $"bodies: {firstMinute} in the first minute, {afterwards} later");
        Assert.True(afterwards.Behaviours <= firstMinute.Behaviours, $"behaviours: {firstMinute} in the first minute, {afterwards} later");
    }

    private static void CheckBottlesOffTheTable(HeadlessHost host, Dictionary<LooseBottle, double> offTheTableSince)
    {
        foreach (var bottle in host.FindAll<LooseBottle>())
        {
            if (bottle.Transform.Position.Y >= Level3Scene.TableTop)
            {
                offTheTableSince.Remove(bottle);
            }
            else if (!offTheTableSince.TryAdd(bottle, host.GameTime))
            {
                double off = host.GameTime - offTheTableSince[bottle];
                Assert.True(off < LooseBottle.SecondsOffTheTable + 0.02, $"a bottle has lain off the table for {off:F2} s");
            }
        }
    }

    /// <summary>Scene objects, live rigid bodies and live behaviours, not counting level 3's let-go bottles.</summary>
    private readonly record struct Counts(int Objects, int Bodies, int Behaviours)
    {
        public static readonly Counts Zero = new(0, 0, 0);

        public static Counts WithoutLetGoBottles(HeadlessHost host)
        {
            int objects = host.FindAll<Transform>().Count;
            int bodies = 0;
            foreach (var body in host.FindAll<RigidBody>())
            {
                if (body.SceneObject.ActiveInHierarchy)
                {
                    bodies++;
                }
            }

            int behaviours = host.Runtime.BehaviourCount;
            foreach (var bottle in host.FindAll<LooseBottle>())
            {
                objects -= bottle.SceneObject.GetComponentsInChildren<Transform>(includeInactive: true).Count;
                bodies -= bottle.SceneObject.GetComponentsInChildren<RigidBody>().Count;
                behaviours -= bottle.SceneObject.GetComponentsInChildren<Behaviour>().Count;
            }

            return new Counts(objects, bodies, behaviours);
        }

        public static Counts Max(Counts a, Counts b) =>
            new(Math.Max(a.Objects, b.Objects), Math.Max(a.Bodies, b.Bodies), Math.Max(a.Behaviours, b.Behaviours));
    }
}
