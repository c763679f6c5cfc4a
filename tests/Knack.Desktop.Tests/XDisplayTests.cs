using System.Globalization;
using Knack.Desktop.Platform;

namespace Knack.Desktop.Tests;

public sealed class XDisplayTests
{
    /// <summary>
    /// A server whose socket file is gone still takes clients on its abstract socket, where the X
    /// client library knocks first: such a display is reachable, and is not once the server stops.
    /// </summary>
    [LinuxTheory]
    [InlineData("")]
    [InlineData("unix")]
    public void ServerListeningOnlyOnItsAbstractSocket_IsReachable(string host)
    {
        string name;
        using (var server = RefusingDisplay.Start())
        {
            name = string.Create(CultureInfo.InvariantCulture, $"{host}:{server.Number}.0");
            Assert.True(XDisplay.CanReach(name), $"{name} listens on its abstract socket");
        }

        Assert.False(XDisplay.CanReach(name), $"{name} no longer listens");
    }

    /// <summary>
    /// A server resets when its last client leaves, and drops whoever connects meanwhile: the knock
    /// is a client, so closed before the window connects it would reset a server that has no other
    /// client under the window. Held, it keeps the server as it is until it is closed.
    /// </summary>
    [XvfbFact]
    public void HeldKnock_KeepsALoneServerFromResettingUntilItIsClosed()
    {
        // -terminate ends the server where it would otherwise reset, which a test can see.
        using var server = VirtualDisplay.Start("-terminate");

        Assert.True(XDisplay.CanReach(server.Name, out var knock), $"{server.Name} takes clients");
        Assert.False(server.ServerEnded(TimeSpan.FromMilliseconds(500)), "the server reset while the knock was held");

        knock!.Dispose();
        Assert.True(server.ServerEnded(TimeSpan.FromSeconds(10)), "the knock's leaving did not reset the server: it was no client, and holding it is pointless");
    }
}
