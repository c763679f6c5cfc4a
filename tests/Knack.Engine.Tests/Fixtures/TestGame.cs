using Knack.Engine.Core;
using Knack.Engine.Hosting;

namespace Knack.Engine.Tests.Fixtures;

/// <summary>Boots a headless host on scenes described by the test itself.</summary>
public static class TestGame
{
    /// <summary>A host booted into the first of the given scenes (named "A", "B", ... in the build list).</summary>
    public static HeadlessHost Boot(params Action<Scene>[] scenes)
    {
        var list = new BuildList();
        for (int i = 0; i < scenes.Length; i++)
        {
            list.Add(((char)('A' + i)).ToString(), scenes[i]);
        }

        return new HeadlessHost(list).Boot();
    }

    /// <summary>A scene with nothing in it.</summary>
    public static void Empty(Scene scene)
    {
    }
}
