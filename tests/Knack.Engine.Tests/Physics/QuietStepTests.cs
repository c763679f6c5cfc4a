/*
 * Checks that a 3D world at rest skips its steps without changing any result. One test runs two
 * equal stacks side by side, one allowed to skip and one not, and compares them exactly after a
 * knock. The other lets a booted scene fall asleep, disturbs its trigger zone and expects the next
 * step to notice. Both read the world's QuietSteps counter to prove that steps really were
 * skipped.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Physics;
using static Knack.Engine.Tests.Physics.PhysicsFixture;

namespace Knack.Engine.Tests.Physics;

// A world is quiet only while no transform anywhere in the process moves a body or collider (the
// count is shared by every runtime), so these run alone, not beside tests that move things.
[Collection(QuietStepTests.Alone)]
public class QuietStepTests
{
    /// <summary>
    /// Names the collection here and in its definition, so the two cannot drift apart.
    /// </summary>
    public const string Alone = "Quiet steps, alone";

    [Fact]
    public void QuietSteps_OfARunTimeWorld_AreSkipped_AndItGoesOnExactlyLikeItsTwinThatStepped()
    {
        var host = Boot(_ => { });
        var skipping = RestingStack(host, "Skipping");
        var stepping = RestingStack(host, "Stepping");
        // The twin steps every time and gives the result that skipping must reproduce.
        stepping.World.SkipsQuietSteps = false;

        for (int i = 0; i < 400; i++)
        {
            skipping.Physics.Simulate(Step);
            stepping.Physics.Simulate(Step);
        }

        Assert.True(skipping.Top.IsSleeping && stepping.Top.IsSleeping, "the stacks did not come to rest");
        // Guards the comparison: if hardly any step had been skipped, equal results would prove
        // nothing.
        Assert.True(skipping.World.QuietSteps > 100, $"only {skipping.World.QuietSteps} steps were skipped");
        Assert.Equal(0, stepping.World.QuietSteps);

        // Knocked off the stack, the top box slides, tips and lands: both worlds must agree bit for bit.
        skipping.Top.AddForce(new Vector3(2.5f, 0.5f, 0.4f), ForceMode.VelocityChange);
        stepping.Top.AddForce(new Vector3(2.5f, 0.5f, 0.4f), ForceMode.VelocityChange);
        for (int i = 0; i < 300; i++)
        {
            skipping.Physics.Simulate(Step);
            stepping.Physics.Simulate(Step);
            // Compared after each step and without tolerance, so a failure points at the first
            // step where the two worlds part.
            Assert.Equal(stepping.Top.Position, skipping.Top.Position);
            Assert.Equal(stepping.Top.Rotation, skipping.Top.Rotation);
            Assert.Equal(stepping.Bottom.Position, skipping.Bottom.Position);
        }

        Assert.Equal(stepping.Log, skipping.Log);
        Assert.Contains("Top collision Floor", skipping.Log);
    }

    /// <summary>
    /// Both cases leave the zone's own transform unwritten. The first carries it along with its
    /// parent, from x = 5 onto the crate at 0. The second widens it to 12, so it covers x from -1
    /// to 11. The ray cast then runs before the step and must not use up the news of the change.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>> Disturbances => new()
    {
        { "the trigger's parent moved over the box", zone => zone.Transform.Parent!.Position = new Vector3(0f, 0.5f, 0f) },
        { "the trigger grown over the box, then a ray cast", zone =>
            {
                zone.GetComponent<BoxCollider>()!.Size = new Vector3(12f, 1f, 1f);
                PhysicsQueries.Raycast(new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY), out _);
            }
        },
    };

    [Theory]
    [MemberData(nameof(Disturbances))]
    public void ASleepingWorld_Disturbed_StepsAgain_AndReportsTheOverlap(string disturbance, Action<SceneObject> disturb)
    {
        var log = new List<string>();
        SceneObject zone = null!;
        var host = Boot(_ =>
        {
            Floor();
            Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One, dynamic: true).AddComponent<CallbackRecorder>().Log = log;
            var holder = new SceneObject("Holder");
            holder.Transform.Position = new Vector3(5f, 0.5f, 0f);
            zone = Box("Zone", holder.Transform.Position, Vector3.One, trigger: true, parent: holder.Transform);
        });
        var world = Module(host).DefaultWorld;
        Steps(host, 300);
        long quiet = world.QuietSteps;
        Steps(host, 5);
        // All five further steps must be skipped, which shows the world is asleep before it is
        // disturbed.
        Assert.True(world.QuietSteps == quiet + 5, "the resting world was stepped for nothing");

        // Drops what was logged while the crate settled, so that just the new overlap can remain.
        log.Clear();
        disturb(zone);
        Steps(host, 1);

        Assert.True(log.SequenceEqual(["Crate enter Zone"]), $"{disturbance}: {string.Join(", ", log)}");
    }

    /// <summary>
    /// Builds one stack in a scene with its own world, so two stacks can share coordinates without
    /// meeting. All three objects write to one log, which lets the order of their contacts be
    /// compared between stacks.
    /// </summary>
    private static Stack RestingStack(HeadlessHost host, string name)
    {
        var scene = SceneManager.CreateScene(name, ScenePhysicsMode.Physics3D);
        var log = new List<string>();
        var floor = Floor();
        var bottom = Box("Bottom", new Vector3(0f, 0.5f, 0f), Vector3.One, dynamic: true);
        // The 0.2 offset keeps the top box's centre over the bottom one, so it stays put until it
        // is knocked.
        var top = Box("Top", new Vector3(0.2f, 1.5f, 0f), Vector3.One, dynamic: true);
        foreach (var obj in new[] { floor, bottom, top })
        {
            obj.AddComponent<CallbackRecorder>().Log = log;
            SceneManager.MoveObjectToScene(obj, scene);
        }

        var physics = scene.GetPhysicsScene();
        var world = Module(host).WorldFor(scene)!;
        return new Stack(physics, world, bottom.GetComponent<RigidBody>()!, top.GetComponent<RigidBody>()!, log);
    }

    private sealed record Stack(PhysicsScene Physics, PhysicsWorld World, RigidBody Bottom, RigidBody Top, List<string> Log);
}
