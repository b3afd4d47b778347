using System.Runtime.InteropServices;

namespace Retrodesk.Host.Video;

/// <summary>
/// Three pixel buffers passed between the decoder's thread and the main thread without a lock. The decoder owns
/// one buffer and writes into it, the main thread owns one and reads it, and the third holds the newest finished
/// frame. Publishing and taking swap a buffer for the middle one, so neither side ever waits and the main thread
/// always gets the newest frame; frames it had no time for are simply overwritten.
/// </summary>
internal sealed unsafe class FrameExchange : IDisposable
{
    private const int Fresh = 4;
    private readonly byte*[] _buffers = new byte*[3];
    private readonly void*[] _blocks = new void*[3];
    private int _write = 0;     // decoder thread only
    private int _read = 1;      // main thread only
    private int _middle = 2;    // either, through Interlocked; Fresh set when it holds a frame not yet taken
    private long _published;

    public int Pitch { get; }
    public int Lines { get; }
    public nuint Size { get; }

    public FrameExchange(int pitch, int lines)
    {
        Pitch = pitch;
        Lines = lines;
        // Decoder and converter code may read or write a little past the last line; the room is kept spare.
        Size = (nuint)pitch * (nuint)(lines + 32);
        // Zeroed memory from the system: its pages are mapped as they are first written (by the decoder's
        // thread), so opening a clip costs the main thread nothing per pixel. Each buffer starts on 64 bytes.
        for (int i = 0; i < 3; i++)
        {
            _blocks[i] = NativeMemory.AllocZeroed(Size + 64);
            _buffers[i] = (byte*)(((nuint)_blocks[i] + 63) & ~(nuint)63);
        }
    }

    /// <summary>Frames the decoder finished so far.</summary>
    public long Published => Interlocked.Read(ref _published);

    /// <summary>Decoder thread: the buffer to decode the next frame into.</summary>
    public IntPtr WriteBuffer => (IntPtr)_buffers[_write];

    /// <summary>Decoder thread: the frame in the write buffer is complete.</summary>
    public void Publish()
    {
        int old = Interlocked.Exchange(ref _middle, _write | Fresh);
        _write = old & 3;
        Interlocked.Increment(ref _published);
    }

    /// <summary>Main thread: takes the newest frame if one arrived since the last call.</summary>
    public bool TryTake()
    {
        if ((Volatile.Read(ref _middle) & Fresh) == 0) return false;
        int old = Interlocked.Exchange(ref _middle, _read);
        _read = old & 3;
        return true;
    }

    /// <summary>Main thread: the frame last taken.</summary>
    public byte* ReadBuffer => _buffers[_read];

    /// <summary>Only once the decoder can no longer touch the buffers.</summary>
    public void Dispose()
    {
        for (int i = 0; i < 3; i++)
        {
            if (_blocks[i] != null) NativeMemory.Free(_blocks[i]);
            _blocks[i] = null;
            _buffers[i] = null;
        }
    }
}
