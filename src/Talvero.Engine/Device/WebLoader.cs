using System.Globalization;
using System.Net;

namespace Talvero.Engine;

/// <summary>
/// Plain GET requests on a background task. The handle completes with Success (2xx/3xx),
/// ProtocolError (status 400 and above, with the code) or ConnectionError (no answer, timeout).
/// </summary>
public sealed class WebLoader : IDisposable
{
    /// <summary>Bodies larger than this are refused rather than held in memory.</summary>
    public const int MaxBodyBytes = 32 * 1024 * 1024;

    // made by the first request, on its worker: setting up the HTTP stack costs a start milliseconds
    readonly Lazy<HttpClient> _client;
    readonly HttpMessageHandler? _handler;
    readonly CancellationTokenSource _shutdown = new();
    readonly bool _onCallingThread;

    public WebLoader() : this(TimeSpan.FromSeconds(10), null) { }

    /// <param name="timeout">Whole-request limit, connection included.</param>
    /// <param name="handler">Transport to use; by default a socket handler following redirects.</param>
    /// <param name="onCallingThread">Start the request on the caller's thread instead of a worker: with a
    /// transport that answers at once (tests) the handle is done when <see cref="Get"/> returns.</param>
    public WebLoader(TimeSpan timeout, HttpMessageHandler? handler = null, bool onCallingThread = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(timeout, TimeSpan.Zero);
        Timeout = timeout;
        _handler = handler;
        _onCallingThread = onCallingThread;
        _client = new Lazy<HttpClient>(() => new HttpClient(handler ?? new SocketsHttpHandler
        {
            ConnectTimeout = timeout,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.All,
        }, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan });
    }

    public TimeSpan Timeout { get; }

    public WebRequestHandle Get(string url)
    {
        var handle = new WebRequestHandle(url ?? "");
        if (string.IsNullOrWhiteSpace(url)
            || !Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            handle.FailConnection($"cannot request \"{url}\": only absolute http and https addresses are fetched");
            return handle;
        }
        if (_shutdown.IsCancellationRequested)
        {
            handle.FailConnection($"cannot request {url}: the loader is shut down");
            return handle;
        }
        if (_onCallingThread) _ = RunAsync(uri, handle);
        else _ = Task.Run(() => RunAsync(uri, handle));
        return handle;
    }

    async Task RunAsync(Uri uri, WebRequestHandle handle)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_shutdown.Token);
        timeout.CancelAfter(Timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await _client.Value.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            long? length = response.Content.Headers.ContentLength;
            if (length > MaxBodyBytes)
            {
                handle.FailConnection($"{uri}: the response of {length} bytes is too large");
                return;
            }
            byte[] body = await ReadBodyAsync(response.Content, timeout.Token).ConfigureAwait(false);
            if (code >= 400)
                handle.FailProtocol(code, body, "HTTP/1.1 " + code.ToString(CultureInfo.InvariantCulture) + " " + (response.ReasonPhrase ?? ""));
            else
                handle.Succeed(code, body);
        }
        catch (OperationCanceledException) when (_shutdown.IsCancellationRequested)
        {
            handle.FailConnection($"{uri}: the request was cancelled");
        }
        catch (OperationCanceledException)
        {
            handle.FailConnection($"{uri}: no answer within {Timeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s");
        }
        catch (BodyTooLargeException)
        {
            handle.FailConnection($"{uri}: the response is larger than {MaxBodyBytes} bytes");
        }
        catch (Exception ex)
        {
            // Any failure of the transport ends as an error on the handle, never as an unobserved exception.
            handle.FailConnection($"{uri}: {ex.Message}");
        }
    }

    static async Task<byte[]> ReadBodyAsync(HttpContent content, CancellationToken token)
    {
        using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var memory = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0) break;
            if (memory.Length + n > MaxBodyBytes) throw new BodyTooLargeException();
            memory.Write(buffer, 0, n);
        }
        return memory.ToArray();
    }

    sealed class BodyTooLargeException : Exception;

    /// <summary>Cancels requests in flight; their handles end as connection errors.</summary>
    public void Dispose()
    {
        if (_shutdown.IsCancellationRequested) return;
        _shutdown.Cancel();
        if (_client.IsValueCreated) _client.Value.Dispose();
        else _handler?.Dispose();
    }
}
