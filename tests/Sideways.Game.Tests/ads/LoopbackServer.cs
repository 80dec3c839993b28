/*
 * Accepts connections in a background loop and answers each on its own task, so a delayed reply
 * does not hold up the next one. Status, Body and DelayMs are read while a request is being
 * answered, so a test can change them between requests without a restart. Dispose cancels the
 * token shared by the loop and the answers.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Sideways.Game.Tests.Ads;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for the remote-configuration tests: answers every request with
/// the status, body and delay the test sets, and counts what it was asked.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    readonly TcpListener listener;
    readonly CancellationTokenSource stop = new();
    readonly Task loop;

    /// <summary>
    /// Volatile because the test thread writes these settings while answer tasks read them on other
    /// threads.
    /// </summary>
    public volatile int Status = 200;
    public volatile string Body = "{}";
    /// <summary>Milliseconds to wait before answering a GET.</summary>
    public volatile int DelayMs;
    public int Requests;
    public int HeadRequests;

    public LoopbackServer()
    {
        // Port 0 lets the system pick a free port, so Port has a real number to give only after
        // Start.
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        loop = Task.Run(Serve);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;
    public string Url(string path) => $"http://127.0.0.1:{Port}/{path}";

    /// <summary>A loopback address where nothing listens.</summary>
    public static string ClosedUrl()
    {
        // Binds a free port just to learn its number, then releases it so that a connection there
        // is refused.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/config.json";
    }

    async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener surfaces here as an exception, which
            // is how the loop ends.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Answer(client));
        }
    }

    async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var buf = new byte[1];
                // Reads one byte at a time up to the blank line that ends the request head; the
                // length cap stops a head that has no end.
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && head.Length < 16384)
                {
                    int n = await stream.ReadAsync(buf, stop.Token);
                    if (n == 0) return;
                    head.Append((char)buf[0]);
                }
                bool isHead = head.ToString().StartsWith("HEAD ", StringComparison.Ordinal);
                // Counted before any delay, so a request the client gives up on is still included.
                Interlocked.Increment(ref Requests);
                // HEAD skips the delay, so DelayMs slows the fetch but not the connection test.
                if (isHead) Interlocked.Increment(ref HeadRequests);
                else if (DelayMs > 0) await Task.Delay(DelayMs, stop.Token);
                var body = Encoding.UTF8.GetBytes(Body ?? "");
                var reply = $"HTTP/1.1 {Status} X\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(reply), stop.Token);
                if (!isHead) await stream.WriteAsync(body, stop.Token);
            }
            catch (Exception) { }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try { loop.Wait(1000); } catch (AggregateException) { }
    }
}
