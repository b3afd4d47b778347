using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Retrodesk.Tests.Support;

/// <summary>
/// A small HTTP server on 127.0.0.1 for download tests. Each path answers as its route says: fast, slowly, with
/// garbage, with more than the program takes, or never (holding the connection until the client drops it).
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<string, Func<NetworkStream, CancellationToken, Task>> _routes = new(StringComparer.Ordinal);

    /// <summary>Paths requested, in order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();
    /// <summary>Completes with the path of a held connection once the client has closed it.</summary>
    public TaskCompletionSource<string> Dropped { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public LoopbackServer()
    {
        _listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Answers with the bytes after an optional delay, or once <paramref name="after"/> has completed.</summary>
    public LoopbackServer Reply(string path, byte[] body, string type = "image/png", TimeSpan? delay = null, int status = 200, Task? after = null)
    {
        _routes[path] = async (s, ct) =>
        {
            if (delay is { } d) await Task.Delay(d, ct);
            if (after != null) await after.WaitAsync(ct);
            var head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Not Found")}\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nConnection: " +
                $"close\r\n\r\n";
            await s.WriteAsync(Encoding.ASCII.GetBytes(head), ct);
            await s.WriteAsync(body, ct);
        };
        return this;
    }

    /// <summary>Answers each request of the path with the next of the bodies, round and round.</summary>
    public LoopbackServer Cycle(string path, params byte[][] bodies)
    {
        int n = -1;
        _routes[path] = async (s, ct) =>
        {
            var body = bodies[(Interlocked.Increment(ref n) % bodies.Length)];
            var head = $"HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            await s.WriteAsync(Encoding.ASCII.GetBytes(head), ct);
            await s.WriteAsync(body, ct);
        };
        return this;
    }

    /// <summary>Declares a length and sends only a little of it.</summary>
    public LoopbackServer Declare(string path, long length)
    {
        _routes[path] = async (s, ct) =>
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: {length}\r\n\r\n"), ct);
            await s.WriteAsync(new byte[1024], ct);
            await Task.Delay(Timeout.Infinite, ct);
        };
        return this;
    }

    /// <summary>Streams the given number of bytes in chunks with no declared length.</summary>
    public LoopbackServer Stream(string path, long length)
    {
        _routes[path] = async (s, ct) =>
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nTransfer-Encoding: chunked\r\n\r\n"), ct);
            var chunk = new byte[1 << 16];
            for (long sent = 0; sent < length; sent += chunk.Length)
            {
                await s.WriteAsync(Encoding.ASCII.GetBytes($"{chunk.Length:X}\r\n"), ct);
                await s.WriteAsync(chunk, ct);
                await s.WriteAsync("\r\n"u8.ToArray(), ct);
            }
            await s.WriteAsync("0\r\n\r\n"u8.ToArray(), ct);
        };
        return this;
    }

    /// <summary>Takes the request and never answers; notes when the client gives up.</summary>
    public LoopbackServer Never(string path)
    {
        _routes[path] = async (s, ct) =>
        {
            var buffer = new byte[256];
            try
            {
                while (await s.ReadAsync(buffer, ct) > 0) { }
                Dropped.TrySetResult(path);
            }
            catch (IOException) { Dropped.TrySetResult(path); }
        };
        return this;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        var ct = _stop.Token;
        try
        {
            var s = client.GetStream();
            var head = new StringBuilder();
            var one = new byte[1];
            while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && head.Length < 16384)
            {
                if (await s.ReadAsync(one, ct) == 0) return;
                head.Append((char)one[0]);
            }
            var path = head.ToString().Split(' ')[1];
            Requests.Enqueue(path);
            if (_routes.TryGetValue(path, out var route)) await route(s, ct);
            else await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), ct);
        }
        catch (Exception) { }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    // ---------- pictures ----------

    /// <summary>A real PNG of the given size, one colour.</summary>
    public static byte[] Png(int width, int height, uint argb = 0xFF2878C8)
    {
        using var bitmap = new SkiaSharp.SKBitmap(width, height);
        bitmap.Erase(new SkiaSharp.SKColor(argb));
        using var image = SkiaSharp.SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>The start of a PNG whose header declares the given size, with a token of pixel data and no more.</summary>
    public static byte[] PngHeaderOnly(int width, int height)
    {
        var o = new MemoryStream();
        o.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 });
        var ihdr = new byte[13];
        WriteBig(ihdr, 0, width);
        WriteBig(ihdr, 4, height);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        Chunk(o, "IHDR", ihdr);
        Chunk(o, "IDAT", new byte[] { 0x78, 0x9C, 0x63, 0x00, 0x00 });
        return o.ToArray();
    }

    /// <summary>The start of a GIF whose screen and first image declare the given size, with no pixels.</summary>
    public static byte[] GifHeaderOnly(int width, int height)
    {
        var o = new MemoryStream();
        o.Write("GIF89a"u8);
        o.Write(new[] { (byte)width, (byte)(width >> 8), (byte)height, (byte)(height >> 8), (byte)0x80, (byte)0, (byte)0 });
        o.Write(new byte[6]); // two colours
        o.Write(new[] { (byte)0x2C, (byte)0, (byte)0, (byte)0, (byte)0, (byte)width, (byte)(width >> 8), (byte)height, (byte)(height >> 8), (byte)0 });
        o.Write(new byte[] { 2, 2, 0x4C, 0x01, 0x00 });
        return o.ToArray();
    }

    private static void WriteBig(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    private static void Chunk(Stream o, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBig(len, 0, data.Length);
        o.Write(len);
        var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        o.Write(body);
        var crc = new byte[4];
        WriteBig(crc, 0, (int)Crc32(body));
        o.Write(crc);
    }

    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
