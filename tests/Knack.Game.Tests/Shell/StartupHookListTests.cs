using System.Reflection;
using Knack.Engine.Core;
using Knack.Shell;
using Veltrace;

namespace Knack.Game.Tests.Shell;

/// <summary>
/// Boot runs the start-up hooks of the types each assembly lists, without reflecting over every type:
/// a hook in a type its assembly leaves out would never run.
/// </summary>
public sealed class StartupHookListTests
{
    [Fact]
    public void EveryTypeThatHoldsAStartupHook_IsListedByItsAssembly()
    {
        foreach (var assembly in new[] { typeof(EngineRuntime).Assembly, typeof(PredictionSystem).Assembly, typeof(GameScenes).Assembly })
        {
            var listed = assembly.GetCustomAttributes<StartupHookTypesAttribute>().SelectMany(a => a.Types).ToHashSet();
            var holders = assembly.GetTypes()
                .Where(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Any(m => m.IsDefined(typeof(StartupHookAttribute), inherit: false)));

            Assert.All(holders, t => Assert.True(listed.Contains(t), $"{t.FullName} holds a start-up hook that {assembly.GetName().Name} does not list"));
        }

        // The subsystem's hook is the one the game relies on.
        Assert.Contains(typeof(PredictionSystem), typeof(PredictionSystem).Assembly.GetCustomAttribute<StartupHookTypesAttribute>()!.Types);
    }
}
