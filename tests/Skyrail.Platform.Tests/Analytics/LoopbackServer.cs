/*
 * Listens on a loopback port, keeps each complete request it reads and answers with a status that
 * can be changed while it runs. The constructor starts the accept loop, which hands each
 * connection to its own ServeAsync, so a held or unanswered request does not block later ones.
 * ServeAsync reads the request, records it, waits for Gate if one is set, and then replies. The
 * reads and waits share one stop token, which Dispose cancels.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Skyrail.Platform.Tests.Analytics;

/// <summary>
/// A minimal HTTP server on 127.0.0.1: records every request and answers with <see cref="Status"/>, one request a
/// connection. Status 0 never answers, so the client's own timeout has to give up.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly List<ReceivedRequest> requests = new();
    /// <summary>
    /// Set by the test and read by the serving tasks, possibly on other threads; volatile lets them
    /// see the new value.
    /// </summary>
    private volatile int status = 200;

    /// <summary>
    /// Port 0 lets the system choose a free port, which is why Port is read back from the listener
    /// after Start.
    /// </summary>
    public LoopbackServer(int port = 0)
    {
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = AcceptAsync();
    }

    public int Port { get; }

    public string Url => UrlFor(Port);

    public int Status
    {
        get => status;
        set => status = value;
    }

    /// <summary>When set, answers wait for it to complete: a request held "in flight".</summary>
    public TaskCompletionSource? Gate { get; set; }

    public IReadOnlyList<ReceivedRequest> Requests
    {
        get
        {
            // Copied under the lock, so a caller can walk the result while requests are still
            // being added. The copy does not grow; read the property again to see later ones.
            lock (requests)
            {
                return requests.ToArray();
            }
        }
    }

    public static string UrlFor(int port) => $"http://127.0.0.1:{port}/events";

    /// <summary>A loopback port with nothing listening on it.</summary>
    public static int FreePort()
    {
        // The system chooses the port, and the probe is stopped before the number is returned, so
        // that the caller can listen on it or have connections to it refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // Cancelling ends the tasks that wait at the gate or in the endless delay, which closes
        // their connections; stopping the listener frees the port.
        stop.Cancel();
        listener.Stop();
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient connection;
            try
            {
                connection = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            _ = ServeAsync(connection);
        }
    }

    private async Task ServeAsync(TcpClient connection)
    {
        using (connection)
        {
            try
            {
                var stream = connection.GetStream();
                var request = await ReadRequestAsync(stream);
                if (request is null)
                {
                    return;
                }

                // Recorded before the gate and the reply, so a test can see that a request has
                // arrived while its answer is still held back.
                lock (requests)
                {
                    requests.Add(request);
                }

                if (Gate is { } gate)
                {
                    await gate.Task.WaitAsync(stop.Token);
                }

                // Read once, after the gate: a status set while a request is held applies to it,
                // but a request already parked on 0 stays unanswered when Status changes.
                var answer = Status;
                if (answer == 0)
                {
                    await Task.Delay(Timeout.Infinite, stop.Token);
                }

                // The word Test is the reason phrase, which comes back in log lines such as "503
                // Test".
                var reply = $"HTTP/1.1 {answer} Test\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(reply), stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
                // The client went away or the server is stopping.
            }
        }
    }

    private async Task<ReceivedRequest?> ReadRequestAsync(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var chunk = new byte[4096];
        int headerEnd;
        // The whole buffer is searched again after each read, because the four bytes that end the
        // headers may be split between two reads.
        while ((headerEnd = IndexOf(buffer, "\r\n\r\n"u8.ToArray())) < 0)
        {
            var read = await stream.ReadAsync(chunk, stop.Token);
            if (read == 0)
            {
                // The client closed before the headers were complete; null makes ServeAsync drop
                // the connection without recording a request.
                return null;
            }

            buffer.AddRange(chunk.AsSpan(0, read).ToArray());
        }

        var head = Encoding.ASCII.GetString(buffer.ToArray(), 0, headerEnd).Split("\r\n");
        var headers = head.Skip(1)
            .Select(line => line.Split(':', 2))
            .ToDictionary(parts => parts[0].Trim(), parts => parts[1].Trim(), StringComparer.OrdinalIgnoreCase);
        // A request without Content-Length is taken to have no body.
        var length = headers.TryGetValue("Content-Length", out var text) ? int.Parse(text) : 0;
        var bodyStart = headerEnd + 4;
        // Part of the body may have arrived with the headers, so only the rest is read. With
        // headerEnd 150 and length 90, the buffer needs 154 + 90 = 244 bytes.
        while (buffer.Count < bodyStart + length)
        {
            var read = await stream.ReadAsync(chunk, stop.Token);
            if (read == 0)
            {
                return null;
            }

            buffer.AddRange(chunk.AsSpan(0, read).ToArray());
        }

        var body = Encoding.UTF8.GetString(buffer.ToArray(), bodyStart, length);
        return new ReceivedRequest(head[0].Split(' ')[0], headers.GetValueOrDefault("Content-Type", ""), body);
    }

    private static int IndexOf(List<byte> haystack, byte[] needle)
    {
        // The bound keeps i + j inside the list; a list shorter than the needle gives -1 without a
        // comparison.
        for (var i = 0; i + needle.Length <= haystack.Count; i++)
        {
            var match = true;
            for (var j = 0; j < needle.Length && match; j++)
            {
                match = haystack[i + j] == needle[j];
            }

            if (match)
            {
                return i;
            }
        }

        return -1;
    }
}
