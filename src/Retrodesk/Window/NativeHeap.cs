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

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>Whether the setting took (false where the C library has no such setting).</summary>
    public static bool LimitArenas()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return MallOpt(ArenaMax, Arenas) == 1; }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>
    /// Gives the free pages inside the heap back to the system. Pictures decoded, texts laid out and textures
    /// made and let go leave holes that the heap keeps for later otherwise, several MiB after a scene is built.
    /// </summary>
    public static void GiveBack()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }
}

/// <summary>
/// Gives memory back once the window has drawn and then gone quiet for a few frames (after it starts, after a
/// scene is built, after a window opens): never while frames follow each other.
/// </summary>
internal sealed class QuietTrim(int quietFrames, Action giveBack)
{
    private int _quiet = -1;

    /// <summary>Counts a frame; <paramref name="presented"/> when it drew.</summary>
    public void Frame(bool presented)
    {
        if (presented) { _quiet = 0; return; }
        if (_quiet < 0) return;
        if (++_quiet < quietFrames) return;
        _quiet = -1;
        giveBack();
    }
}

/// <summary>
/// What a quiet moment gives back: the C library's free heap pages each time, and, when the program has made
/// enough objects since the last time (a scene built, apps opened), the collector's free memory too, with a full
/// compacting collection (a few milliseconds with nothing to draw).
/// </summary>
internal sealed class GiveBack(long managedStep)
{
    private long _collectedAt = -1;

    /// <summary>Full collections so far.</summary>
    public int Collections { get; private set; }

    public void Now()
    {
        long made = GC.GetTotalAllocatedBytes();
        if (_collectedAt < 0 || made - _collectedAt >= managedStep)
        {
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            _collectedAt = GC.GetTotalAllocatedBytes();
            Collections++;
        }
        NativeHeap.GiveBack();
    }
}
