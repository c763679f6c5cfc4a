// Predicts where a thrown ball lands, then throws it for real and compares the two landing points.
// It uses only the Knack.Engine and Veltrace packages: a headless host runs the scene without a
// window, one frame of 0.02 s (one physics step) at a time.
using System.Globalization;
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Physics;
using Veltrace;

const int Steps = 40;
const float StepSeconds = 0.02f;
const float BallRadius = 0.15f;

// The landing points may differ by less than this, in metres (0.1 mm).
const float Tolerance = 1e-4f;

var start = new Vector3(-2f, 1f, 0f);
var throwVelocity = new Vector3(5f, 2.5f, 0f);

// The scene: a floor whose top is at height 0 and two crates, all prediction objects, so that each
// gets a clone in the hidden 3D prediction scene.
var buildList = new BuildList().Add("Yard", _ =>
{
    PredictionBox("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), dynamic: false);
    PredictionBox("Crate", new Vector3(3f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f), dynamic: true);
    PredictionBox("Crate", new Vector3(3f, 0.75f, 0f), new Vector3(0.5f, 0.5f, 0.5f), dynamic: true);
});

using var host = new HeadlessHost(buildList).Boot();

// The ball is a template: made outside any scene, it is never simulated itself; the real throw and
// every prediction pass start from copies of it.
var ball = SceneObject.CreateTemplate("Ball");
ball.Transform.Position = start;
ball.AddComponent<SphereCollider>().Radius = BallRadius;
ball.AddComponent<RigidBody>();

// Let the crates settle on the floor before anything is predicted.
host.Frames(50, StepSeconds);

// A template record: its hidden instance is reset and handed to this action at the start of every
// pass, and the returned timeline then holds one pose per step.
var predictedPath = PredictionSystem.Record.Prefabs.Add(ball, instance => Throw(instance));
PredictionSystem.Simulate(Steps);
var predicted = Landing(predictedPath.Select(c => c.Position).ToList());
PredictionSystem.Record.Prefabs.Remove(predictedPath);
Console.WriteLine($"Predicted landing: {Show(predicted)}");

// The same throw for real, in the live scene.
var thrown = SceneObject.Instantiate(ball);
Throw(thrown);
var realPath = new List<Vector3>();
for (int i = 0; i < Steps; i++)
{
    host.Frame(StepSeconds);
    realPath.Add(thrown.Transform.Position);
}

var real = Landing(realPath);
Console.WriteLine($"Real landing:      {Show(real)}");
if (predicted is not { } p || real is not { } r)
{
    Console.Error.WriteLine($"The ball did not land within {Steps} steps.");
    return 1;
}

float distance = Vector3.Distance(p, r);
Console.WriteLine($"Difference:        {(distance * 1000f).ToString("0.####", CultureInfo.InvariantCulture)} mm");
if (distance >= Tolerance)
{
    Console.Error.WriteLine("The prediction missed the real landing point by 0.1 mm or more.");
    return 1;
}

return 0;

void Throw(SceneObject projectile) => projectile.GetComponent<RigidBody>()!.Velocity = throwVelocity;

// Where the ball first comes down on the floor: the first pose whose lowest point is within 1 cm
// of the floor's top, or null when it never gets there.
static Vector3? Landing(List<Vector3> path)
{
    foreach (var position in path)
    {
        if (position.Y - BallRadius <= 0.01f)
        {
            return position;
        }
    }

    return null;
}

static string Show(Vector3? point) => point is { } p
    ? string.Create(CultureInfo.InvariantCulture, $"x {p.X:0.0000} m, y {p.Y:0.0000} m, z {p.Z:0.0000} m")
    : "none";

static void PredictionBox(string name, Vector3 position, Vector3 size, bool dynamic)
{
    var box = new SceneObject(name);
    box.Transform.Position = position;
    box.AddComponent<BoxCollider>().Size = size;
    if (dynamic)
    {
        box.AddComponent<RigidBody>();
    }

    box.AddComponent<PredictionObject>();
}
