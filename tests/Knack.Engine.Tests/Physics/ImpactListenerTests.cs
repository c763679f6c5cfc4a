/*
 * Drops a crate onto a floor and checks that impact listeners on both objects hear of it once,
 * each naming the other object and giving the speed found in the crate's recorded collision. The
 * objects are built in the boot callback, so the log is attached and the steps run only after it.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using static Knack.Engine.Tests.Physics.PhysicsFixture;

namespace Knack.Engine.Tests.Physics;

public class ImpactListenerTests
{
    [Fact]
    public void BoxLandsOnFloor_ImpactTellsTheSpeedTheCollisionDescribes_OnBothObjects()
    {
        CallbackRecorder crateRecorder = null!;
        Impacts onFloor = null!, onCrate = null!;
        var host = Boot(_ =>
        {
            var floor = Floor();
            onFloor = floor.AddComponent<Impacts>();
            var crate = Box("Crate", new Vector3(0f, 1.5f, 0f), Vector3.One, dynamic: true);
            crateRecorder = crate.AddComponent<CallbackRecorder>();
            onCrate = crate.AddComponent<Impacts>();
        });
        crateRecorder.Log = [];

        Steps(host, 100);

        // Assert.Single fails on an empty list and on a second entry alike, so a crate that
        // reported again while resting would fail here.
        var (other, speed) = Assert.Single(onCrate.Heard);
        Assert.Equal("Floor", other);
        Assert.Equal(crateRecorder.Collisions.Single().RelativeVelocity.Length(), speed);
        Assert.True(speed > 1f, $"the crate fell 1 m, yet met the floor at {speed} m/s");
        Assert.Equal(("Crate", speed), Assert.Single(onFloor.Heard));
    }

    private sealed class Impacts : Behaviour, IImpactListener
    {
        public List<(string Other, float Speed)> Heard { get; } = [];

        public void OnImpact(Collider other, float relativeSpeed) => Heard.Add((other.Name, relativeSpeed));
    }
}
