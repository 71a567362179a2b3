using System.Net;

namespace Talvero.Engine.Tests;

/// <summary>
/// An HTTP transport that answers from a table in memory. With a loader that starts requests on
/// the calling thread a request is done before <see cref="WebLoader.Get"/> returns, or, while
/// answers are held, on the thread that calls <see cref="ReleaseAnswers"/>: no sockets, no waits.
/// Paths it does not know answer 404.
/// </summary>
public sealed class CannedTransport : HttpMessageHandler
{
    readonly Dictionary<string, (int Code, string Reason, string Body)> _answers = new();
    readonly List<(HttpRequestMessage Request, TaskCompletionSource<HttpResponseMessage> Reply)> _held = new();

    /// <summary>Every address asked for, in order.</summary>
    public List<string> Requests { get; } = new();

    /// <summary>While set, requests wait for <see cref="ReleaseAnswers"/> as they would for a slow network.</summary>
    public bool HoldAnswers { get; set; }

    public void Answer(string path, int code, string reason, string body) => _answers[path] = (code, reason, body);

    /// <summary>A loader for a world's <see cref="World.ReplaceWeb"/> that answers from this table.</summary>
    public WebLoader Loader() => new(TimeSpan.FromSeconds(10), this, onCallingThread: true);

    /// <summary>Answers every held request, on this thread.</summary>
    public void ReleaseAnswers()
    {
        HoldAnswers = false;
        var held = _held.ToArray();
        _held.Clear();
        // a test runner's synchronisation context would send the waiting request to the thread pool
        var context = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            foreach (var (request, reply) in held) reply.SetResult(Reply(request));
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(context);
        }
    }

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        Requests.Add(request.RequestUri!.ToString());
        if (!HoldAnswers) return Task.FromResult(Reply(request));
        // continuations run on the releasing thread, so the handle is done when ReleaseAnswers returns
        var reply = new TaskCompletionSource<HttpResponseMessage>();
        _held.Add((request, reply));
        return reply.Task;
    }

    HttpResponseMessage Reply(HttpRequestMessage request)
    {
        var (code, reason, body) = _answers.TryGetValue(request.RequestUri!.AbsolutePath, out var a) ? a : (404, "Not Found", "");
        return new HttpResponseMessage((HttpStatusCode)code)
        {
            ReasonPhrase = reason,
            Content = new StringContent(body),
            RequestMessage = request,
        };
    }
}
