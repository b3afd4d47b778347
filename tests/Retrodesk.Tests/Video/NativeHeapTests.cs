using Retrodesk.Host.Window;

namespace Retrodesk.Tests.Video;

public class NativeHeapTests
{
    // The window limits the C library's heap arenas before its threads start (the clip decoder's arenas were the
    // largest part of its peak memory); the call has to reach the C library for that to hold.
    [Fact]
    public void The_arena_limit_reaches_the_C_library_on_Linux()
    {
        Assert.Equal(OperatingSystem.IsLinux(), NativeHeap.LimitArenas());
    }
}
