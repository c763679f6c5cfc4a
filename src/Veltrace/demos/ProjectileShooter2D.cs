using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Physics2D;
using Knack.Engine.Rendering;

namespace Veltrace.Demos;

/// <summary>
/// A launcher in the x-y plane. Every frame it turns its right axis at once toward the pointer; while the primary pointer button is held it
/// predicts, <see cref="PredictionProperty.Rate"/> times a second, the path of a projectile fired now
/// and draws it into its line; on release it fires a real copy of the template from its own pose.
/// The prediction and the real shot start alike because both are set up by the same launch.
/// </summary>
public sealed class ProjectileShooter2D : Behaviour
{
    /// <summary>The key code under which the engine reports the primary pointer button.</summary>
    public const int Key = ShotCycle.Key;

    /// <summary>How far in front of the main camera the pointer's world point is taken, metres.</summary>
    public const float PointerDepth = 10f;

    [SceneField]
    private SceneObject? prefab;

    [SceneField]
    private ForceData force = new(new Vector2(50f, 3f), ForceMode2D.Impulse);

    [SceneField]
    private PredictionProperty prediction = new();

    private readonly ShotCycle cycle;

    /// <summary>
    /// A shooter with the default launch (an impulse of (50, 3) in its local axes) and prediction settings.
    /// </summary>
    public ProjectileShooter2D() => cycle = new ShotCycle(this, () => prefab, () => prediction, Launch, SceneObject.Instantiate);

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
    /// <exception cref="InvalidOperationException">The template is missing, has no 2D rigid body on its root,
    /// or has no 2D collider or a 3D one; the shooter disables itself.</exception>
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
        var body = projectile.GetComponent<RigidBody2D>()!;
        var world = Transform.TransformVector(new Vector3(force.Vector, 0f));
        body.AddForce(new Vector2(world.X, world.Y), force.Mode);
        body.Transform.Position = Transform.Position;
        body.Transform.Rotation = Transform.Rotation;
    }

    private void LookAtMouse()
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            return;
        }

        var screen = Input.PointerPosition;
        var point = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, PointerDepth));
        var position = Transform.Position;
        float angle = MathF.Atan2(point.Y - position.Y, point.X - position.X);
        Transform.Rotation = Rotations.AngleAxis(angle * 57.29578f, Vector3.UnitZ);
    }

    /// <summary>Refuses, before anything is made, a template this shooter could not launch.</summary>
    private void CheckTemplate() => cycle.CheckTemplate(
        template => template.GetComponent<RigidBody2D>() is not null,
        "its root object has no 2D rigid body",
        PredictionPhysicsMode.Physics2D,
        "it needs a 2D collider and no 3D collider, or it would be predicted in the 3D prediction scene");

    /// <summary>The launch force: a vector in the shooter's local x and y and how it is applied.</summary>
    [SceneData]
    public readonly struct ForceData
    {
        private readonly Vector2 vector;
        private readonly ForceMode2D mode;

        /// <summary>A launch of <paramref name="vector"/> applied with <paramref name="mode"/>.</summary>
        /// <param name="vector">The force or impulse in the shooter's local x and y: newtons for a force,
        /// newton-seconds for an impulse.</param>
        /// <param name="mode">How it is applied.</param>
        public ForceData(Vector2 vector, ForceMode2D mode)
        {
            this.vector = vector;
            this.mode = mode;
        }

        /// <summary>The force or impulse in the shooter's local x and y.</summary>
        public Vector2 Vector => vector;

        /// <summary>How <see cref="Vector"/> is applied.</summary>
        public ForceMode2D Mode => mode;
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
