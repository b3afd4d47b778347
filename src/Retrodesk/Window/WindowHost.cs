namespace Retrodesk.Host.Window;

public static class WindowHost
{
    public static int Run(Options o) => throw new UsageException("the window host is not built yet");
}
