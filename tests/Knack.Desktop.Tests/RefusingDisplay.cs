using System.Globalization;
using System.Net.Sockets;

namespace Knack.Desktop.Tests;

/// <summary>
/// A display whose server takes every connection and closes it at once, as a server does to a client
/// it refuses. It listens only on the display's abstract socket: it leaves no socket file behind.
/// </summary>
internal sealed class RefusingDisplay : IDisposable
{
    private readonly Socket listener;
    private readonly Thread acceptor;

    private RefusingDisplay(int number, Socket listener)
    {
        Number = number;
        this.listener = listener;
        acceptor = new Thread(Refuse) { IsBackground = true, Name = "Refusing display" };
        acceptor.Start();
    }

    public int Number { get; }

    /// <summary>Listens on a display number that has neither a server nor a socket file.</summary>
    public static RefusingDisplay Start()
    {
        for (int number = 7300; number < 7400; number++)
        {
            string path = string.Create(CultureInfo.InvariantCulture, $"/tmp/.X11-unix/X{number}");
            if (File.Exists(path))
            {
                continue;
            }

            var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                listener.Bind(new UnixDomainSocketEndPoint("\0" + path));
                listener.Listen();
                return new RefusingDisplay(number, listener);
            }
            catch (SocketException)
            {
                listener.Dispose();
            }
        }

        throw new InvalidOperationException("No free display number between 7300 and 7400.");
    }

    public void Dispose()
    {
        listener.Dispose();
        acceptor.Join(TimeSpan.FromSeconds(5));
    }

    private void Refuse()
    {
        try
        {
            while (true)
            {
                listener.Accept().Dispose();
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // The display was stopped.
        }
    }
}
