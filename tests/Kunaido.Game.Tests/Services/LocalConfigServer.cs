/*
 * Serves chosen replies to configuration fetches on a background thread, without any outside
 * network. The constructor finds a port, starts listening and only then starts the Serve loop;
 * Answer changes what later requests receive, and Dispose stops the listener, which also ends the
 * loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kunaido.Game.Tests.Services;

/// <summary>An HTTP server on the loopback address that answers every GET with the status and body set last.</summary>
internal sealed class LocalConfigServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Thread thread;
    /// <summary>
    /// Written by the test's thread and read by the serving one, hence volatile. Call Answer before
    /// the request that should see the new reply.
    /// </summary>
    private volatile int status = 200;
    private volatile string body = "{}";

    public LocalConfigServer()
    {
        Port = FreePort();
        Address = $"http://127.0.0.1:{Port}/config.json";
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        thread = new Thread(Serve) { IsBackground = true, Name = "Test configuration server" };
        thread.Start();
    }

    public int Port { get; }
    public string Address { get; }
    /// <summary>
    /// A field and not a property, because Interlocked.Increment needs a reference to it.
    /// </summary>
    public int Requests;

    public void Answer(int statusCode, string text)
    {
        status = statusCode;
        body = text;
    }

    /// <summary>An address on which nothing listens.</summary>
    public static string DeadAddress() => $"http://127.0.0.1:{FreePort()}/config.json";

    /// <summary>
    /// Binding to port 0 makes the system choose a free port; the probe is stopped again so that
    /// the caller can use the number.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private void Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            // GetContext blocks until a request comes. Stopping the listener makes it throw, so
            // this catch is the normal way out of the loop.
            try { context = listener.GetContext(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            Interlocked.Increment(ref Requests);
            var bytes = Encoding.UTF8.GetBytes(body);
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json";
            context.Response.OutputStream.Write(bytes);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
    }
}
