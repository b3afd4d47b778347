using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using LibVLCSharp.Shared;

namespace Retrodesk.Host.Video;

/// <summary>
/// Finds the installed decoder library. The binding asks for "libvlc" and "libvlccore", which on Debian exist only
/// as the versioned files of the run-time package (the unversioned names come with the development package), so
/// the binding's imports are pointed at the versioned files here. .NET allows one import resolver per assembly for
/// the life of the process, which is why this one is set up once and shared by every service instance.
/// </summary>
internal static unsafe class LibVlcNative
{
    private static readonly object Gate = new();
    private static bool _tried;
    private static string? _failure;
    private static IntPtr _libvlc, _libvlccore;
    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, void> _logSet;
    private static delegate* unmanaged[Cdecl]<IntPtr, void> _logUnset;
    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr*, IntPtr*, uint*, void> _logContext;
    private static delegate* unmanaged[Cdecl]<byte*, nuint, IntPtr, IntPtr, int> _vsnprintf;

    private static readonly string[] LibVlcNames =
        { "libvlc.so.5", "/usr/lib/x86_64-linux-gnu/libvlc.so.5", "/usr/lib/aarch64-linux-gnu/libvlc.so.5", "libvlc.so" };
    private static readonly string[] LibVlcCoreNames =
        { "libvlccore.so.9", "/usr/lib/x86_64-linux-gnu/libvlccore.so.9", "/usr/lib/aarch64-linux-gnu/libvlccore.so.9", "libvlccore.so" };

    /// <summary>Loads the library and checks the binding matches it; null when ready, else why not.</summary>
    public static string? EnsureLoaded()
    {
        lock (Gate)
        {
            if (_tried) return _failure;
            _tried = true;
            try
            {
                if (OperatingSystem.IsLinux())
                {
                    _libvlccore = TryLoad(LibVlcCoreNames);
                    _libvlc = TryLoad(LibVlcNames);
                    if (_libvlc == IntPtr.Zero)
                        return _failure = "libvlc is not installed (Debian packages libvlc5 and vlc-plugin-base)";
                    try { NativeLibrary.SetDllImportResolver(typeof(LibVLC).Assembly, Resolve); }
                    catch (InvalidOperationException) { /* another part of the program resolves the binding already */ }
                    if (NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, "vsnprintf", out var f))
                        _vsnprintf = (delegate* unmanaged[Cdecl]<byte*, nuint, IntPtr, IntPtr, int>)f;
                }
                Core.Initialize();
                var handle = _libvlc != IntPtr.Zero ? _libvlc : NativeLibrary.Load("libvlc", typeof(LibVLC).Assembly, null);
                if (NativeLibrary.TryGetExport(handle, "libvlc_log_set", out var set)
                    && NativeLibrary.TryGetExport(handle, "libvlc_log_unset", out var unset)
                    && NativeLibrary.TryGetExport(handle, "libvlc_log_get_context", out var ctx))
                {
                    _logSet = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, void>)set;
                    _logUnset = (delegate* unmanaged[Cdecl]<IntPtr, void>)unset;
                    _logContext = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr*, IntPtr*, uint*, void>)ctx;
                }
                return null;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or VLCException or BadImageFormatException)
            {
                return _failure = $"libvlc cannot be used: {ex.Message}";
            }
        }
    }

    private static IntPtr TryLoad(string[] names)
    {
        foreach (var n in names)
            if (NativeLibrary.TryLoad(n, out var h)) return h;
        return IntPtr.Zero;
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path) => name switch
    {
        "libvlc" => _libvlc,
        "libvlccore" => _libvlccore,
        _ => IntPtr.Zero,
    };

    /// <summary>Sends the instance's messages to <paramref name="sink"/> instead of standard error.</summary>
    public static bool HookLog(IntPtr instance, GCHandle sink)
    {
        if (_logSet == null || _vsnprintf == null) return false;
        _logSet(instance, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, IntPtr, IntPtr, void>)&OnLog, GCHandle.ToIntPtr(sink));
        return true;
    }

    /// <summary>Stops the messages; returns once no message callback is running any more.</summary>
    public static void UnhookLog(IntPtr instance)
    {
        if (_logUnset != null) _logUnset(instance);
    }

    private const int LevelWarning = 3;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLog(IntPtr data, int level, IntPtr ctx, IntPtr format, IntPtr args)
    {
        // Debug and notice messages are dropped before any formatting: they are most of the traffic.
        if (level < LevelWarning || data == IntPtr.Zero || format == IntPtr.Zero) return;
        try
        {
            if (GCHandle.FromIntPtr(data).Target is not VlcLogSink sink || !sink.Wants()) return;
            const int Size = 512;
            byte* buffer = stackalloc byte[Size];
            // The argument list is consumed by one formatting call only.
            int n = _vsnprintf(buffer, Size, format, args);
            if (n < 0) return;
            string text = Marshal.PtrToStringUTF8((IntPtr)buffer, Math.Min(n, Size - 1)) ?? "";
            string module = "";
            if (_logContext != null && ctx != IntPtr.Zero)
            {
                IntPtr m = IntPtr.Zero, file = IntPtr.Zero;
                uint line = 0;
                _logContext(ctx, &m, &file, &line);
                if (m != IntPtr.Zero) module = Marshal.PtrToStringUTF8(m) ?? "";
            }
            sink.Add(module, text, level > LevelWarning);
        }
        catch (Exception)
        {
            // Nothing may escape into the decoder's thread.
        }
    }
}
