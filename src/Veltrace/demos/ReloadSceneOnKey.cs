using Knack.Engine.Core;

namespace Veltrace.Demos;

/// <summary>Starts the scene over when <see cref="Key"/> goes down: loads a fresh copy of the scene this object is in.</summary>
public sealed class ReloadSceneOnKey : Behaviour
{
    // A scene field a designer may store with a scene; only copies write it, through reflection.
#pragma warning disable IDE0044
    [SceneField]
    private int key = KeyCode.R;
#pragma warning restore IDE0044

    /// <summary>The key code that reloads the scene; R (114) by default.</summary>
    public int Key => key;

    /// <summary>
    /// Loads the scene this object is in afresh, at the end of the frame, when <see cref="Key"/> went down in
    /// it.
    /// </summary>
    protected override void OnUpdate()
    {
        if (Input.KeyPressed(key))
        {
            SceneManager.LoadScene(SceneObject.Scene!.BuildIndex);
        }
    }
}
