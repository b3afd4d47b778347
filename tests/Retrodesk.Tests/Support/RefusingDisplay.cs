/*
 * Relays Unix-socket traffic between X clients and a real X server. The constructor claims a
 * display number and starts one accept loop per listening socket; each accepted client gets its
 * own Serve task, which either joins it to the real display through two Pump tasks or closes it.
 * Both loops share _spoken, so the single pass is spent across the two sockets together. Dispose
 * cancels the token and closes the sockets, which ends the tasks.
 */
using System.Net.Sockets;

namespace Retrodesk.Tests.Support;

/// <summary>
/// A display that lets the first program connection that speaks through to a real display, and hangs up on every
/// later one: a program's own look at the display passes, and the window it then opens is refused.
/// </summary>
public sealed class RefusingDisplay : IDisposable
{
    private readonly List<Socket> _listeners = new();
    private readonly List<Socket> _open = new();
    private readonly string _upstream;
    private readonly CancellationTokenSource _end = new();
    private bool _spoken;

    /// <summary>The display's name, as DISPLAY takes it (":N").</summary>
    public string Name { get; }

    public RefusingDisplay(VirtualDisplay real)
    {
        // A real display named ":99" gives /tmp/.X11-unix/X99.
        _upstream = "/tmp/.X11-unix/X" + real.Name.TrimStart(':');
        // A number of its own, well above those the virtual displays take: both of its sockets bound, or the next.
        for (int n = 700; ; n++)
        {
            if (n > 999) throw new InvalidOperationException("no free display number for the refusing display");
            var path = Listen($"/tmp/.X11-unix/X{n}");
            if (path == null) continue;
            // The leading \0 puts the name in Linux's abstract socket namespace, which X clients
            // may try before the file path. Holding both names keeps another server from answering
            // under this number.
            var hidden = Listen($"\0/tmp/.X11-unix/X{n}");
            if (hidden == null) { path.Dispose(); File.Delete($"/tmp/.X11-unix/X{n}"); continue; }
            _listeners.Add(path);
            _listeners.Add(hidden);
            Name = ":" + n;
            break;
        }
        foreach (var l in _listeners) _ = Accept(l);
    }

    /// <summary>
    /// Returns null on a socket error, which the constructor takes as a sign to try the next
    /// number.
    /// </summary>
    private static Socket? Listen(string path)
    {
        var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            s.Bind(new UnixDomainSocketEndPoint(path));
            s.Listen(16);
            return s;
        }
        catch (SocketException) { s.Dispose(); return null; }
    }

    private async Task Accept(Socket listener)
    {
        try
        {
            while (!_end.IsCancellationRequested)
            {
                var client = await listener.AcceptAsync(_end.Token);
                lock (_open) _open.Add(client);
                _ = Serve(client);
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    private async Task Serve(Socket client)
    {
        using var _ = client;
        var first = new byte[4096];
        try
        {
            int n = await client.ReceiveAsync(first, _end.Token);
            // Zero bytes means the client closed without speaking, so it leaves the pass unspent.
            if (n == 0) return;
            lock (_open)
            {
                // Test and set share one lock because two clients may speak at once; returning
                // here disposes the client, which is the hang-up.
                if (_spoken) return;
                _spoken = true;
            }
            using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            await server.ConnectAsync(new UnixDomainSocketEndPoint(_upstream), _end.Token);
            // These bytes were already taken off the client's socket, so they must go first or the
            // server would miss the start of the handshake.
            await server.SendAsync(first.AsMemory(0, n), _end.Token);
            // When either direction ends, the method returns and disposes both sockets, which
            // stops the other pump.
            await Task.WhenAny(Pump(client, server), Pump(server, client));
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    private async Task Pump(Socket from, Socket to)
    {
        var buffer = new byte[65536];
        try
        {
            for (int n; (n = await from.ReceiveAsync(buffer, _end.Token)) > 0;) await to.SendAsync(buffer.AsMemory(0, n), _end.Token);
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        _end.Cancel();
        foreach (var l in _listeners) l.Dispose();
        lock (_open) foreach (var s in _open) s.Dispose();
        File.Delete("/tmp/.X11-unix/X" + Name.TrimStart(':'));
    }
}
