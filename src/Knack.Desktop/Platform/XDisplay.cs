using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Knack.Desktop.Platform;

/// <summary>
/// Tells whether an X display's server takes connections, before the window library tries it and
/// crashes. It only knocks on the server's socket, so no X library is loaded ahead of the window's own.
/// </summary>
internal static unsafe partial class XDisplay
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(2);

    /// <summary>Whether the server of display <paramref name="name"/> ("[host]:N[.S]") takes connections; null when the name is not understood.</summary>
    public static bool? CanReach(string name)
    {
        bool? reached = CanReach(name, out var knock);
        knock?.Dispose();
        return reached;
    }

    /// <summary>
    /// Whether the server of display <paramref name="name"/> takes connections, as <see cref="CanReach(string)"/>,
    /// with the connection that reached it left open in <paramref name="knock"/> (null when none did)
    /// for the caller to close once its window is connected. An X server resets when its last client
    /// leaves, dropping whoever connects meanwhile: a knock closed just before the window connects
    /// would make a server with no other client reset under the window.
    /// </summary>
    public static bool? CanReach(string name, out IDisposable? knock)
    {
        knock = null;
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
            knock = OperatingSystem.IsLinux()
                ? LinuxKnock.Open("\0" + path) ?? LinuxKnock.Open(path)
                : Knock(path);
            return knock is not null;
        }

        var remote = new Socket(SocketType.Stream, ProtocolType.Tcp);
        try
        {
            if (remote.ConnectAsync(host, 6000 + number).Wait(Timeout))
            {
                knock = remote;
                return true;
            }
        }
        catch (Exception e) when (e is SocketException or AggregateException)
        {
        }

        remote.Dispose();
        return false;
    }

    /// <summary>A connection to the server listening on the local socket <paramref name="path"/> (a leading NUL names an abstract one), or null when none listens.</summary>
    private static Socket? Knock(string path)
    {
        var local = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);

        // A local connection is queued at once while the server listens, however busy it is; only a
        // full accept queue makes it wait, and this bounds that wait.
        local.SendTimeout = (int)Timeout.TotalMilliseconds;
        try
        {
            local.Connect(new UnixDomainSocketEndPoint(path));
            return local;
        }
        catch (SocketException)
        {
            local.Dispose();
            return null;
        }
    }

    /// <summary>
    /// A knock on a local socket through the C library: the first socket of a start costs the sockets
    /// layer of .NET several milliseconds to set up, and this runs before the window opens.
    /// </summary>
    private sealed partial class LinuxKnock : IDisposable
    {
        private const int AfUnix = 1;
        private const int SockStream = 1;

        /// <summary>Closed in child processes, which have no business with the display.</summary>
        private const int SockCloseOnExec = 0x80000;
        private const int SolSocket = 1;
        private const int SoSndTimeo = 21;
        private const int PathCapacity = 108;
        private int descriptor;

        private LinuxKnock(int descriptor)
        {
            this.descriptor = descriptor;
        }

        /// <summary>A connection to the server listening on <paramref name="path"/> (a leading NUL names an abstract socket), or null when none listens.</summary>
        public static LinuxKnock? Open(string path)
        {
            byte[] name = System.Text.Encoding.UTF8.GetBytes(path);
            bool abstractName = name.Length > 0 && name[0] == 0;

            // A file's name ends with a NUL; an abstract name is exactly as long as it is.
            int length = name.Length + (abstractName ? 0 : 1);
            if (length > PathCapacity)
            {
                return null;
            }

            int socket = Socket(AfUnix, SockStream | SockCloseOnExec, 0);
            if (socket < 0)
            {
                return null;
            }

            // As for the sockets of .NET above: a full accept queue makes the connection wait, at most this long.
            var timeout = new TimeValue { Seconds = (long)Timeout.TotalSeconds };
            _ = SetSocketOption(socket, SolSocket, SoSndTimeo, &timeout, (uint)sizeof(TimeValue));
            byte* address = stackalloc byte[2 + PathCapacity];
            new Span<byte>(address, 2 + PathCapacity).Clear();
            *(ushort*)address = AfUnix;
            name.CopyTo(new Span<byte>(address + 2, PathCapacity));
            if (Connect(socket, address, (uint)(2 + length)) != 0)
            {
                _ = Close(socket);
                return null;
            }

            return new LinuxKnock(socket);
        }

        public void Dispose()
        {
            if (descriptor >= 0)
            {
                _ = Close(descriptor);
                descriptor = -1;
            }
        }

        [LibraryImport("libc", EntryPoint = "socket")]
        private static partial int Socket(int domain, int type, int protocol);

        [LibraryImport("libc", EntryPoint = "setsockopt")]
        private static partial int SetSocketOption(int socket, int level, int option, void* value, uint length);

        [LibraryImport("libc", EntryPoint = "connect")]
        private static partial int Connect(int socket, byte* address, uint length);

        [LibraryImport("libc", EntryPoint = "close")]
        private static partial int Close(int descriptor);

        [StructLayout(LayoutKind.Sequential)]
        private struct TimeValue
        {
            public long Seconds;
            public long Microseconds;
        }
    }
}
