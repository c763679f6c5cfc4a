using Knack.Engine.Core;

namespace Knack.Shell;

/// <summary>
/// The small round restart button of a level or demonstration, and in the levels the R key: both load
/// the scene afresh, as a miss's reload does. In a level they are offered only between its opening
/// views and the moment its outcome is decided; the button is hidden outside that time.
/// </summary>
public sealed class RestartControl : Behaviour
{
    /// <summary>The round button.</summary>
    internal SceneObject button = null!;

    /// <summary>R restarts too (the levels; the demonstrations have a reload key of their own).</summary>
    internal bool takesKey;

    private ILevelStage? stage;

    /// <summary>Whether a restart is offered now.</summary>
    public bool Offered => stage is null || (!stage.InOpening && !stage.OutcomeDecided);

    /// <summary>Loads the scene afresh. Bound to the button's click.</summary>
    public void Restart() => LevelFlow.RestartScene();

    protected override void OnStart()
    {
        stage = FindStage(SceneObject.Scene!);
        Show();
    }

    protected override void OnUpdate()
    {
        if (takesKey && Input.KeyPressed(KeyCode.R) && Offered)
        {
            Restart();
        }
    }

    protected override void OnLateUpdate() => Show();

    private void Show()
    {
        bool offered = Offered;
        if (button.ActiveSelf != offered)
        {
            button.SetActive(offered);
        }
    }

    /// <summary>The scene's level controller, read for its stage; null in a scene without one.</summary>
    private static ILevelStage? FindStage(Scene scene)
    {
        var found = new List<Behaviour>();
        foreach (var root in scene.RootObjects)
        {
            root.GetComponentsInChildren(found, includeInactive: true);
            foreach (var behaviour in found)
            {
                if (behaviour is ILevelStage stage)
                {
                    return stage;
                }
            }
        }

        return null;
    }
}
