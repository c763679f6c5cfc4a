using Knack.Engine.Audio;
using Knack.Engine.Core;

namespace Knack.Shell;

/// <summary>A soft tap under the finger at every press in a level, whatever the press then does.</summary>
public sealed class TapSound : Behaviour
{
    protected override void OnUpdate()
    {
        if (Input.PointerPressed)
        {
            AudioSource.PlayClip(Sounds.Tap, SceneObject);
        }
    }
}
