using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Knack.Engine.Physics;
using Knack.Engine.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using JitterWorld = Jitter2.World;

namespace Knack.Engine.Tests.Physics;

/// <summary>
/// Every accessor into the physics libraries' internals, each called against the package the build
/// references: an upgrade that renames or drops one fails here, naming it and the version it was
/// written against, rather than at first use deep in a mirror.
/// </summary>
public class LibraryInternalsTests
{
    public static TheoryData<string> JitterAccessors => new() { "HandleDeferredArbiters", "SleepTime", "MarkedAsActive", "CheckDeactivation", "MarkBroken" };

    public static TheoryData<string> AetherAccessors => new()
    {
        "BodyPose", "BodySweep", "FirstEdge", "NextEdge", "PreviousEdge", "SleepTime", "IsTouching", "AddPair", "LastInverseStep",
        "NextContact", "PreviousContact", "DestroyContact",
        "ProxyTree", "RemoveLeaf", "InsertLeaf", "FatBox",
    };

    [Fact]
    public void Packages_AreTheVersionsTheAccessorsWereWrittenAgainst()
    {
        Assert.Equal(JitterInternals.Version, PackageVersion(typeof(JitterWorld)));
        Assert.Equal(AetherInternals.Version, PackageVersion(typeof(Body)));
    }

    [Theory]
    [MemberData(nameof(JitterAccessors))]
    public void JitterAccessor_ReachesItsMember(string accessor) =>
        Call($"Jitter2 {JitterInternals.Version}", accessor, () =>
        {
            var world = new JitterWorld();
            var a = world.CreateRigidBody();
            var b = world.CreateRigidBody();
            a.AddShape(new BoxShape(1f));
            b.AddShape(new BoxShape(1f));
            b.Position = new JVector(0f, 0.9f, 0f);
            switch (accessor)
            {
                case "HandleDeferredArbiters":
                    // A contact registered outside a step joins the islands only when the deferred ones are handled.
                    var point = JVector.Zero;
                    var normal = JVector.UnitY;
                    world.RegisterContact(a.Shapes[0].ShapeId, b.Shapes[0].ShapeId, a, b, in point, in point, in normal);
                    JitterInternals.HandleDeferredArbiters(world);
                    Assert.Same(a.Island, b.Island);
                    break;
                case "SleepTime":
                    JitterInternals.SleepTime(a) = 0.25f;
                    Assert.Equal(0.25f, JitterInternals.SleepTime(a));
                    break;
                case "MarkBroken":
                    // A contact put on the list once is listed once.
                    world.Step(0.02f, multiThread: false);
                    Assert.True(world.GetArbiter(a.Shapes[0].ShapeId, b.Shapes[0].ShapeId, out var arbiter)
                        || world.GetArbiter(b.Shapes[0].ShapeId, a.Shapes[0].ShapeId, out arbiter));
                    Assert.False(JitterInternals.IsMarkedBroken(world, arbiter!.Handle));
                    JitterInternals.MarkBroken(world, arbiter.Handle);
                    JitterInternals.MarkBroken(world, arbiter.Handle);
                    Assert.True(JitterInternals.IsMarkedBroken(world, arbiter.Handle));
                    break;
                case "CheckDeactivation":
                    // Run outside a step, the activation pass wakes a body marked to wake at once.
                    world.ForceSleepIsland(a.Island);
                    a.SetActivationState(true);
                    Assert.False(a.IsActive);
                    JitterInternals.CheckDeactivation(world);
                    Assert.True(a.IsActive);
                    break;
                case "MarkedAsActive":
                    // An island left unmarked is put to sleep by the next step.
                    world.Step(0.02f, multiThread: false);
                    Assert.True(JitterInternals.MarkedAsActive(a.Island));
                    JitterInternals.MarkedAsActive(a.Island) = false;
                    world.Step(0.02f, multiThread: false);
                    Assert.False(a.IsActive);
                    break;
                default:
                    Assert.Fail($"No check for {accessor}.");
                    break;
            }
        });

