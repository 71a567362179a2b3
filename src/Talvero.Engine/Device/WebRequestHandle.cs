using System.Text;

namespace Talvero.Engine;

/// <summary>
/// A request in flight. Game code polls <see cref="IsDone"/> from a timed sequence on the game
/// thread; the worker sets every other field first and then <see cref="IsDone"/>, so once it
/// reads true the rest is complete.
/// </summary>
public sealed class WebRequestHandle
{
    volatile bool _isDone;
    readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    string? _text;

    internal WebRequestHandle(string url)
    {
        Url = url;
    }

    /// <summary>The address or file name that was asked for.</summary>
    public string Url { get; }

    public bool IsDone => _isDone;

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>The HTTP status code, 0 when there was no answer (and for files).</summary>
    public int ResponseCode { get; private set; }

    /// <summary>What went wrong, or null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The body received; empty until done and on a connection error.</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>The body as UTF-8 text.</summary>
    public string Text => _isDone ? _text ??= Encoding.UTF8.GetString(Bytes) : "";

    /// <summary>Finishes when the handle is done; for hosts and tests that wait rather than poll.</summary>
    public Task Completion => _completion.Task;

    internal void Succeed(int code, byte[] body)
    {
        ResponseCode = code;
        Bytes = body;
        Finish(WebRequestResult.Success, null);
    }

    internal void FailProtocol(int code, byte[] body, string error)
    {
        ResponseCode = code;
        Bytes = body;
        Finish(WebRequestResult.ProtocolError, error);
    }

    internal void FailConnection(string error)
    {
        Finish(WebRequestResult.ConnectionError, error);
    }

    void Finish(WebRequestResult result, string? error)
    {
        if (_isDone) return;
        Error = error;
        Result = result;
        _isDone = true;
        _completion.TrySetResult();
    }
}
