using Knack.Engine.Animation;
using Knack.Engine.Audio;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Physics2D;
using Knack.Engine.Rendering;
using Knack.Engine.Ui;

namespace Knack.Engine.Hosting;

/// <summary>
/// The engine's modules as the hosts run them: physics (3D, then 2D), rendering, UI, tweens, animators
/// and sound, in the order they are called.
/// </summary>
public static class DefaultModules
{
    /// <summary>A new instance of each module, for one runtime.</summary>
    public static IEnumerable<EngineModule> Create() =>
    [
        new PhysicsModule(),
        new PhysicsModule2D(),
        new RenderingModule(),
        new UiModule(),
        new TweenModule(),
        new AnimatorModule(),
        new AudioModule(),
    ];
}
