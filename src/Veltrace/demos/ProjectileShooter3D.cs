using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Rendering;

namespace Veltrace.Demos;

/// <summary>
/// A launcher in 3D. Every frame it turns its forward axis toward what the pointer shows (a ray cast
/// into the live world, at most 240 degrees per second); while the primary pointer button is held it
/// predicts, <see cref="PredictionProperty.Rate"/> times a second, the path of a projectile fired now
/// and draws it into its line; on release it fires a real copy of the template from its own pose.
/// The prediction and the real shot start alike because both are set up by the same launch.
/// </summary>
public sealed class ProjectileShooter3D : Behaviour
{
    /// <summary>The key code under which the engine reports the primary pointer button.</summary>
    public const int Key = ShotCycle.Key;

    /// <summary>How fast the shooter turns toward the pointer, degrees per second.</summary>
    public const float TurnSpeed = 240f;

    [SceneField]
    private SceneObject? prefab;

    [SceneField]
    private ForceData force = new(new Vector3(0f, 3f, 50f), ForceMode.VelocityChange);

    [SceneField]
    private PredictionProperty prediction = new();

    private readonly ShotCycle cycle;

    /// <summary>
    /// A shooter with the default launch (a velocity change of (0, 3, 50) m/s in its local axes) and prediction
    /// settings.
    /// </summary>
    public ProjectileShooter3D() => cycle = new ShotCycle(this, () => prefab, () => prediction, Launch, Copy);

    /// <summary>The template a shot copies; the shooter checks it before its first frame.</summary>
    public SceneObject? Prefab
    {
        get => prefab;
        set => prefab = value;
    }

    /// <summary>The launch given to every shot and to every predicted one.</summary>
    public ForceData Force
    {
        get => force;
        set => force = value;
    }

    /// <summary>The prediction settings: the line drawn into and how often a path is predicted.</summary>
    public PredictionProperty Prediction
    {
        get => prediction;
        set => prediction = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Checks the template, makes the container of fired projectiles and starts the prediction sequence.
    /// </summary>
    /// <exception cref="InvalidOperationException">The template is missing, has no 3D rigid body on its root,
    /// or has 2D colliders only; the shooter disables itself.</exception>
    protected override void OnStart()
    {
        CheckTemplate();
        cycle.Start();
    }

    /// <summary>
    /// Turns toward the pointer; opens a template record on a press, ends it on the release, and fires on the
    /// release.
    /// </summary>
    protected override void OnUpdate()
    {
        LookAtMouse();
        cycle.Update();
    }

    /// <summary>
    /// Launches <paramref name="projectile"/>, a copy of the template's root object, from this shooter's
    /// pose: the real shot and every pass's set-up. The body is the copy's own, not that of whatever the
    /// copy is parented under (a fired ball hangs under the container).
    /// </summary>
    private void Launch(SceneObject projectile)
    {
        var body = projectile.GetComponent<RigidBody>()!;
        body.AddForce(Transform.TransformVector(force.Vector), force.Mode);
        body.Transform.Position = Transform.Position;
        body.Transform.Rotation = Transform.Rotation;
    }

    /// <summary>A live copy of the template at the template's own world pose.</summary>
    private static SceneObject Copy(SceneObject template) =>
        SceneObject.Instantiate(template, template.Transform.Position, template.Transform.Rotation);

    private void LookAtMouse()
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            return;
        }

        var ray = camera.ScreenPointToRay(Input.PointerPosition);
        if (!PhysicsQueries.Raycast(ray, out var hit))
        {
            return;
        }

        var target = Rotations.LookRotation(hit.Point - Transform.Position, Vector3.UnitY);
        Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, target, TurnSpeed * Time.DeltaTime);
    }

    /// <summary>Refuses, before anything is made, a template this shooter could not launch.</summary>
    private void CheckTemplate() => cycle.CheckTemplate(
        template => template.GetComponent<RigidBody>() is not null,
        "its root object has no 3D rigid body",
        PredictionPhysicsMode.Physics3D,
        "it has 2D colliders only, so it would be predicted in the 2D prediction scene");

    /// <summary>The launch force: a vector in the shooter's local axes and how it is applied.</summary>
    [SceneData]
    public readonly struct ForceData
    {
        private readonly Vector3 vector;
        private readonly ForceMode mode;

        /// <summary>A launch of <paramref name="vector"/> applied with <paramref name="mode"/>.</summary>
        /// <param name="vector">The force in the shooter's local axes, in the unit of <paramref name="mode"/>
        /// (newtons, newton-seconds, metres per second, or metres per second squared).</param>
        /// <param name="mode">How it is applied.</param>
        public ForceData(Vector3 vector, ForceMode mode)
        {
            this.vector = vector;
            this.mode = mode;
        }

        /// <summary>The force in the shooter's local axes.</summary>
        public Vector3 Vector => vector;

        /// <summary>How <see cref="Vector"/> is applied.</summary>
        public ForceMode Mode => mode;
    }

    /// <summary>Prediction settings and the line that shows the predicted path of the projectile.</summary>
    [SceneData]
    public sealed class PredictionProperty : IShotPrediction
    {
        private readonly int iterations = 40;
        private readonly int rate = 30;
        private readonly LineRenderer line = null!;

        /// <summary>Settings of 40 steps a pass and 30 passes a second, with no line; a scene sets the line.</summary>
        public PredictionProperty()
        {
        }

        /// <param name="line">The line that shows the predicted path.</param>
        /// <param name="iterations">Physics steps per prediction pass.</param>
        /// <param name="rate">Prediction passes per second of game time while the button is held.</param>
        public PredictionProperty(LineRenderer line, int iterations = 40, int rate = 30)
        {
            this.line = line;
            this.iterations = iterations;
            this.rate = rate;
        }

        /// <summary>Physics steps per prediction pass; 40 (0.8 s ahead) by default.</summary>
        public int Iterations => iterations;

        /// <summary>
        /// Prediction passes per second of game time while the button is held; 30 by default, 0 predicts no
        /// more.
        /// </summary>
        public int Rate => rate;

        /// <summary>The line that shows the predicted path.</summary>
        public LineRenderer Line => line;
    }
}
