/*
 * Runs HttpRemoteConfigService against a bare TCP listener that writes hand-made responses, so
 * that answers a normal web server would not give can be tested. Serve starts the listener in the
 * background and returns its address with a task that ends when the connection has been dealt
 * with. The Fetch helper runs one fetch that must fail and hands back the service's record of it.
 * The stall test drives the service itself, because it moves a fake clock in steps while the fetch
 * is still pending.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kunaido.Game.Platform;
using Microsoft.Extensions.Time.Testing;

namespace Kunaido.Game.Tests.Services;

/// <summary>The HTTP fetch against servers that misbehave on the loopback address: each ends as a failure with its reason.</summary>
public sealed class RemoteFetchTests
{
    /// <summary>
    /// Answers one request with the given head and then the body. With <paramref name="stall"/> it sends only the
    /// body's first byte, reports <paramref name="requested"/>, and holds the connection until the stall ends.
    /// </summary>
    private static (string address, Task served) Serve(string head, byte[] body, TaskCompletionSource? requested = null, Task? stall = null)
    {
        // Port 0 lets the system pick a free port, so parallel tests don't collide. The real
        // number can be read only after Start.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var served = Task.Run(async () =>
        {
            try
            {
                using var client = await listener.AcceptTcpClientAsync();
                using var stream = client.GetStream();
                var request = new byte[4096];
                // One read is enough to know that the client has sent something; the content is
                // not examined.
                _ = await stream.ReadAsync(request);
                // Heads are written with plain newlines and must end in one. The extra CRLF then
                // forms the blank line that closes the headers.
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.Replace("\n", "\r\n", StringComparison.Ordinal) + "\r\n"));
                if (stall == null)
                {
                    await stream.WriteAsync(body);
                    return;
                }
                await stream.WriteAsync(body.AsMemory(0, 1));
                await stream.FlushAsync();
                requested?.TrySetResult();
                await stall;
            }
            catch (IOException) { }
            catch (SocketException) { }
            finally
            {
                // Also reached when the connection breaks early, so a test waiting for the request
                // is released instead of hanging. After a normal stall this second call changes
                // nothing.
                requested?.TrySetResult();
                listener.Stop();
            }
        });
        return ($"http://127.0.0.1:{port}/config.json", served);
    }

    private static async Task<ConfigInfo> Fetch(string address, TimeSpan deadline)
    {
        using var service = new HttpRemoteConfigService(address, deadline: deadline);
        // ThrowsAnyAsync would accept any exception; the type check after it demands exactly the
        // service's own, so a raw network or parsing exception that escapes fails the test.
        var fault = await Assert.ThrowsAnyAsync<Exception>(() => service.FetchAsync(TimeSpan.Zero));
        Assert.IsType<RemoteConfigFetchException>(fault);
        return service.Info;
    }

    [Fact]
    public async Task A_body_that_stalls_fails_when_the_deadline_passes_and_not_before()
    {
        // The body is 227 bytes long and the head announces them all, so after the single byte
        // sent the client keeps waiting for 226 more.
        var body = Encoding.UTF8.GetBytes("{\"has_gift\":0,\"padding\":\"" + new string('x', 200) + "\"}");
        // Continuations run asynchronously so that completing the source does not run the waiting
        // test code inline on the server's thread.
        var requested = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var stall = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var (address, served) = Serve($"HTTP/1.1 200 OK\nContent-Type: application/json\nContent-Length: {body.Length}\n", body, requested, stall.Task);
        var clock = new FakeTimeProvider();
        using var service = new HttpRemoteConfigService(address, clock: clock, deadline: TimeSpan.FromMinutes(10));
        var fetch = service.FetchAsync(TimeSpan.Zero);
        try
        {
            // The deadline is armed before the request goes out, so the server hearing it means the clock is watched;
            // ten minutes of the fake clock pass at once, so only that clock can end the fetch within the test.
            await requested.Task.WaitAsync(TimeSpan.FromSeconds(30));
            // Stops at 599,999 ms of the 600,000, where the fetch must still be pending; the last
            // millisecond below ends it.
            clock.Advance(TimeSpan.FromMinutes(10) - TimeSpan.FromMilliseconds(1));
            Assert.False(fetch.IsCompleted, "the fetch ended before its deadline");
            clock.Advance(TimeSpan.FromMilliseconds(1));
            // The 30 s is real time and guards against hanging. If it ran out, the resulting
            // TimeoutException would fail the type check below.
            var fault = await Assert.ThrowsAnyAsync<Exception>(() => fetch.WaitAsync(TimeSpan.FromSeconds(30)));
            Assert.IsType<RemoteConfigFetchException>(fault);
        }
        finally { stall.TrySetResult(); }
        var info = service.Info;
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (info.LastFetchStatus, info.LastFetchFailureReason));
        Assert.Contains("within 600 s", info.FailureDetail);
        // With the stall released the server can finish, so its task and listener don't outlive
        // the test.
        await served.WaitAsync(TimeSpan.FromSeconds(30));
    }

    [Theory]
    [InlineData("redirect to another scheme", "HTTP/1.1 302 Found\nLocation: ftp://127.0.0.1/config.json\nContent-Length: 0\n", "")]
    [InlineData("bad encoding", "HTTP/1.1 200 OK\nContent-Type: application/json; charset=utf-8\nContent-Length: 16\n", "{\"levels\":\"\xff\xfe\"}")]
    [InlineData("gzip that is not", "HTTP/1.1 200 OK\nContent-Encoding: gzip\nContent-Length: 4\n", "{}{}")]
    [InlineData("body too large", "HTTP/1.1 200 OK\nContent-Length: 2000000\n", "")]
    public async Task Every_failure_reaches_the_failure_path_with_a_reason(string name, string head, string body)
    {
        // Casting each character to one byte keeps \xff and \xfe as the raw bytes FF and FE, which
        // are not valid UTF-8. Encoding the text as UTF-8 would turn them into valid two-byte
        // sequences.
        var (address, served) = Serve(head, body.Select(c => (byte)c).ToArray());
        var info = await Fetch(address, TimeSpan.FromSeconds(30));
        // The row's name is passed as the assertion message, so a failure says which response
        // caused it.
        Assert.True(info.LastFetchStatus == LastFetchStatus.Failure, name);
        Assert.False(string.IsNullOrEmpty(info.FailureDetail), name);
        await served.WaitAsync(TimeSpan.FromSeconds(15));
    }
}
