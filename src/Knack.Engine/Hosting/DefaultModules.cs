using Knack.Engine.Animation;
using Knack.Engine.Audio;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Rendering;
using Knack.Engine.Ui;

namespace Knack.Engine.Hosting;

/// <summary>The modules every runtime gets unless its host passes its own list.</summary>
internal static class DefaultModules
{
    public static IEnumerable<EngineModule> Create() =>
    [
        new PhysicsModule(),
        new RenderingModule(),
        new UiModule(),
        new TweenModule(),
        new AnimatorModule(),
        new AudioModule(),
    ];
}
