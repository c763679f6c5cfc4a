using System.Globalization;
using System.Net.Sockets;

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
        var (number, server) = ListenOnAbstractSocketOnly();
        string name = string.Create(CultureInfo.InvariantCulture, $"{host}:{number}.0");
        using (server)
        {
            Assert.True(XDisplay.CanReach(name), $"{name} listens on its abstract socket");
        }

        Assert.False(XDisplay.CanReach(name), $"{name} no longer listens");
    }

    /// <summary>A listener on the abstract socket of a display number that has neither a server nor a socket file.</summary>
    private static (int Number, Socket Server) ListenOnAbstractSocketOnly()
    {
        for (int number = 7300; number < 7400; number++)
        {
            string path = string.Create(CultureInfo.InvariantCulture, $"/tmp/.X11-unix/X{number}");
            if (File.Exists(path))
            {
                continue;
            }

            var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                server.Bind(new UnixDomainSocketEndPoint("\0" + path));
                server.Listen();
                return (number, server);
            }
            catch (SocketException)
            {
                server.Dispose();
            }
        }

        throw new InvalidOperationException("No free display number between 7300 and 7400.");
    }
}
