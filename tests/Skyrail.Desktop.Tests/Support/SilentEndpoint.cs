/*
 * Lets a client under test meet a server that accepts but sends no reply. The constructor binds a
 * port, publishes the address and starts the accept loop, which keeps each connection in a shared
 * list; disposal stops the listener, which ends the loop, then closes the connections.
 */
using System.Net;
using System.Net.Sockets;

namespace Skyrail.Desktop.Tests.Support;

/// <summary>An analytics endpoint on 127.0.0.1 that takes every connection and never answers.</summary>
internal sealed class SilentEndpoint : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Locked on itself wherever it is touched, because the accept loop adds to it while Dispose
    /// may walk it.
    /// </summary>
    private readonly List<TcpClient> held = new();

    public SilentEndpoint()
    {
        listener.Start();
        Url = UrlFor(((IPEndPoint)listener.LocalEndpoint).Port);
        _ = AcceptAsync();
    }

    public string Url { get; }

    /// <summary>An address on a loopback port where nothing listens.</summary>
    public static string ClosedUrl()
    {
        // Port 0 makes the system choose a free port; once the probe stops, that port has no
        // listener.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return UrlFor(port);
    }

    public void Dispose()
    {
        listener.Stop();
        lock (held)
        {
            held.ForEach(c => c.Dispose());
        }
    }

    private static string UrlFor(int port) => $"http://127.0.0.1:{port}/events";

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var connection = await listener.AcceptTcpClientAsync();
                lock (held)
                {
                    held.Add(connection);
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Stopped.
        }
    }
}
