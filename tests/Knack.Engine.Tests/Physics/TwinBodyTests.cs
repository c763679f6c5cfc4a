using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Physics2D;
using static Knack.Engine.Tests.Physics.PhysicsFixture;

namespace Knack.Engine.Tests.Physics;

public class TwinBodyTests
{
    /// <summary>
    /// Two worlds with the same floor and crate: "Live" lets the crate come to rest, "Twin" copies them
    /// and knocks its crate about first. The twin crate is then put back by pose and velocities, with or
    /// without taking over the live crate's rest and contacts, and a ball is fired at both crates.
    /// </summary>
    [Theory]
    [InlineData(300, true, 1e-6f)]
    [InlineData(25, true, 1e-4f)]
    [InlineData(300, false, float.PositiveInfinity)]
    public void MirrorRestAndContacts_MakesACopiedCrateGoOnAsItsOriginal(int restSteps, bool mirror, float bound)
    {
        using var host = Boot(_ => { });
        var live = World("Live");
        var twin = World("Twin");
        var crate = Place(Box("Crate", new Vector3(0f, 0.35f, 0f), new Vector3(0.5f), dynamic: true), live).GetComponent<RigidBody>()!;
        Place(Floor(), live);
        var twinCrate = CopyInto(crate.SceneObject, twin).GetComponent<RigidBody>()!;
        // Index 1 is the floor because the crate was placed first; swapping the two Place calls
        // above would copy the crate twice and leave the twin world without a floor.
        CopyInto(live.RootObjects[1], twin);
        // The knock gives the twin crate a history of its own, so that agreement later on has to
        // come from what is written and mirrored below, not from two equal runs.
        twinCrate.Velocity = new Vector3(2f, 1f, 0f);
        for (int i = 0; i < restSteps; i++)
        {
            live.Simulate(Step);
            twin.Simulate(Step);
        }

        // These four writes come before the mirror because they disturb the twin's rest; done
        // afterwards they would undo part of what the mirror took over.
        twinCrate.Position = crate.Position;
        twinCrate.Rotation = crate.Rotation;
        twinCrate.Velocity = crate.Velocity;
        twinCrate.AngularVelocity = crate.AngularVelocity;
        if (mirror)
        {
            twinCrate.MirrorRestAndContacts(crate);
        }

        // Both balls are instances of one template, so they share start point, radius and default
        // mass, and the crates' inner state is left as the thing that can make the worlds differ.
        var ball = SceneObject.CreateTemplate("Ball");
        ball.Transform.Position = new Vector3(-2.5f, 0.4f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.15f;
        ball.AddComponent<RigidBody>();
        var liveBall = Place(SceneObject.Instantiate(ball), live);
        var twinBall = Place(SceneObject.Instantiate(ball), twin);
        liveBall.GetComponent<RigidBody>()!.Velocity = new Vector3(7f, 1f, 0f);
        twinBall.GetComponent<RigidBody>()!.Velocity = new Vector3(7f, 1f, 0f);
        float worst = 0f;
        // The ball has 2.1 m to go before it meets the crate's near face (2.5 less the half edge
        // 0.25 and the radius 0.15), which takes 0.3 s at 7 m/s; the rest of the 40 steps compares
        // what happens after the hit.
        for (int i = 0; i < 40; i++)
        {
            live.Simulate(Step);
            twin.Simulate(Step);
            // The largest gap over the whole run is kept, so paths that part and meet again still
            // count as straying.
            worst = MathF.Max(worst, Vector3.Distance(liveBall.Transform.Position, twinBall.Transform.Position));
            worst = MathF.Max(worst, Vector3.Distance(crate.Position, twinCrate.Position));
        }

        // Guards against an empty pass: had the ball missed, two untouched crates would agree
        // whatever the mirror did. The crate starts at X = 0, so 0.3 m means a real push.
        Assert.True(crate.Position.X > 0.3f, "The ball never knocked the crate.");
        if (mirror)
        {
            // The bound is 1e-6 m after 300 steps of settling and 1e-4 m after 25. The case
            // without a mirror carries an infinite bound, which this branch does not reach.
            Assert.True(worst < bound, $"The twin strays {worst:E3} m.");
        }
        else
        {
            // The counter-check: pose and velocities alone must leave a visible difference, or the
            // mirrored cases would prove nothing about rest and contacts.
            Assert.True(worst > 1e-3f, $"Without its rest and contacts the twin strays only {worst:E3} m.");
        }
    }

    /// <summary>
    /// A stack of crates asleep on the floor and its copy, made only now: every contact the copies get is
    /// taken over from the live stack, and none has been through a step of the copies' world. A heavy
    /// ball struck at the bottom crate wakes the whole stack at once in both worlds.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void MirrorRestAndContacts_MakesACopiedSleepingStackWakeAsItsOriginal(int height)
    {
        using var host = Boot(_ => { });
        var live = World("Live");
        var twin = World("Twin");
        Place(Floor(), live);
        var crates = new RigidBody[height];
        for (int i = 0; i < height; i++)
        {
            // Centres lie 0.704 apart for crates 0.7 high, so each starts 4 mm above the one below
            // and drops onto it: 0.35, 1.054 and 1.758 for a stack of three.
            crates[i] = Place(Box($"Crate {i}", new Vector3(3.5f, 0.35f + (0.704f * i), 0f), new Vector3(0.7f), dynamic: true), live).GetComponent<RigidBody>()!;
        }

        // The live world runs alone, so the twin world is still unstepped when it receives its
        // contacts.
        for (int i = 0; i < 300; i++)
        {
            live.Simulate(Step);
        }

        // The case under test is a sleeping stack; a crate still awake here would quietly turn it
        // into another case.
        Assert.All(crates, crate => Assert.True(crate.IsSleeping));
        // Here the floor was placed first, so it has index 0, unlike in the test above.
        CopyInto(live.RootObjects[0], twin);
        var twins = new RigidBody[height];
        for (int i = 0; i < height; i++)
        {
            twins[i] = CopyInto(crates[i].SceneObject, twin).GetComponent<RigidBody>()!;
            twins[i].Position = crates[i].Position;
            twins[i].Rotation = crates[i].Rotation;
        }

        // A second pass on purpose: when a crate is mirrored, the copies of the crates above and
        // below it are already in the twin world and in position. Mirroring inside the loop above
        // would reach the bottom crate before its upper neighbour had a copy.
        for (int i = 0; i < height; i++)
        {
            twins[i].MirrorRestAndContacts(crates[i]);
        }

        var ball = SceneObject.CreateTemplate("Ball");
        ball.Transform.Position = new Vector3(-1f, 0.4f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.18f;
        ball.AddComponent<RigidBody>().Mass = 3f;
        var liveBall = Place(SceneObject.Instantiate(ball), live).GetComponent<RigidBody>()!;
        var twinBall = Place(SceneObject.Instantiate(ball), twin).GetComponent<RigidBody>()!;
        liveBall.Velocity = new Vector3(12f, 1f, 0f);
        twinBall.Velocity = new Vector3(12f, 1f, 0f);
        // Vector3 is a value, so this keeps the resting position while the crate itself moves on.
        var top = crates[height - 1].Position;
        float worst = 0f;
        for (int i = 0; i < 40; i++)
        {
            live.Simulate(Step);
            twin.Simulate(Step);
            worst = MathF.Max(worst, Vector3.Distance(liveBall.Position, twinBall.Position));
            for (int c = 0; c < height; c++)
            {
                worst = MathF.Max(worst, Vector3.Distance(crates[c].Position, twins[c].Position));
            }
        }

        // The top crate is measured because its moving shows that the strike went through the
        // whole stack, not just the bottom crate.
        Assert.True(Vector3.Distance(top, crates[height - 1].Position) > 0.05f, "The strike never moved the top crate.");
        Assert.True(worst < 1e-5f, $"The twin stack strays {worst:E3} m.");
    }

    /// <summary>
    /// A crate asleep on the floor and its mirrored copy. In one world the floor is switched off and on
    /// again with no step between: both crates still rest where they did, but the crate of that world lost
    /// the contact it rested on. Mirrored again without being written (as a resting pair is), the copy
    /// holds the contacts its original holds; a mirror that took the resting pair as unchanged would not.
    /// </summary>
    [Theory]
    [InlineData("Live")]
    [InlineData("Twin")]
    public void MirrorRestAndContacts_AfterAFloorWentAndCameBack_GivesTheCopyItsOriginalsContacts(string where)
    {
        using var host = Boot(_ => { });
        var live = World("Live");
        var twin = World("Twin");
        var crate = Place(Box("Crate", new Vector3(0f, 0.35f, 0f), new Vector3(0.7f), dynamic: true), live).GetComponent<RigidBody>()!;
        var liveFloor = Place(Floor(), live).GetComponent<BoxCollider>()!;
        for (int i = 0; i < 300; i++)
        {
            live.Simulate(Step);
        }

        var copy = CopyInto(crate.SceneObject, twin).GetComponent<RigidBody>()!;
        var twinFloor = CopyInto(liveFloor.SceneObject, twin).GetComponent<BoxCollider>()!;
        copy.Position = crate.Position;
        copy.Rotation = crate.Rotation;
        copy.MirrorRestAndContacts(crate);
        Assert.True(crate.IsSleeping && copy.IsSleeping);
        Assert.Single(copy.Body!.Contacts);

        var floor = where == "Live" ? liveFloor : twinFloor;
        floor.Enabled = false;
        floor.Enabled = true;
        copy.MirrorRestAndContacts(crate);

        Assert.True(crate.IsSleeping && copy.IsSleeping);
        Assert.Equal(crate.Body!.Contacts.Count, copy.Body.Contacts.Count);
    }

    [Fact]
    public void MirrorRestAndContacts_OnlyReadsTheOriginalsWorld()
    {
        using var host = Boot(_ => { });
        // One path for each run: run 0 leaves the twin world alone, run 1 mirrors into it and
        // steps it before each live step. Both runs build the same scenes, so the paths can differ
        // only if mirroring or stepping the twin reaches back into the live world.
        var paths = new List<Vector3>[2];
        for (int run = 0; run < 2; run++)
        {
            var live = World($"Live {run}");
            var twin = World($"Twin {run}");
            var crate = Place(Box("Crate", new Vector3(0f, 0.35f, 0f), new Vector3(0.5f), dynamic: true), live).GetComponent<RigidBody>()!;
            Place(Floor(), live);
            var twinCrate = CopyInto(crate.SceneObject, twin).GetComponent<RigidBody>()!;
            CopyInto(live.RootObjects[1], twin);
            // A sliding crate keeps its contacts changing, which gives the mirror something other
            // than a settled state to read.
            crate.Velocity = new Vector3(0.5f, 0f, 0f);
            paths[run] = [];
            for (int i = 0; i < 120; i++)
            {
                if (run == 1)
                {
                    twinCrate.MirrorRestAndContacts(crate);
                    twin.Simulate(Step);
                }

                live.Simulate(Step);
                paths[run].Add(crate.Position);
            }
        }

        // Compares all 120 positions in order and without a tolerance, so a disturbance in the
        // last bit already fails.
        Assert.Equal(paths[0], paths[1]);
    }

    [Theory]
    [InlineData(300)]
    [InlineData(20)]
    public void MirrorRest2D_MakesACopiedCrateSleepWhenItsOriginalDoes(int restSteps)
    {
        using var host = Boot(_ => { });
        var live = SceneManager.CreateScene("Live", ScenePhysicsMode.Physics2D);
        var twin = SceneManager.CreateScene("Twin", ScenePhysicsMode.Physics2D);
        var crate = Place(Box2D("Crate", new Vector2(0f, 0.6f), Vector2.One, dynamic: true), live).GetComponent<RigidBody2D>()!;
        Place(Box2D("Ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f)), live);
        var twinCrate = CopyInto(crate.SceneObject, twin).GetComponent<RigidBody2D>()!;
        CopyInto(live.RootObjects[1], twin);
        for (int i = 0; i < restSteps; i++)
        {
            live.Simulate(Step);
            twin.Simulate(Step);
        }

        // Put back by pose and velocities, which wakes the copy, then given the original's rest.
        twinCrate.Position = crate.Position;
        twinCrate.Rotation = crate.Rotation;
        twinCrate.Velocity = crate.Velocity;
        twinCrate.AngularVelocity = crate.AngularVelocity;
        twinCrate.MirrorRestAndContacts(crate);

        for (int i = 0; i < 40; i++)
        {
            // Compared before the step, so the first round checks the state directly after the
            // mirror, and later ones that both crates fall asleep on the same step.
            Assert.Equal(crate.IsSleeping, twinCrate.IsSleeping);
            live.Simulate(Step);
            twin.Simulate(Step);
        }

        // Without this the loop could pass with both crates awake throughout. In the short case
        // the crate has 60 steps in all to fall asleep.
        Assert.True(crate.IsSleeping);
    }

    /// <summary>
    /// Copies of one crate in two twin worlds each take over its contacts (a world finds a collider's
    /// copy through what its own last rebuild recorded), and a twin world that goes away leaves the
    /// live colliders holding nothing of it.
    /// </summary>
    [Fact]
    public void MirrorRest2D_IntoTwoTwinWorlds_MakesBothGoOnAsTheOriginal()
    {
        using var host = Boot(_ => { });
        var live = SceneManager.CreateScene("Live", ScenePhysicsMode.Physics2D);
        var crate = Place(Box2D("Crate", new Vector2(0f, 0.6f), Vector2.One, dynamic: true), live).GetComponent<RigidBody2D>()!;
        var ground = Place(Box2D("Ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f)), live);
        var twins = new Scene[2];
        var copies = new RigidBody2D[2];
        for (int t = 0; t < 2; t++)
        {
            twins[t] = SceneManager.CreateScene($"Twin {t}", ScenePhysicsMode.Physics2D);
            copies[t] = CopyInto(crate.SceneObject, twins[t]).GetComponent<RigidBody2D>()!;
            CopyInto(ground, twins[t]);
        }

        for (int i = 0; i < 300; i++)
        {
            live.Simulate(Step);
            twins[0].Simulate(Step);
            twins[1].Simulate(Step);
        }

        for (int round = 0; round < 3; round++)
        {
            // The copies first wander off and land elsewhere, as after a pass.
            foreach (var copy in copies)
            {
                // The landing spot shifts by one each round (X = 4, 5, 6) and stays on the ground,
                // which reaches to X = 10. The live world is not stepped meanwhile, so its crate
                // waits where the last round left it.
                copy.Position = new Vector2(4f + round, 2f);
                copy.AngularVelocity = 45f;
            }

            for (int i = 0; i < 120; i++)
            {
                twins[0].Simulate(Step);
                twins[1].Simulate(Step);
            }

            foreach (var copy in copies)
            {
                copy.Position = crate.Position;
                copy.Rotation = crate.Rotation;
                copy.Velocity = crate.Velocity;
                copy.AngularVelocity = crate.AngularVelocity;
                copy.MirrorRestAndContacts(crate);
                // The push follows the mirror so that it is not overwritten by the original's
                // velocity. The live crate gets the same push only after both copies have been
                // mirrored; pushed earlier, it would no longer be the resting original they are
                // meant to take over.
                copy.Velocity = new Vector2(1.5f, 0f);
                copy.AngularVelocity = 0f;
            }

            crate.Velocity = new Vector2(1.5f, 0f);
            crate.AngularVelocity = 0f;
            for (int i = 0; i < 60; i++)
            {
                live.Simulate(Step);
                twins[0].Simulate(Step);
                twins[1].Simulate(Step);
                // No tolerance: both copies must match the live crate to the last bit on each of
                // the 60 steps.
                Assert.Equal(crate.Transform.Position, copies[0].Transform.Position);
                Assert.Equal(crate.Transform.Position, copies[1].Transform.Position);
            }
        }

        SceneManager.UnloadScene(twins[0]);
        SceneManager.UnloadScene(twins[1]);
        Assert.Null(crate.GetComponent<BoxCollider2D>()!.CopiesIn);
        Assert.Null(ground.GetComponent<BoxCollider2D>()!.FirstCopy);
    }

    /// <summary>
    /// A mirror that found no copy of the ground keeps nothing of that once the twin world gains one:
    /// the next mirror takes the resting contact over.
    /// </summary>
    [Fact]
    public void MirrorRest2D_AfterTheTwinGainsACopyOfTheGround_TakesOverTheContactWithIt()
    {
        using var host = Boot(_ => { });
        var live = SceneManager.CreateScene("Live", ScenePhysicsMode.Physics2D);
        var twin = SceneManager.CreateScene("Twin", ScenePhysicsMode.Physics2D);
        var crate = Place(Box2D("Crate", new Vector2(0f, 0.6f), Vector2.One, dynamic: true), live).GetComponent<RigidBody2D>()!;
        var ground = Place(Box2D("Ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f)), live);
        var copy = CopyInto(crate.SceneObject, twin).GetComponent<RigidBody2D>()!;
        // Only the live world is stepped; the twin is not stepped in this test at all, so any
        // contact the copy ends up with came from a mirror.
        for (int i = 0; i < 300; i++)
        {
            live.Simulate(Step);
        }

        AnchorAndMirror(copy, crate);
        // The crate rests on the ground alone, and the ground has no copy yet, so there is no
        // contact to take over.
        Assert.Null(copy.Body!.ContactList);
        CopyInto(ground, twin);
        AnchorAndMirror(copy, crate);

        var contact = crate.Body!.ContactList!.Contact;
        var twinContact = copy.Body.ContactList?.Contact;
        Assert.NotNull(twinContact);
        Assert.True(twinContact.IsTouching);
        // Touching alone could be true of a contact without any load; the equal impulse shows that
        // what the solver had built up in the original came across too.
        Assert.Equal(contact.Manifold.Points[0].NormalImpulse, twinContact.Manifold.Points[0].NormalImpulse);
    }

    /// <summary>
    /// A crate rests beside a neighbour near enough for the pair to keep a contact without touching. In
    /// one world or the other the neighbour is taken away and put back: that contact ends, and the new
    /// one, first in the crate's list, wakes the crate, which settles again. Mirrored again without being
    /// written (as a resting pair is), the copy lists its contacts in its original's order, the order in
    /// which the solver will meet them: a mirror that took the resting pair as unchanged would not.
    /// </summary>
    [Theory]
    [InlineData("Live")]
    [InlineData("Twin")]
    public void MirrorRest2D_AfterTheNeighbourLeftAndCameBack_ListsTheContactsInTheOriginalsOrder(string where)
    {
        using var host = Boot(_ => { });
        var live = SceneManager.CreateScene("Live", ScenePhysicsMode.Physics2D);
        var twin = SceneManager.CreateScene("Twin", ScenePhysicsMode.Physics2D);
        var crate = Place(Box2D("Crate", new Vector2(0f, 0.5f), Vector2.One, dynamic: true), live).GetComponent<RigidBody2D>()!;
        // Centres 1.06 apart with crates 1 wide leave a gap of 0.06: no touch, yet a contact is
        // kept.
        var neighbour = Place(Box2D("Neighbour", new Vector2(1.06f, 0.5f), Vector2.One, dynamic: true), live).GetComponent<RigidBody2D>()!;
        var ground = Place(Box2D("Ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f)), live);
        var copy = CopyInto(crate.SceneObject, twin).GetComponent<RigidBody2D>()!;
        var neighbourCopy = CopyInto(neighbour.SceneObject, twin).GetComponent<RigidBody2D>()!;
        CopyInto(ground, twin);
        for (int i = 0; i < 300; i++)
        {
            live.Simulate(Step);
        }

        AnchorAndMirror(copy, crate);
        AnchorAndMirror(neighbourCopy, neighbour);
        Assert.True(crate.IsSleeping && copy.IsSleeping);
        // The rest of the test depends on this non-touching contact, so its presence is checked
        // first.
        Assert.Contains("Neighbour", Partners(crate));

        var (scene, mover) = where == "Live" ? (live, neighbour) : (twin, neighbourCopy);
        var home = mover.Position;
        // Far enough away for the pair's contact to end, but still on the ground and at resting
        // height, so the neighbour does not fall while it is gone.
        mover.Position = new Vector2(8f, 0.5f);
        for (int i = 0; i < 5; i++)
        {
            scene.Simulate(Step);
        }

        mover.Position = home;
        mover.Velocity = Vector2.Zero;
        for (int i = 0; i < 300; i++)
        {
            scene.Simulate(Step);
        }

        Assert.True(crate.IsSleeping && copy.IsSleeping, "The crate was meant to be at rest again.");
        // The neighbour's copy is written as well as mirrored, while the crate's copy below gets
        // the mirror alone. Writing the crate's copy would wake it and hide the case meant here, a
        // pair in which both are at rest.
        AnchorAndMirror(neighbourCopy, neighbour);
        copy.MirrorRestAndContacts(crate);

        Assert.Equal(Partners(crate), Partners(copy));
    }

    [Fact]
    public void AddingA2DBody_LeavesTheOtherBodiesAtRest()
    {
        using var host = Boot(_ => { });
        var scene = SceneManager.CreateScene("Own", ScenePhysicsMode.Physics2D);
        var crate = Place(Box2D("Crate", new Vector2(0f, 0.6f), Vector2.One, dynamic: true), scene).GetComponent<RigidBody2D>()!;
        Place(Box2D("Ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f)), scene);
        var ball = Place(Box2D("Ball", new Vector2(8f, 3f), Vector2.One, dynamic: true), scene);
        for (int i = 0; i < 300; i++)
        {
            scene.Simulate(Step);
        }

        // Off and on again takes the body out of the world and adds it anew next to a crate
        // already asleep; the two are 8 apart, so no touch could explain a waking.
        ball.SetActive(false);
        ball.SetActive(true);
        scene.Simulate(Step);

        Assert.True(crate.IsSleeping);
    }

    [Fact]
    public void WritingTheSamePose_OnlyWakesTheBody_AndKeepsWhatItRestsOn()
    {
        using var host = Boot(_ => { });
        var crates = new RigidBody[2];
        var scenes = new Scene[2];
        for (int i = 0; i < 2; i++)
        {
            scenes[i] = World($"World {i}");
            crates[i] = Place(Box("Crate", new Vector3(0f, 0.35f, 0f), new Vector3(0.5f), dynamic: true), scenes[i]).GetComponent<RigidBody>()!;
            Place(Floor(), scenes[i]);
            for (int s = 0; s < 300; s++)
            {
                scenes[i].Simulate(Step);
            }
        }

        // World 0 is the yardstick, a plain wake-up. World 1 assigns pose values equal to those it
        // has, so the setters run without a change; if they dropped the contacts, the crate would
        // settle afresh and leave the yardstick's path.
        crates[0].WakeUp();
        crates[1].Position = crates[1].Position;
        crates[1].Rotation = crates[1].Rotation;
        for (int s = 0; s < 10; s++)
        {
            scenes[0].Simulate(Step);
            scenes[1].Simulate(Step);
            Assert.Equal(crates[0].Position, crates[1].Position);
        }
    }

    /// <summary>
    /// Puts the copy on its original's pose and velocities and then mirrors. The mirror must stay
    /// last, as the writes before it wake the copy.
    /// </summary>
    private static void AnchorAndMirror(RigidBody2D copy, RigidBody2D original)
    {
        copy.Position = original.Position;
        copy.Rotation = original.Rotation;
        copy.Velocity = original.Velocity;
        copy.AngularVelocity = original.AngularVelocity;
        copy.MirrorRestAndContacts(original);
    }

    /// <summary>The names of the objects a body has contacts with, in the order it lists them (copies named as their originals).</summary>
    private static List<string> Partners(RigidBody2D body)
    {
        var names = new List<string>();
        for (var edge = body.Body!.ContactList; edge is not null; edge = edge.Next)
        {
            var contact = edge.Contact;
            // A contact may hold the body on either side, so the partner is whichever fixture does
            // not belong to it.
            var other = ReferenceEquals(contact.FixtureA.Body, body.Body) ? contact.FixtureB : contact.FixtureA;
            var name = ((Collider2D)other.Tag).SceneObject.Name;
            // Cuts at the first space or bracket, which drops whatever suffix a copy's name
            // carries. "Crate 1" would shrink to "Crate" as well, so objects to be told apart need
            // different first words.
            names.Add(name.Split(' ', '(')[0]);
        }

        return names;
    }

    private static Scene World(string name) => SceneManager.CreateScene(name, ScenePhysicsMode.Physics3D);

    /// <summary>
    /// Hands the object back so that calls can be chained. The order of calls decides the indices
    /// in RootObjects that several tests rely on.
    /// </summary>
    private static SceneObject Place(SceneObject obj, Scene scene)
    {
        SceneManager.MoveObjectToScene(obj, scene);
        return obj;
    }

    private static SceneObject CopyInto(SceneObject original, Scene scene)
    {
        var copy = SceneObject.Instantiate(original);
        SceneManager.MoveObjectToScene(copy, scene);
        return copy;
    }
}
