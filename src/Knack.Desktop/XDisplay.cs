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

        if (host is "" or "unix")
        {
            // The X client library knocks where this does, in the same order: on Linux the server's
            // abstract socket first, then its socket file. The file alone does not settle it: where
            // servers come and go in a shared /tmp, a running server's file can be gone while the
            // server still takes clients on its abstract socket.
            string path = string.Create(CultureInfo.InvariantCulture, $"/tmp/.X11-unix/X{number}");
            return (OperatingSystem.IsLinux() && Knock("\0" + path)) || Knock(path);
        }

        try
        {
            using var remote = new Socket(SocketType.Stream, ProtocolType.Tcp);
            return remote.ConnectAsync(host, 6000 + number).Wait(Timeout);
        }
        catch (Exception e) when (e is SocketException or AggregateException)
        {
            return false;
        }
    }

    /// <summary>Whether a server listens on the local socket <paramref name="path"/> (a leading NUL names an abstract one).</summary>
    private static bool Knock(string path)
    {
        using var local = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);

        // A local connection is queued at once while the server listens, however busy it is; only a
        // full accept queue makes it wait, and this bounds that wait.
        local.SendTimeout = (int)Timeout.TotalMilliseconds;
        try
        {
            local.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
