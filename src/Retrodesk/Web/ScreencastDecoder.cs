using System.Buffers;
using System.Buffers.Text;
using SkiaSharp;

namespace Retrodesk.Host.Web;

/// <summary>A decoded frame's pixels, in the texture's own format (8-bit red, green, blue, alpha), rows top first.</summary>
public sealed class PixelFrame
{
    public byte[] Pixels = Array.Empty<byte>();
    public int Width;
    public int Height;
}

/// <summary>
/// Decodes a page's screencast frames off the main thread, into buffers it keeps and reuses: the newest JPEG
/// waits in one buffer (a newer one replaces it unseen), one decode runs at a time, and the newest decoded frame
/// waits for the main thread, which hands its buffer back once it has uploaded it. Past the first frames of a
/// size, a frame allocates no buffer.
/// </summary>
public sealed class ScreencastDecoder : IThreadPoolWorkItem
{
    private readonly object _gate = new();
    private readonly bool _inline;
    private byte[] _jpeg = new byte[1 << 17];
    private byte[] _working = new byte[1 << 17];
    private int _jpegLength;
    private bool _pending;
    private int _decoding;
    private long _serial;
    private PixelFrame? _ready, _spare1, _spare2;

    /// <param name="inline">Decode on the caller's thread (tests); otherwise on the thread pool.</param>
    public ScreencastDecoder(bool inline = false) => _inline = inline;

    /// <summary>Counts the frames decoded so far.</summary>
    public long Serial => Interlocked.Read(ref _serial);
    /// <summary>How many pixel buffers were made so far (they are reused after).</summary>
    public int BuffersMade { get; private set; }

    /// <summary>A frame as the browser sent it (JPEG in base64, UTF-8); called on the pipe's thread.</summary>
    public void Offer(ReadOnlySpan<byte> base64)
    {
        lock (_gate)
        {
            int max = Base64.GetMaxDecodedFromUtf8Length(base64.Length);
            if (_jpeg.Length < max) _jpeg = new byte[Math.Max(max, _jpeg.Length * 2)];
            if (Base64.DecodeFromUtf8(base64, _jpeg, out _, out int written) != OperationStatus.Done) return;
            _jpegLength = written;
            _pending = true;
        }
        if (_inline) DecodeWaiting();
        else if (Interlocked.CompareExchange(ref _decoding, 1, 0) == 0) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute() => DecodeWaiting();

    private void DecodeWaiting()
    {
        while (true)
        {
            int length;
            byte[] jpeg;
            lock (_gate)
            {
                if (!_pending) { Volatile.Write(ref _decoding, 0); return; }
                (_jpeg, _working) = (_working, _jpeg);
                jpeg = _working;
                length = _jpegLength;
                _pending = false;
            }
            Decode(jpeg, length);
        }
    }

    private unsafe void Decode(byte[] jpeg, int length)
    {
        PixelFrame? target = null;
        try
        {
            SKData data;
            fixed (byte* p = jpeg) data = SKData.CreateCopy((IntPtr)p, length);
            using (data)
            using (var codec = SKCodec.Create(data))
            {
                if (codec == null) return;
                int w = codec.Info.Width, h = codec.Info.Height;
                var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
                target = TakeFree();
                if (target.Pixels.Length < info.BytesSize) { target.Pixels = new byte[info.BytesSize]; }
                target.Width = w;
                target.Height = h;
                fixed (byte* ptr = target.Pixels)
                    if (codec.GetPixels(info, (IntPtr)ptr) is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) return;
            }
            if (Interlocked.Exchange(ref _ready, target) is { } stale) Release(stale);
            target = null;
            Interlocked.Increment(ref _serial);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException) { }
        finally
        {
            if (target != null) Release(target);
        }
    }

    private PixelFrame TakeFree()
    {
        var f = Interlocked.Exchange(ref _spare1, null) ?? Interlocked.Exchange(ref _spare2, null);
        if (f != null) return f;
        BuffersMade++;
        return new PixelFrame();
    }

    /// <summary>Main thread: the newest decoded frame, if one came since the last; give it back with <see cref="Release"/>.</summary>
    public PixelFrame? TakeReady() => Interlocked.Exchange(ref _ready, null);

    /// <summary>A frame's buffer, free again.</summary>
    public void Release(PixelFrame frame)
    {
        if (Interlocked.CompareExchange(ref _spare1, frame, null) == null) return;
        Interlocked.CompareExchange(ref _spare2, frame, null);
    }
}
