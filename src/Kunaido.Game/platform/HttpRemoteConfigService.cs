using System.Net;
using System.Text.Json;

namespace Kunaido.Game.Platform;

/// <summary>
/// Remote configuration over HTTP: a GET of a JSON object whose members are the configuration keys.
/// A fetch fails (its task faults) without an address, without a network, on a bad status, on a document
/// that is not a JSON object or is larger than <see cref="MaxDocumentBytes"/>, when headers and body
/// together take longer than the deadline (10 s), and while throttled after a 429 answer. Every failure,
/// whatever its cause, sets <see cref="Info"/> to a failure with its reason; the active values stay as they are.
/// </summary>
public sealed class HttpRemoteConfigService : IRemoteConfigService, IDisposable
{
    public const int MaxDocumentBytes = 1 << 20;
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan DefaultThrottle = TimeSpan.FromMinutes(1);

    private readonly string? addressText;
    private readonly HttpClient http;
    private readonly INetworkReachability? network;
    private readonly TimeProvider clock;
    private readonly object gate = new();
    private Dictionary<string, string>? fetched;
    private Dictionary<string, string> active = new();
    private ConfigInfo info = new(LastFetchStatus.Pending, FetchFailureReason.Unknown, DateTime.MinValue, DateTime.MinValue, "no fetch yet");

    private readonly TimeSpan deadline;

    public HttpRemoteConfigService(string? address, INetworkReachability? network = null, HttpMessageHandler? handler = null,
        TimeProvider? clock = null, TimeSpan? deadline = null)
    {
        addressText = address;
        this.network = network;
        this.clock = clock ?? TimeProvider.System;
        this.deadline = deadline ?? RequestTimeout;
        http = handler == null ? new HttpClient() : new HttpClient(handler);
        // The fetch's own deadline covers headers and body together.
        http.Timeout = Timeout.InfiniteTimeSpan;
    }

    public ConfigInfo Info
    {
        get { lock (gate) return info; }
    }

    public async Task FetchAsync(TimeSpan cacheExpiration)
    {
        try
        {
            await Fetch(cacheExpiration).ConfigureAwait(false);
        }
        catch (RemoteConfigFetchException) { throw; }
        catch (Exception e)
        {
            // Whatever went wrong, the failure path must hear of it with a reason.
            throw Fail(FetchFailureReason.Error, default, $"{e.GetType().Name}: {e.Message}");
        }
    }

    private async Task Fetch(TimeSpan cacheExpiration)
    {
        DateTime start = clock.UtcNow();
        lock (gate)
        {
            if (info.LastFetchStatus == LastFetchStatus.Success && cacheExpiration > TimeSpan.Zero && start - info.FetchTime < cacheExpiration)
                return;
            if (info.ThrottledEndTime > start)
                throw Fail(FetchFailureReason.Throttled, info.ThrottledEndTime, "throttled by the server");
            info = info with { LastFetchStatus = LastFetchStatus.Pending };
        }
        if (!RemoteConfigAddress.TryParse(addressText, out var uri))
            throw Fail(FetchFailureReason.Invalid, default, addressText == null
                ? $"no remote configuration address ({RemoteConfigAddress.CommandLineOption} or {RemoteConfigAddress.EnvironmentVariable})"
                : "the remote configuration address is not an http or https address");
        // A server on this machine needs no network interface.
        if (network?.Reachability == NetworkReachability.NotReachable && !uri!.IsLoopback)
            throw Fail(FetchFailureReason.Error, default, "no network");

        byte[] body;
        using var timeout = new CancellationTokenSource(deadline, clock);
        try
        {
            using var response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                var wait = response.Headers.RetryAfter?.Delta
                    ?? (response.Headers.RetryAfter?.Date is { } date ? date.UtcDateTime - clock.UtcNow() : DefaultThrottle);
                if (wait <= TimeSpan.Zero) wait = DefaultThrottle;
                throw Fail(FetchFailureReason.Throttled, clock.UtcNow() + wait, "HTTP 429");
            }
            if (!response.IsSuccessStatusCode)
                throw Fail(FetchFailureReason.Error, default, $"HTTP {(int)response.StatusCode}");
            if (response.Content.Headers.ContentLength > MaxDocumentBytes)
                throw Fail(FetchFailureReason.Error, default, "the document is too large");
            body = await ReadLimited(response.Content, timeout.Token).ConfigureAwait(false);
        }
        catch (RemoteConfigFetchException) { throw; }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            throw Fail(FetchFailureReason.Error, default, $"no complete answer within {deadline.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e) { throw Fail(FetchFailureReason.Error, default, $"request failed: {e.Message}"); }
        catch (IOException e) { throw Fail(FetchFailureReason.Error, default, $"request failed: {e.Message}"); }

        Dictionary<string, string> values;
        try { values = ParseDocument(body); }
        catch (FormatException e) { throw Fail(FetchFailureReason.Error, default, $"the document does not read: {e.Message}"); }
        // Texts that are not UTF-8 only show when a value is taken.
        catch (InvalidOperationException e) { throw Fail(FetchFailureReason.Error, default, $"the document is not valid UTF-8 JSON: {e.Message}"); }

        lock (gate)
        {
            fetched = values;
            info = new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.Unknown, DateTime.MinValue, clock.UtcNow(), "");
        }
    }

    public Task<bool> ActivateAsync()
    {
        lock (gate)
        {
            if (fetched == null) return Task.FromResult(false);
            active = fetched;
            fetched = null;
            return Task.FromResult(true);
        }
    }

    public ConfigValue GetValue(string key)
    {
        lock (gate) return active.TryGetValue(key, out var v) ? new ConfigValue(v, ValueSource.RemoteValue) : ConfigValue.Missing;
    }

    public void Dispose() => http.Dispose();

    private RemoteConfigFetchException Fail(FetchFailureReason reason, DateTime throttledUntil, string detail)
    {
        lock (gate)
            info = new ConfigInfo(LastFetchStatus.Failure, reason,
                reason == FetchFailureReason.Throttled ? throttledUntil : info.ThrottledEndTime, info.FetchTime, detail);
        return new RemoteConfigFetchException(reason, detail);
    }

    private static async Task<byte[]> ReadLimited(HttpContent content, CancellationToken token)
    {
        using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > MaxDocumentBytes) throw new RemoteConfigFetchException(FetchFailureReason.Error, "the document is too large");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Each member becomes a value's text: strings as they are, numbers and booleans as written, objects and
    /// arrays as JSON. Every key is a value the game may ask for, so none is unknown here.
    /// </summary>
    internal static Dictionary<string, string> ParseDocument(ReadOnlySpan<byte> body)
    {
        var members = FlatJson.Read(body, PlatformJson.Default.DictionaryStringJsonElement, out _);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, value) in members)
        {
            // A null member is treated as absent.
            if (value.ValueKind == JsonValueKind.Null) continue;
            values[name] = value.ValueKind switch
            {
                JsonValueKind.String => value.GetString()!,
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                _ => value.GetRawText(),
            };
        }
        return values;
    }

    public override string ToString() =>
        RemoteConfigAddress.TryParse(addressText, out var uri) ? RemoteConfigAddress.Redacted(uri!) : "(no address)";
}
