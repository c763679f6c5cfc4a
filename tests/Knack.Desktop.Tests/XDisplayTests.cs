using System.Globalization;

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
}
