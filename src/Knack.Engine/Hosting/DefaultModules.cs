using Knack.Engine.Core;
using Knack.Engine.Physics;

namespace Knack.Engine.Hosting;

/// <summary>The modules every runtime gets unless its host passes its own list.</summary>
internal static class DefaultModules
{
    public static IEnumerable<EngineModule> Create() => [new PhysicsModule()];
}
