/*
 * Compares the step cost of two cup towers that differ only in the point list handed to their
 * convex hulls. Setup derives both lists from the same mesh, builds a Tower from each and warms
 * them in turn. Tower.Block puts the cups back before it steps, so each block starts from the same
 * pose and a slow drift cannot add up. CheckSameWork compares the towers after the warm-up and
 * again in Cleanup, before the worlds are disposed of.
 */
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Knack.Engine.Physics;
using Knack.Levels.Level4;
using RigidBody = Jitter2.Dynamics.RigidBody;

namespace Knack.Benchmarks.Physics;

/// <summary>
/// One step of level 4's awake tower of ten cups, each a convex hull of the cup mesh: built from all
/// the mesh's vertices (every face repeats the points it shares) beside built from its distinct
/// points, as the mesh collider now does. Both towers are put back every 200 steps and checked to hold
/// the same bodies and contacts; the sides also run in alternating rounds (ratio in the log).
/// </summary>
[MemoryDiagnoser]
public class CupTowerBenchmarks
{
    private const float Step = 0.02f;
    /// <summary>
    /// 200 steps of 0.02 s are 4 s of standing between two resets; the warm-up gives each tower
    /// 12,000 / 200 = 60 such blocks.
    /// </summary>
    private const int Block = 200;
    private const int WarmupSteps = 12_000;

    private readonly Tower allVertices = new();
    private readonly Tower distinctPoints = new();
    private readonly AlternatingRatio ratio = new("Awake tower of 10 cup hulls, one step", "all vertices", "distinct points");
    /// <summary>
    /// Kept as fields so that Alternating does not allocate a delegate on each call.
    /// </summary>
    private Action allBlock = null!;
    private Action distinctBlock = null!;

    [GlobalSetup]
    public void Setup()
    {
        var mesh = Level4Props.CupMesh;
        var all = Array.ConvertAll(mesh.Vertices, v => (JVector)v);
        // Scaling by one leaves the points at mesh size, to match the unscaled vertices of the
        // other list.
        var distinct = MeshCollider.HullPoints(mesh.Vertices, Vector3.One);
        Console.WriteLine($"// Cup hull: {all.Length} vertices, {distinct.Length} distinct points");
        allVertices.Build(all);
        distinctPoints.Build(distinct);
        allBlock = allVertices.Block;
        distinctBlock = distinctPoints.Block;
        for (int i = 0; i < WarmupSteps / Block; i++)
        {
            allVertices.Block();
            distinctPoints.Block();
        }

        CheckSameWork();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        CheckSameWork();
        // Zero unless Alternating ran, so the other benchmarks publish no ratio.
        if (ratio.Rounds > 0)
        {
            ratio.Publish();
        }

        allVertices.World.Dispose();
        distinctPoints.World.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Block)]
    public void HullOfAllVertices() => allVertices.Block();

    [Benchmark(OperationsPerInvoke = Block)]
    public void HullOfDistinctPoints() => distinctPoints.Block();

    /// <summary>A block of each side, timed apart; the time reported is that of one step of both.</summary>
    [Benchmark(OperationsPerInvoke = Block)]
    public void Alternating() => ratio.Round(allBlock, distinctBlock, Block);

    private void CheckSameWork()
    {
        int contactsAll = allVertices.Contacts();
        int contactsDistinct = distinctPoints.Contacts();
        // Equal body counts also make the loop below valid, which indexes both towers with one
        // counter.
        if (allVertices.World.RigidBodies.Count != distinctPoints.World.RigidBodies.Count || contactsAll != contactsDistinct)
        {
            throw new InvalidOperationException($"The towers differ: contacts {contactsAll} and {contactsDistinct}.");
        }

        for (int i = 0; i < allVertices.Cups.Count; i++)
        {
            Vector3 a = allVertices.Cups[i].Position;
            Vector3 b = distinctPoints.Cups[i].Position;
            // A cup may settle up to 0.1 m from its place before it counts as fallen, but the same
            // cup in the two towers may differ by 0.01 m at most.
            if (Vector3.Distance(a, allVertices.Standing[i]) > 0.1f || Vector3.Distance(a, b) > 0.01f)
            {
                throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"Cup {i} fell or the towers differ: {a} and {b}."));
            }
        }
    }

    private sealed class Tower
    {
        /// <summary>
        /// Deactivation is off because a standing tower would otherwise fall asleep within a block,
        /// and the steps would no longer measure hull collisions.
        /// </summary>
        public World World { get; } = new() { Gravity = new JVector(0f, -9.81f, 0f), AllowDeactivation = false, SolveMode = SolveMode.Deterministic };

        public List<RigidBody> Cups { get; } = [];

        /// <summary>
        /// Start position of each cup, under the same index as in Cups; Block relies on the two
        /// lists staying in step.
        /// </summary>
        public List<Vector3> Standing { get; } = [];

        /// <summary>
        /// Call once per tower, since it adds to the world and the lists without clearing them.
        /// </summary>
        public void Build(JVector[] hull)
        {
            var table = World.CreateRigidBody();
            table.AddShape(new BoxShape(4f, 1f, 4f));
            // The table is 1 m thick, so its centre lies half a metre below the top on which the
            // cups stand.
            table.Position = new JVector(Level4Scene.TowerBase.X, Level4Props.TableTop - 0.5f, Level4Scene.TowerBase.Z);
            table.MotionType = MotionType.Static;
            for (int row = 0; row < 4; row++)
            {
                // Rows shrink by one cup as they rise: 4 + 3 + 2 + 1 = 10.
                for (int place = 0; place < 4 - row; place++)
                {
                    var cup = World.CreateRigidBody();
                    cup.AddShape(new PointCloudShape(hull));
                    // Comes after AddShape, which derives a mass from the shape and would
                    // overwrite this one.
                    cup.SetMassInertia(0.2f);
                    cup.Damping = (0f, 0f);
                    cup.Position = Level4Scene.GhostPosition(row, place);
                    Cups.Add(cup);
                    Standing.Add(Level4Scene.GhostPosition(row, place));
                }
            }
        }

        /// <summary>
        /// Velocities are cleared along with the poses, or motion left from the last block would
        /// carry over into the next.
        /// </summary>
        public void Block()
        {
            for (int i = 0; i < Cups.Count; i++)
            {
                var cup = Cups[i];
                cup.Position = Standing[i];
                cup.Orientation = JQuaternion.Identity;
                cup.Velocity = JVector.Zero;
                cup.AngularVelocity = JVector.Zero;
            }

            // The constant needs its class name here, because inside Tower the plain name means
            // this method.
            for (int i = 0; i < CupTowerBenchmarks.Block; i++)
            {
                World.Step(Step, false);
            }
        }

        /// <summary>
        /// A contact between two cups is counted from both sides and one with the table once, as
        /// the table is not in Cups. Both towers count alike, so the totals can be compared.
        /// </summary>
        public int Contacts()
        {
            int count = 0;
            foreach (var cup in Cups)
            {
                count += cup.Contacts.Count;
            }

            return count;
        }
    }
}
