using System.Globalization;
using System.Net.Sockets;

namespace Knack.Desktop;

/// <summary>
/// Tells whether an X display's server takes connections, before the window library tries it and
/// crashes. It only knocks on the server's socket, so no X library is loaded ahead of the window's own.
/// </summary>
internal static class XDisplay
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(2);

    /// <summary>Whether the server of display <paramref name="name"/> ("[host]:N[.S]") takes connections; null when the name is not understood.</summary>
    public static bool? CanReach(string name)
    {
        int colon = name.LastIndexOf(':');
        if (colon < 0)
        {
            return null;
        }

        string host = name[..colon];
        string rest = name[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out int number))
        {
            return null;
        }

        try
        {
            if (host is "" or "unix")
            {
                using var local = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                local.Connect(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{number}"));
                return true;
            }

            using var remote = new Socket(SocketType.Stream, ProtocolType.Tcp);
            return remote.ConnectAsync(host, 6000 + number).Wait(Timeout);
        }
        catch (Exception e) when (e is SocketException or AggregateException)
        {
            return false;
        }
    }
}
