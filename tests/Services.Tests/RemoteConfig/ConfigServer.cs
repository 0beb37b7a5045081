/*
 * Serves HTTP on a free loopback port so that fetch tests use a real connection. The constructor
 * starts listening and leaves Serve running in the background; Serve counts each request and hands
 * it to the handler on its own task. Dispose cancels the token shared by the handlers and then
 * closes the listener, which ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Services.Tests.RemoteConfig;

/// <summary>A real HTTP server on 127.0.0.1 for fetch tests: every request gets the handler's answer.</summary>
public sealed class ConfigServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<HttpListenerContext, CancellationToken, Task> _handler;
    /// <summary>
    /// Written by the serving task and read by the test's thread, hence the Interlocked and
    /// Volatile access.
    /// </summary>
    private int _requests;

    public ConfigServer(Func<HttpListenerContext, CancellationToken, Task> handler)
    {
        // Must be set before Serve starts, because a request may arrive at once.
        _handler = handler;
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}/config";
    public int Requests => Volatile.Read(ref _requests);

    /// <summary>A server that answers with this body and status.</summary>
    public static ConfigServer Answering(string body, int status = 200)
        => new(async (context, ct) =>
        {
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json";
            var bytes = Encoding.UTF8.GetBytes(body);
            await context.Response.OutputStream.WriteAsync(bytes, ct);
            context.Response.Close();
        });

    /// <summary>A server that takes the request and never answers (until it is disposed).</summary>
    public static ConfigServer Silent() => new(async (_, ct) => await Task.Delay(Timeout.Infinite, ct));

    /// <summary>An address on which nothing listens.</summary>
    public static string DownUrl() => $"http://127.0.0.1:{FreePort()}/config";

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            // The wait takes no token; it is closing the listener that makes it throw and so ends
            // the loop.
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Counted before the handler runs, so a request that is never answered still counts.
            Interlocked.Increment(ref _requests);
            // Not awaited, so a silent handler does not keep later requests from being accepted.
            // If a handler throws or is cancelled, the response is aborted and the client sees a
            // broken connection.
            _ = Task.Run(async () =>
            {
                try { await _handler(context, _stop.Token); }
                catch (Exception) { try { context.Response.Abort(); } catch (Exception) { } }
            });
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose an unused port; the probe is closed again so that the
        // caller can use the number.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        // Comes first so that handlers waiting on the token are released before their listener
        // goes away.
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { }
    }
}
