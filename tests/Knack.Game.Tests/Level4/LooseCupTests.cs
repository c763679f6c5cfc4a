using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Physics;
using Knack.Shell;

namespace Knack.Game.Tests.Level4;

/// <summary>Level 4's falling cups, the loose one that tips off the table at the first press and a collapsed tower's, never come to rest inside anything solid.</summary>
public sealed class LooseCupTests
{
    /// <summary>How deep a point of the cup may sink into a solid box once it rolls about: contact slop, metres.</summary>
    private const float Slop = 0.02f;

    /// <summary>
    /// How deep the heavy, spinning cup may dent the floor in the steps where it lands from the table:
    /// one physics step of its fall, metres (the floor's collider is a metre thick).
    /// </summary>
    private const float Impact = 0.12f;

    /// <summary>How long a landing may stay deeper than the slop before the solver has pushed the cup out, seconds.</summary>
    private const double LandingSeconds = 0.4;

    /// <summary>Seed, when the first press comes, the frame length, and whether the cup is thrown at the right front leg.</summary>
    public static TheoryData<int, double, double, bool> Runs => new()
    {
        { 3, 8.5, 1.0 / 60.0, false },
        { 3, 8.5, 1.0 / 30.0, false },
        { 3, 8.5, 1.0 / 20.0, false },
        { 7, 3.0, 1.0 / 24.0, false },
        { 11, 12.0, 1.0 / 45.0, false },
        { 3, 8.5, 1.0 / 60.0, true },
        { 5, 8.5, 1.0 / 20.0, true },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void AfterTheFirstPress_TheTumblingCupNeverRestsInsideTheTableOrTheFloor(int seed, double tapAt, double frame, bool atALeg)
    {
        var host = new HeadlessHost(GameScenes.CreateBuildList(), seed).Boot(LevelFlow.Level4);
        host.RunFor(tapAt, frame);
        host.PointerDown(Level4Fixture.EmptySky);
        host.Frame(frame);
        host.PointerUp();
        var cup = host.Find("LooseCup")!;
        var hull = cup.GetComponent<MeshCollider>()!.Mesh!.Vertices;
        var solids = host.FindAll<BoxCollider>().Where(b => !b.IsTrigger && b.Enabled && b.AttachedRigidBody is null).ToList();
        var leg = solids.Single(b => b.SceneObject.Name == "Leg2");
        if (atALeg)
        {
            // Rolling on the floor toward the leg at the table's right front corner.
            var body = cup.GetComponent<RigidBody>()!;
            body.Position = leg.Transform.Position with { X = leg.Transform.Position.X + 0.8f, Y = 0.3f };
            body.Velocity = new Vector3(-3f, 0f, 0f);
        }

        double tapped = host.GameTime;
        double deepSince = double.NaN;
        while (host.GameTime < tapped + 10)
        {
            host.Frame(frame);
            float depth = solids.Max(solid => DeepestPoint(cup.Transform, hull, solid));
            Assert.True(depth < Impact, $"at {host.GameTime:F2} s the cup is {depth:F3} m inside a solid, at {cup.Transform.Position}");
            deepSince = depth < Slop ? double.NaN : double.IsNaN(deepSince) ? host.GameTime : deepSince;
            Assert.False(host.GameTime - deepSince > LandingSeconds, $"from {deepSince:F2} s to {host.GameTime:F2} s the cup stays {depth:F3} m inside a solid, at {cup.Transform.Position}");
        }
    }

    [Fact]
    public void AfterACollapse_NoFallenCupRestsInsideTheTableOrTheFloor()
    {
        var f = new Level4Fixture();
        double placed = f.Place("Cup2.1_GHOST");
        f.RunUntil(placed + Level4Fixture.PlacingSeconds + Level4Fixture.ParkedSeconds);
        double collapsed = f.Place("Cup3.1_GHOST");
        Assert.True(f.Collapsing);
        var solids = f.Host.FindAll<BoxCollider>().Where(b => !b.IsTrigger && b.Enabled && b.AttachedRigidBody is null).ToList();
        var outline = Knack.Levels.Level4.Level4Props.CupMesh.Vertices;

        // The tower has fallen and lies still well before the reload, 5 s after the collapse.
        f.RunUntil(collapsed + 4.5);
        foreach (var ghost in f.Manager.cupTowerGhost.Where(g => g.ActiveSelf))
        {
            foreach (var solid in solids)
            {
                float depth = DeepestPoint(ghost.Transform, outline, solid);
                Assert.True(depth < Slop, $"{ghost.Name} rests {depth:F3} m inside {solid.SceneObject.Name}, at {ghost.Transform.Position}");
            }
        }
    }

    /// <summary>How far the cup's deepest hull point lies inside a box collider (negative: outside).</summary>
    private static float DeepestPoint(Transform cup, Vector3[] hull, BoxCollider box)
    {
        var t = box.Transform;
        var half = box.Size * t.LossyScale / 2f;
        var inverse = Quaternion.Inverse(t.Rotation);
        float deepest = float.NegativeInfinity;
        foreach (var v in hull)
        {
            var world = cup.TransformPoint(v);
            var local = Vector3.Transform(world - t.TransformPoint(box.Center), inverse);
            var inside = half - Vector3.Abs(local);
            deepest = MathF.Max(deepest, MathF.Min(inside.X, MathF.Min(inside.Y, inside.Z)));
        }

        return deepest;
    }
}
