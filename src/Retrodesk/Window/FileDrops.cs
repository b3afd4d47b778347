using System.Runtime.InteropServices;
using Raylib_cs;
using Retrodesk.Apps;
using Retrodesk.Engine;

namespace Retrodesk.Host.Window;

/// <summary>
/// Files dragged onto the window from the machine's own file manager (the display's drag-and-drop, which the
/// window library receives): handed to the scene at the pointer, as the script command "drop" does.
/// </summary>
internal static unsafe class FileDrops
{
    public static void Take(Runtime runtime, Retrodesk.Platform.IDebugLog log)
    {
        if (!Raylib.IsFileDropped()) return;
        var list = Raylib.LoadDroppedFiles();
        var paths = new List<string>();
        try
        {
            for (int i = 0; i < list.Count; i++)
                if (Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]) is { Length: > 0 } p) paths.Add(p);
        }
        finally { Raylib.UnloadDroppedFiles(list); }
        if (runtime.Scene is not { } scene || paths.Count == 0) return;
        var names = FileDrop.Deliver(scene, scene.Services.Input.PointerPosition, paths);
        log.Log($"drop: {paths.Count} from outside, {names.Count} copied in");
    }
}
