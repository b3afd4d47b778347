using System.Runtime.InteropServices;
using LibVLCSharp.Shared;
using Retrodesk.Platform;

namespace Retrodesk.Host.Video;

/// <summary>
/// The installed libvlc, loaded and started with a set of options, its log hooked into the debug log (through
/// <see cref="VlcLogSink"/>, drained on the main thread). When libvlc is missing or does not start,
/// <see cref="Vlc"/> is null and <see cref="Unavailable"/> says why.
/// </summary>
internal sealed class LibVlcInstance : IDisposable
{
    private readonly VlcLogSink _sink;
    private GCHandle _sinkHandle;
    private readonly bool _logHooked;

    public LibVLC? Vlc { get; }
    public string? Unavailable { get; }

    public LibVlcInstance(IDebugLog log, IReadOnlyList<string> arguments)
    {
        _sink = new VlcLogSink(log);
        Unavailable = LibVlcNative.EnsureLoaded();
        if (Unavailable == null)
        {
            try { Vlc = new LibVLC(arguments.ToArray()); }
            catch (VLCException ex) { Unavailable = $"libvlc did not start: {ex.Message}"; }
        }
        if (Vlc != null)
        {
            _sinkHandle = GCHandle.Alloc(_sink);
            _logHooked = LibVlcNative.HookLog(Vlc.NativeReference, _sinkHandle);
        }
    }

    /// <summary>Main thread: writes out what the decoder said since the last time.</summary>
    public void DrainLog(double time)
    {
        if (_logHooked) _sink.Drain(time);
    }

    public void Dispose()
    {
        if (Vlc != null)
        {
            if (_logHooked) LibVlcNative.UnhookLog(Vlc.NativeReference);
            Vlc.Dispose();
        }
        if (_sinkHandle.IsAllocated) _sinkHandle.Free();
    }
}