    [Theory]
    [MemberData(nameof(AetherAccessors))]
    public void AetherAccessor_ReachesItsMember(string accessor) =>
        Call($"Aether.Physics2D {AetherInternals.Version}", accessor, () =>
        {
            var world = new AetherWorld(AetherVector.Zero);
            var a = world.CreateBody(new AetherVector(1f, 2f), 0.5f, BodyType.Dynamic);
            var b = world.CreateBody(new AetherVector(1.5f, 2f), 0f, BodyType.Dynamic);
            var fa = a.CreateCircle(0.5f, 1f, new AetherVector(0.25f, 0f));
            var fb = b.CreateCircle(0.5f, 1f);
            switch (accessor)
            {
                case "BodyPose":
                    Assert.Equal(a.Position, AetherInternals.BodyPose(a).p);
                    break;
                case "BodySweep":
                    Assert.Equal(a.WorldCenter, AetherInternals.BodySweep(a).C);
                    Assert.Equal(0.5f, AetherInternals.BodySweep(a).A);
                    break;
                case "SleepTime":
                    AetherInternals.SleepTime(a) = 0.25f;
                    Assert.Equal(0.25f, AetherInternals.SleepTime(a));
                    break;
                case "LastInverseStep":
                    // 0 before the world's first step, then the inverse of its step length.
                    Assert.Equal(0f, AetherInternals.LastInverseStep(world));
                    world.Step(0.02f);
                    Assert.Equal(1f / 0.02f, AetherInternals.LastInverseStep(world));
                    break;
                case "NextContact" or "PreviousContact":
                    // The world's list runs round from its head: a lone contact sits between the head and itself.
                    AetherInternals.AddPair(world.ContactManager, fa.Proxies[0].ProxyId, fb.Proxies[0].ProxyId);
                    var head = world.ContactManager.ContactList;
                    var only = a.ContactList!.Contact;
                    Assert.Same(only, AetherInternals.NextContact(head));
                    Assert.Same(head, AetherInternals.NextContact(only));
                    Assert.Same(head, AetherInternals.PreviousContact(only));
                    Assert.Same(only, AetherInternals.PreviousContact(head));
                    break;
                case "DestroyContact":
                    // The contact ends at once, off both bodies and the world's list.
                    AetherInternals.AddPair(world.ContactManager, fa.Proxies[0].ProxyId, fb.Proxies[0].ProxyId);
                    AetherInternals.DestroyContact(world.ContactManager, a.ContactList!.Contact);
                    Assert.Null(a.ContactList);
                    Assert.Null(b.ContactList);
                    Assert.Equal(0, world.ContactCount);
                    break;
                case "ProxyTree":
                    var proxies = AetherInternals.ProxyTree((DynamicTreeBroadPhase<FixtureProxy>)world.ContactManager.BroadPhase);
                    Assert.Same(fa, proxies.GetUserData(fa.Proxies[0].ProxyId).Fixture);
                    break;
                case "RemoveLeaf" or "InsertLeaf" or "FatBox":
                    // The box read is the tree's; one written with the leaf out is the one the tree then holds and queries.
                    var tree = AetherInternals.ProxyTree((DynamicTreeBroadPhase<FixtureProxy>)world.ContactManager.BroadPhase);
                    int id = fb.Proxies[0].ProxyId;
                    var held = tree.GetFatAABB(id);
                    Assert.Equal(held.LowerBound, AetherInternals.FatBox(tree, id).LowerBound);
                    Assert.Equal(held.UpperBound, AetherInternals.FatBox(tree, id).UpperBound);
                    var box = new AABB(new AetherVector(10f, 10f), new AetherVector(11f, 12f));
                    AetherInternals.RemoveLeaf(tree, id);
                    AetherInternals.FatBox(tree, id) = box;
                    AetherInternals.InsertLeaf(tree, id);
                    Assert.Equal(box.UpperBound, tree.GetFatAABB(id).UpperBound);
                    var query = new AABB(new AetherVector(10.5f, 11f), new AetherVector(10.6f, 11.1f));
                    var found = new List<int>();
                    tree.Query(proxy => { found.Add(proxy); return true; }, ref query);
                    Assert.Equal([id], found);
                    break;
                default:
                    // The contact lists and touching flag are those of the pair made at once.
                    AetherInternals.AddPair(world.ContactManager, fa.Proxies[0].ProxyId, fb.Proxies[0].ProxyId);
                    var edge = a.ContactList!;
                    Assert.Same(edge, AetherInternals.FirstEdge(a));
                    Assert.Null(AetherInternals.NextEdge(edge));
                    Assert.Null(AetherInternals.PreviousEdge(edge));
                    AetherInternals.IsTouching(edge.Contact) = true;
                    Assert.True(edge.Contact.IsTouching);
                    break;
            }
        });

    /// <summary>The package version an assembly was built as: its informational version without a source revision, in three parts.</summary>
    private static string PackageVersion(Type type)
    {
        var attribute = (System.Reflection.AssemblyInformationalVersionAttribute?)Attribute.GetCustomAttribute(
            type.Assembly, typeof(System.Reflection.AssemblyInformationalVersionAttribute));
        var version = attribute?.InformationalVersion ?? type.Assembly.GetName().Version!.ToString();
        int plus = version.IndexOf('+', StringComparison.Ordinal);
        version = plus < 0 ? version : version[..plus];
        return Version.TryParse(version, out var parsed) ? parsed.ToString(3) : version;
    }

    /// <summary>Runs an accessor's check; a member the library no longer has fails naming the accessor and its version.</summary>
    private static void Call(string writtenAgainst, string accessor, Action check)
    {
        try
        {
            check();
        }
        catch (Exception error) when (error is MissingMemberException)
        {
            Assert.Fail($"{accessor}, written against {writtenAgainst}, no longer reaches its member: {error.Message}");
        }
    }
}
