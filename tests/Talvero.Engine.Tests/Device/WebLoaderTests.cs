/*
 * Tests WebLoader and the handle that its Get returns, mostly over real sockets against
 * LoopbackServer. A request never throws at the caller: the outcome is read from the handle as
 * success, protocol error (the server answered with an error status) or connection error (no
 * usable answer came). The last two tests use CannedTransport, which answers from memory, to pin
 * down on which thread and at what moment a request finishes.
 */
namespace Talvero.Engine.Tests;

public sealed class WebLoaderTests : IDisposable
{
    readonly LoopbackServer _server = new();
    /// <summary>
    /// Proxy settings of the machine are ignored, as a proxy could answer in place of the local
    /// server.
    /// </summary>
    readonly WebLoader _loader = new(TimeSpan.FromSeconds(10), new SocketsHttpHandler { UseProxy = false });

    public void Dispose()
    {
        // The loader goes first, so that its requests are over before the server they talk to
        // stops.
        _loader.Dispose();
        _server.Dispose();
    }

    static async Task<WebRequestHandle> Done(WebRequestHandle handle)
    {
        // Waits for the completion task with a limit, so a request that never ends fails the test;
        // the check after it makes sure the task and IsDone agree.
        await handle.Completion.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(handle.IsDone);
        return handle;
    }

    [Fact]
    public async Task A_200_answer_is_a_success_with_its_body()
    {
        // The check mark takes three bytes in UTF-8, so the body also shows that the text is
        // decoded and not read byte by byte.
        _server.Answer("/hello", 200, "OK", "hi there ✓");
        var handle = _loader.Get(_server.Url("/hello"));
        await Done(handle);
        Assert.Equal(WebRequestResult.Success, handle.Result);
        Assert.Equal(200, handle.ResponseCode);
        Assert.Null(handle.Error);
        Assert.Equal("hi there ✓", handle.Text);
    }

    [Theory]
    [InlineData(404, "Not Found")]
    [InlineData(500, "Internal Server Error")]
    [InlineData(403, "Forbidden")]
    public async Task An_error_status_is_a_protocol_error_with_its_code(int code, string reason)
    {
        _server.Answer("/bad", code, reason, "nope");
        var handle = await Done(_loader.Get(_server.Url("/bad")));
        Assert.Equal(WebRequestResult.ProtocolError, handle.Result);
        Assert.Equal(code, handle.ResponseCode);
        Assert.Contains(code.ToString(System.Globalization.CultureInfo.InvariantCulture), handle.Error);
        // The body of an error answer must stay readable, since servers put details there.
        Assert.Equal("nope", handle.Text);
    }

    [Fact]
    public async Task A_refused_connection_is_a_connection_error()
    {
        // Nothing listens on this port, so the connection is refused before any HTTP is exchanged,
        // and the response code stays 0.
        var handle = await Done(_loader.Get($"http://127.0.0.1:{LoopbackServer.ClosedPort()}/x"));
        Assert.Equal(WebRequestResult.ConnectionError, handle.Result);
        Assert.Equal(0, handle.ResponseCode);
        Assert.False(string.IsNullOrEmpty(handle.Error));
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out_as_a_connection_error()
    {
        _server.Hang("/slow");
        // Has its own loader with a limit of 300 ms, so the timeout is reached long before the 30
        // seconds that Done allows.
        using var quick = new WebLoader(TimeSpan.FromMilliseconds(300), new SocketsHttpHandler { UseProxy = false });
        var handle = await Done(quick.Get(_server.Url("/slow")));
        Assert.Equal(WebRequestResult.ConnectionError, handle.Result);
        Assert.Contains("no answer", handle.Error);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("/relative/path")]
    public void Addresses_that_are_not_http_fail_at_once(string url)
    {
        var handle = _loader.Get(url);
        // There is no await here: a rejected address has to be done when Get returns, as no
        // request is started for it.
        Assert.True(handle.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, handle.Result);
        Assert.NotNull(handle.Error);
    }

    [Fact]
    public async Task Disposing_the_loader_ends_pending_requests()
    {
        _server.Hang("/forever");
        var loader = new WebLoader(TimeSpan.FromSeconds(30), new SocketsHttpHandler { UseProxy = false });
        var handle = loader.Get(_server.Url("/forever"));
        // The server never answers this path, so it is disposing that should end the request, and
        // the handle must still complete for whoever is waiting on it.
        loader.Dispose();
        await Done(handle);
        Assert.Equal(WebRequestResult.ConnectionError, handle.Result);
        // A loader that has been disposed gives back a finished handle and does not throw.
        Assert.True(loader.Get(_server.Url("/forever")).IsDone);
    }

    [Fact]
    public async Task Completion_is_seen_whole_from_the_polling_thread()
    {
        var release = new TaskCompletionSource();
        _server.Answer("/poll", 200, "OK", "body");
        // The gate keeps the answer back until the test releases it, so the checks for the
        // unfinished state do not race with the server.
        _server.HoldUntil("/poll", release.Task);
        var handle = _loader.Get(_server.Url("/poll"));
        // Looking before it is done shows nothing and must not hide the body later.
        Assert.False(handle.IsDone);
        Assert.Equal(WebRequestResult.InProgress, handle.Result);
        Assert.Equal("", handle.Text);
        release.SetResult();
        // Poll the way a timed sequence does, then read the rest.
        var spin = new SpinWait();
        // Bounds the polling loop. If time runs out the loop simply ends, and the IsDone check
        // after it reports the failure.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!handle.IsDone && DateTime.UtcNow < deadline) spin.SpinOnce();
        Assert.True(handle.IsDone);
        // Read right after IsDone turned true and without awaiting, so result and text must
        // already be in place when the flag becomes visible to this thread.
        Assert.Equal(WebRequestResult.Success, handle.Result);
        Assert.Equal("body", handle.Text);
        await handle.Completion;
    }

    [Theory]
    [InlineData(200, WebRequestResult.Success)]
    [InlineData(204, WebRequestResult.Success)]
    [InlineData(404, WebRequestResult.ProtocolError)]
    [InlineData(503, WebRequestResult.ProtocolError)]
    public void On_the_calling_thread_an_answer_in_memory_finishes_the_request_before_Get_returns(int code, WebRequestResult result)
    {
        var web = new CannedTransport();
        web.Answer("/at-once", code, "Reason", "canned");
        using var loader = web.Loader();
        var handle = loader.Get("http://127.0.0.1/at-once");
        Assert.True(handle.IsDone);
        // Compared as one tuple read without any waiting. A status such as 204 counts as success
        // just like 200, and the body is kept in the error cases too.
        Assert.Equal((result, code, "canned"), (handle.Result, handle.ResponseCode, handle.Text));
    }

    [Fact]
    public void A_held_answer_finishes_the_request_on_the_releasing_thread()
    {
        // Holding must be on before Get, because without it the transport answers during the call
        // and there would be no unfinished state to see.
        var web = new CannedTransport { HoldAnswers = true };
        web.Answer("/held", 200, "OK", "late");
        using var loader = web.Loader();
        var handle = loader.Get("http://127.0.0.1/held");
        Assert.False(handle.IsDone);
        web.ReleaseAnswers();
        // Checked with no wait in between: the rest of the request has to run inside
        // ReleaseAnswers, on this thread.
        Assert.True(handle.IsDone);
        Assert.Equal("late", handle.Text);
    }
}
