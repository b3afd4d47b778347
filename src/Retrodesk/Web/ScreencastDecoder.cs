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
/// Decodes a page's screencast frames off the main thread, into buffers it keeps and reuses, and only those the
/// window will show: the newest JPEG waits in one buffer (a newer one replaces it undecoded), one decode runs at a
/// time, and it runs only while no decoded frame waits for the main thread. When the main thread takes the
/// decoded frame, the JPEG that came meanwhile is decoded next; the main thread hands the frame's buffer back
/// once it has uploaded it. A page that sends frames faster than the window shows them costs a decode per frame
/// shown, not per frame sent. Past the first frames of a size, a frame allocates no buffer.
/// </summary>
public sealed class ScreencastDecoder : IThreadPoolWorkItem
{
    private readonly object _gate = new();
    private readonly bool _inline;
    private byte[] _jpeg = new byte[1 << 17];
    private byte[] _working = new byte[1 << 17];
    private int _jpegLength;
    private bool _pending;
    private bool _decoding;
    private long _serial, _offered;
    private PixelFrame? _ready, _spare1, _spare2;

    /// <param name="inline">Decode on the caller's thread (tests); otherwise on the thread pool.</param>
    public ScreencastDecoder(bool inline = false) => _inline = inline;

    /// <summary>Counts the frames decoded so far.</summary>
    public long Serial => Interlocked.Read(ref _serial);
    /// <summary>Counts the frames offered so far (those a newer one replaced before their decode among them).</summary>
    public long Offered => Interlocked.Read(ref _offered);
    /// <summary>How many pixel buffers were made so far (they are reused after).</summary>
    public int BuffersMade { get; private set; }

    /// <summary>A frame as the browser sent it (JPEG in base64, UTF-8); called on the pipe's thread.</summary>
    public void Offer(ReadOnlySpan<byte> base64)
    {
        Interlocked.Increment(ref _offered);
        lock (_gate)
        {
            int max = Base64.GetMaxDecodedFromUtf8Length(base64.Length);
            if (_jpeg.Length < max) _jpeg = new byte[Math.Max(max, _jpeg.Length * 2)];
            if (Base64.DecodeFromUtf8(base64, _jpeg, out _, out int written) != OperationStatus.Done) return;
            _jpegLength = written;
            _pending = true;
        }
        DecodeIfDue();
    }

    /// <summary>Starts a decode when a JPEG waits, none runs and no decoded frame waits to be taken.</summary>
    private void DecodeIfDue()
    {
        lock (_gate)
        {
            if (!_pending || _decoding || _ready != null) return;
            _decoding = true;
        }
        if (_inline) DecodeWaiting();
        else ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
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
                if (!_pending || _ready != null) { _decoding = false; return; }
                (_jpeg, _working) = (_working, _jpeg);
                jpeg = _working;
                length = _jpegLength;
                _pending = false;
            }
            // A JPEG that does not decode leaves the way to the next one: the loop takes it, if one came.
            var frame = Decode(jpeg, length);
            if (frame == null) continue;
            lock (_gate) _ready = frame;
            Interlocked.Increment(ref _serial);
        }
    }

    private unsafe PixelFrame? Decode(byte[] jpeg, int length)
    {
        PixelFrame? target = null;
        try
        {
            SKData data;
            fixed (byte* p = jpeg) data = SKData.CreateCopy((IntPtr)p, length);
            using (data)
            using (var codec = SKCodec.Create(data))
            {
                if (codec == null) return null;
                int w = codec.Info.Width, h = codec.Info.Height;
                var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
                target = TakeFree();
                if (target.Pixels.Length < info.BytesSize) { target.Pixels = new byte[info.BytesSize]; }
                target.Width = w;
                target.Height = h;
                fixed (byte* ptr = target.Pixels)
                    if (codec.GetPixels(info, (IntPtr)ptr) is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) return null;
            }
            var done = target;
            target = null;
            return done;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException) { return null; }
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

    /// <summary>
    /// Main thread: the newest decoded frame, if one came since the last; give it back with <see cref="Release"/>.
    /// A JPEG that came since is decoded next.
    /// </summary>
    public PixelFrame? TakeReady()
    {
        PixelFrame? f;
        lock (_gate)
        {
            f = _ready;
            _ready = null;
        }
        if (f != null) DecodeIfDue();
        return f;
    }

    /// <summary>A frame's buffer, free again.</summary>
    public void Release(PixelFrame frame)
    {
        if (Interlocked.CompareExchange(ref _spare1, frame, null) == null) return;
        Interlocked.CompareExchange(ref _spare2, frame, null);
    }
}
