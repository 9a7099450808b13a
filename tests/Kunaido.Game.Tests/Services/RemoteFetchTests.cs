using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kunaido.Game.Platform;

namespace Kunaido.Game.Tests.Services;

/// <summary>The HTTP fetch against servers that misbehave on the loopback address: each ends as a failure with its reason.</summary>
public sealed class RemoteFetchTests
{
    /// <summary>Answers one request with the given head, then the body's bytes one at a time with a pause between.</summary>
    private static (string address, Task served) Serve(string head, byte[] body, TimeSpan pause)
    {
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
                _ = await stream.ReadAsync(request);
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.Replace("\n", "\r\n", StringComparison.Ordinal) + "\r\n"));
                foreach (var b in body)
                {
                    await stream.WriteAsync(new[] { b });
                    await Task.Delay(pause);
                }
            }
            catch (IOException) { }
            catch (SocketException) { }
            finally { listener.Stop(); }
        });
        return ($"http://127.0.0.1:{port}/config.json", served);
    }

    private static async Task<(ConfigInfo info, TimeSpan took)> Fetch(string address, TimeSpan deadline)
    {
        using var service = new HttpRemoteConfigService(address, deadline: deadline);
        var clock = Stopwatch.StartNew();
        var fault = await Assert.ThrowsAnyAsync<Exception>(() => service.FetchAsync(TimeSpan.Zero));
        var took = clock.Elapsed;
        Assert.IsType<RemoteConfigFetchException>(fault);
        return (service.Info, took);
    }

    [Fact]
    public async Task A_body_that_trickles_past_the_deadline_fails_at_the_deadline()
    {
        var body = Encoding.UTF8.GetBytes("{\"has_gift\":0,\"padding\":\"" + new string('x', 200) + "\"}");
        var (address, served) = Serve($"HTTP/1.1 200 OK\nContent-Type: application/json\nContent-Length: {body.Length}\n", body, TimeSpan.FromMilliseconds(50));
        var (info, took) = await Fetch(address, TimeSpan.FromSeconds(1));
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (info.LastFetchStatus, info.LastFetchFailureReason));
        Assert.Contains("within 1 s", info.FailureDetail);
        Assert.InRange(took.TotalSeconds, 0.9, 4);
        await served.WaitAsync(TimeSpan.FromSeconds(15));
    }

    [Theory]
    [InlineData("redirect to another scheme", "HTTP/1.1 302 Found\nLocation: ftp://127.0.0.1/config.json\nContent-Length: 0\n", "")]
    [InlineData("bad encoding", "HTTP/1.1 200 OK\nContent-Type: application/json; charset=utf-8\nContent-Length: 16\n", "{\"levels\":\"\xff\xfe\"}")]
    [InlineData("gzip that is not", "HTTP/1.1 200 OK\nContent-Encoding: gzip\nContent-Length: 4\n", "{}{}")]
    [InlineData("body too large", "HTTP/1.1 200 OK\nContent-Length: 2000000\n", "")]
    public async Task Every_failure_reaches_the_failure_path_with_a_reason(string name, string head, string body)
    {
        var (address, served) = Serve(head, body.Select(c => (byte)c).ToArray(), TimeSpan.Zero);
        var (info, _) = await Fetch(address, TimeSpan.FromSeconds(5));
        Assert.True(info.LastFetchStatus == LastFetchStatus.Failure, name);
        Assert.False(string.IsNullOrEmpty(info.FailureDetail), name);
        await served.WaitAsync(TimeSpan.FromSeconds(15));
    }
}
