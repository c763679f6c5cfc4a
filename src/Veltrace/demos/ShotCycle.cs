using System.Collections;
using Knack.Engine.Audio;
using Knack.Engine.Core;

namespace Veltrace.Demos;

/// <summary>
/// What the two projectile shooters do alike, whatever their dimension: the template record from a
/// press to its release, the timed prediction passes while the button is held, and the shot on the
/// release. The shooter keeps its scene-set fields, its aim and its launch; this reads them through
/// the delegates it is given, at the moment it needs them.
/// </summary>
internal sealed class ShotCycle
{
    /// <summary>The key code under which the engine reports the primary pointer button.</summary>
    internal const int Key = 323;

    private readonly Behaviour shooter;
    private readonly Func<SceneObject?> prefab;
    private readonly Func<IShotPrediction> prediction;
    private readonly Action<SceneObject> launch;
    private readonly Func<SceneObject, SceneObject> copy;

    private PredictionTimeline? timeline;

    /// <summary>The shot's sound: the clip of an audio source on the shooter's object, if it has one.</summary>
    private AudioSource? shotSound;
    private Transform instanceContainer = null!;

    // Whether a template record is open: from a press this shooter saw to its release.
    private bool recording;

    // The wait between passes, made again only when the rate changes.
    private Wait? wait;
    private int waitRate;

    /// <param name="shooter">The shooter this cycle runs for.</param>
    /// <param name="prefab">The shooter's projectile template.</param>
    /// <param name="prediction">The shooter's prediction settings.</param>
    /// <param name="launch">The shooter's launch: the real shot's and every pass's set-up.</param>
    /// <param name="copy">Makes the live copy of the template that a shot fires.</param>
    public ShotCycle(
        Behaviour shooter,
        Func<SceneObject?> prefab,
        Func<IShotPrediction> prediction,
        Action<SceneObject> launch,
        Func<SceneObject, SceneObject> copy)
    {
        this.shooter = shooter;
        this.prefab = prefab;
        this.prediction = prediction;
        this.launch = launch;
        this.copy = copy;
    }

    /// <summary>
    /// Refuses, before anything is made, a template the shooter could not launch: one that is missing,
    /// lacks the shooter's rigid body on its root, or would be predicted in the other prediction scene.
    /// The shooter disables itself and the refusal is thrown.
    /// </summary>
    /// <param name="hasBody">Whether the template's root carries the shooter's rigid body.</param>
    /// <param name="noBody">What is wrong when it does not.</param>
    /// <param name="mode">The prediction scene the template's record must be made in.</param>
    /// <param name="wrongMode">What is wrong when it would be made in the other one.</param>
    public void CheckTemplate(Func<SceneObject, bool> hasBody, string noBody, PredictionPhysicsMode mode, string wrongMode)
    {
        var template = prefab();
        string? fault = template is null ? "has no projectile template"
            : !hasBody(template) ? $"cannot launch '{template.Name}': {noBody}"
            : PredictionSystem.CheckPhysicsMode(template) != mode ? $"cannot launch '{template.Name}': {wrongMode}"
            : null;
        if (fault is not null)
        {
            shooter.Enabled = false;
            throw new InvalidOperationException($"{shooter.GetType().Name} on '{shooter.Name}' {fault}.");
        }
    }

    /// <summary>Finds the shot's sound, makes the container of fired projectiles and starts the passes.</summary>
    public void Start()
    {
        shotSound = shooter.GetComponent<AudioSource>();
        instanceContainer = new SceneObject("Projectiles Container").Transform;
        shooter.StartSequence(Procedure());
    }

    /// <summary>Opens a template record on a press, ends it on the release, and fires on the release.</summary>
    public void Update()
    {
        if (Input.KeyPressed(Key))
        {
            // A release of the previous hold that came in this same frame ends its record first.
            if (recording)
            {
                PredictionSystem.Record.Prefabs.Remove(timeline!);
            }

            timeline = PredictionSystem.Record.Prefabs.Add(prefab()!, launch);
            recording = true;
        }

        // A frame that carries a release and a press with the button still down released the
        // previous hold (handled above), not the press just seen.
        bool releasedThisHold = Input.KeyReleased(Key) && !(Input.KeyPressed(Key) && Input.KeyHeld(Key));
        if (releasedThisHold && recording)
        {
            PredictionSystem.Record.Prefabs.Remove(timeline!);
            recording = false;
        }

        Shoot();
    }

    private IEnumerator Procedure()
    {
        while (true)
        {
            yield return WaitForNextPass();
            Predict();
        }
    }

    private Wait WaitForNextPass()
    {
        int rate = prediction().Rate;
        if (wait is null || rate != waitRate)
        {
            // A rate of 0 gives an endless wait.
            wait = Wait.Seconds(1f / rate);
            waitRate = rate;
        }

        return wait;
    }

    private void Predict()
    {
        if (!Input.KeyHeld(Key))
        {
            return;
        }

        var settings = prediction();
        PredictionSystem.Simulate(settings.Iterations);
        TrajectoryPredictionDrawer.ShowAll();
        PredictedPath.Draw(settings.Line, recording ? timeline : null);
    }

    private void Shoot()
    {
        if (!Input.KeyReleased(Key))
        {
            return;
        }

        prediction().Line.PositionCount = 0;
        var shot = copy(prefab()!);
        shot.Transform.SetParent(instanceContainer, keepWorldPose: true);
        launch(shot);
        if (shotSound?.Clip is { } clip)
        {
            shotSound.PlayOneShot(clip);
        }

        TrajectoryPredictionDrawer.HideAll();
    }
}
