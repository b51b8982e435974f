/*
 * Accepts loopback connections on a background task, reads each request's headers and then plays
 * the chosen behaviour. The constructor starts listening before it returns, so the url can be used
 * at once. Connections that must stay open are kept in a list shared by the serving task and
 * Dispose, under a lock. The static helpers stand apart from this loop and supply an ordinary HTTP
 * listener or well-formed answer bytes.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Sandrift.Tests.Services;

/// <summary>
/// A one-purpose HTTP server on 127.0.0.1 that answers every connection with the same raw bytes,
/// or resets it, or never answers: web answers the game must survive.
/// </summary>
public sealed class RawHttpServer : IDisposable
{
    /// <summary>
    /// Answer closes after writing, which ends a body of unknown length; AnswerAndHold writes the
    /// same bytes but stays open, so a client waits for whatever its Content-Length still promises.
    /// </summary>
    public enum Behaviour { Answer, Reset, Silent, AnswerAndHold }

    /// <summary>
    /// Port 0 lets the system choose a free port; the real number can be read once the listener has
    /// started.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly byte[] answer;
    readonly Behaviour behaviour;
    readonly CancellationTokenSource stop = new();
    readonly List<TcpClient> held = new();
    int connections;

    public int port => ((IPEndPoint)listener.LocalEndpoint).Port;
    public string url => $"http://127.0.0.1:{port}/isgdpr";
    /// <summary>
    /// The serving task increments the counter while a test thread may read it, hence the volatile
    /// read.
    /// </summary>
    public int Connections => Volatile.Read(ref connections);

    public RawHttpServer(Behaviour behaviour, byte[]? answer = null)
    {
        this.behaviour = behaviour;
        this.answer = answer ?? Array.Empty<byte>();
        listener.Start();
        _ = Task.Run(Serve);
    }

    /// <summary>A free port on the loopback address, as the system hands one out.</summary>
    public static int FreePort()
    {
        // The port is released again before returning, so callers should bind it straight away, as
        // Listen does. HttpListener needs this detour because its prefix must name a port.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>A started HTTP listener at 127.0.0.1 on a free port.</summary>
    public static System.Net.HttpListener Listen(out int port)
    {
        port = FreePort();
        var listener = new System.Net.HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        return listener;
    }

    /// <summary>A full answer with the given status line, extra headers and body.</summary>
    public static byte[] Response(string status, string body, string headers = "")
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        // The length counts UTF-8 bytes, not characters: "é" counts as 2. Each extra header must
        // end in \r\n itself, because the blank line that closes the header block follows
        // directly.
        return Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n{headers}\r\n")
            .Concat(bytes).ToArray();
    }

    async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw, which is how
            // the loop ends on Dispose.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            Interlocked.Increment(ref connections);
            try
            {
                var stream = client.GetStream();
                await ReadHeaders(stream);
                switch (behaviour)
                {
                    case Behaviour.Answer:
                        await stream.WriteAsync(answer, stop.Token);
                        client.Close();
                        break;
                    case Behaviour.Reset:
                        // A linger time of zero makes the close send a TCP reset instead of an
                        // orderly end.
                        client.LingerState = new LingerOption(true, 0);
                        client.Close();
                        break;
                    case Behaviour.Silent:
                        lock (held) held.Add(client);
                        break;
                    case Behaviour.AnswerAndHold:
                        await stream.WriteAsync(answer, stop.Token);
                        lock (held) held.Add(client);
                        break;
                }
            }
            catch (Exception) { client.Dispose(); }
        }
    }

    async Task ReadHeaders(NetworkStream stream)
    {
        var seen = new StringBuilder();
        var buffer = new byte[1024];
        // Searches all the text so far, since the blank line may be split between two reads.
        while (!seen.ToString().Contains("\r\n\r\n"))
        {
            int n = await stream.ReadAsync(buffer, stop.Token);
            if (n == 0) return;
            seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
    }

    public void Dispose()
    {
        // Cancelled first, so a pending accept, read or write ends before the listener and the
        // held connections are closed.
        stop.Cancel();
        listener.Stop();
        lock (held) foreach (var c in held) c.Dispose();
    }
}
