/*
 * Serves canned HTTP answers over a real socket, so the loader tests cover connecting, waiting and
 * timing out. The constructor starts an accept loop in the background, which gives each client a
 * task of its own. That task reads the request head, takes the path from it, and then hangs, waits
 * for a gate or replies at once. The tables are filled by the test and read by these tasks without
 * a lock, so set a path up before requesting it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Talvero.Engine.Tests;

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 with an ephemeral port, one canned answer per path.</summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so servers of tests running side by side do not
    /// collide.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly Dictionary<string, (int Code, string Reason, byte[] Body)> _routes = new();
    readonly HashSet<string> _silent = new();
    readonly Dictionary<string, Task> _gates = new();

    public LoopbackServer()
    {
        _listener.Start();
        // The chosen port can be read only after Start has bound the socket.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Answer(string path, int code, string reason, string body) => _routes[path] = (code, reason, Encoding.UTF8.GetBytes(body));

    /// <summary>Answers <paramref name="path"/> only once <paramref name="gate"/> has finished.</summary>
    public void HoldUntil(string path, Task gate) => _gates[path] = gate;

    /// <summary>Accepts the request and never answers it.</summary>
    public void Hang(string path) => _silent.Add(path);

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a client that is being held or never answered does not keep the next
            // one from being accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var buf = new byte[1];
                // Reads byte by byte up to the blank line that ends the head. A request body is
                // not read, which is enough for GET.
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
                {
                    // Zero bytes means the client closed before finishing its head, so there is
                    // nothing to answer.
                    if (await stream.ReadAsync(buf, _stop.Token) == 0) return;
                    head.Append((char)buf[0]);
                }
                // The second word of the request line: "GET /hello HTTP/1.1" gives "/hello". A
                // query string would be part of it and would have to be in the table key too.
                string path = head.ToString().Split(' ')[1];
                if (_silent.Contains(path))
                {
                    // Ends only when Dispose cancels the token; the exception is swallowed below
                    // and the client is closed.
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                if (_gates.TryGetValue(path, out var gate)) await gate.WaitAsync(_stop.Token);
                var (code, reason, body) = _routes.TryGetValue(path, out var r) ? r : (404, "Not Found", Encoding.UTF8.GetBytes("missing"));
                // The length counts UTF-8 bytes, not characters: "hi there ✓" is 10 characters but
                // 12 bytes. With a character count the client would lose the end of the body.
                var header = Encoding.ASCII.GetBytes($"HTTP/1.1 {code} {reason}\r\nContent-Length: {body.Length}\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(header, _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
            }
            catch (Exception)
            {
                // The client went away or the server is stopping.
            }
        }
    }

    /// <summary>A loopback port with nothing listening on it.</summary>
    public static int ClosedPort()
    {
        // Binds a port only to learn a free number, then releases it. Connections are refused as
        // long as no other program takes the port in between, so use it straight away.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        // Cancelling comes first because it ends the accept loop as well as the hanging and gated
        // clients.
        _stop.Cancel();
        _listener.Stop();
    }
}
