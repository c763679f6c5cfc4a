using Knack.Engine.Core;

namespace Knack.Engine.Tests.Core;

/// <summary>Counts the boots of this thread, through a start-up hook.</summary>
internal static class StartupProbe
{
    [ThreadStatic]
    private static int calls;

    public static int Calls
    {
        get => calls;
        set => calls = value;
    }

    [StartupHook]
    private static void OnBoot() => calls++;
}
