using System.Runtime.InteropServices;

namespace Retrodesk.Host.Window;

/// <summary>
/// The C library's heap settings for the window. The clip decoder's, the rasterizer's and the loaders' threads would
/// otherwise each get a heap arena of their own (up to eight per core), and memory freed in one is never reused
/// by another; two arenas hold the same work in about 10 MiB less at the peak. Set before any other thread starts.
/// </summary>
internal static partial class NativeHeap
{
    private const int ArenaMax = -8;   // M_ARENA_MAX
    internal const int Arenas = 2;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);

    /// <summary>Whether the setting took (false where the C library has no such setting).</summary>
    public static bool LimitArenas()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return MallOpt(ArenaMax, Arenas) == 1; }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
