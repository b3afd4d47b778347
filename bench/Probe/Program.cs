// Watches a program from outside, through the X server, so that nothing in the program measures itself:
//   Retrodesk.Probe first-frame W H -- CMD ARGS...   runs CMD, prints the time from just before its exec to the first
//                                                    screen with a pixel other than black (the server's root window,
//                                                    of a server started with a black root), then ends CMD
//   Retrodesk.Probe ready PID                        waits until the process's window has presented a frame
//   Retrodesk.Probe measure PID SECONDS [SETTLE]     presented frames and CPU of the process (all its threads, not
//                                                    its children) over SECONDS, after SETTLE seconds (default 0)
//   Retrodesk.Probe during PID -- CMD ARGS...        the same over the time CMD runs (a pointer drag, typed keys),
//                                                    with the rate of frames over that time alone
//   Retrodesk.Probe record URL DIR N                 N frames of a browser's screencast of URL, as the web view
//                                                    asks for them, saved as DIR/0000.jpg...
// Each prints one line of "key value" pairs.
using System.Diagnostics;
using System.Globalization;
using Retrodesk.Probe;

var inv = CultureInfo.InvariantCulture;
try
{
    return args.Length > 0 ? args[0] switch
    {
        "first-frame" => FirstFrame(int.Parse(args[1], inv), int.Parse(args[2], inv), Command(args, 3)),
        "ready" => Ready(int.Parse(args[1], inv)),
        "measure" => Measure(int.Parse(args[1], inv), TimeSpan.FromSeconds(double.Parse(args[2], inv)), null,
            TimeSpan.FromSeconds(args.Length > 3 ? double.Parse(args[3], inv) : 0)),
        "during" => Measure(int.Parse(args[1], inv), TimeSpan.Zero, Command(args, 2), TimeSpan.Zero),
        "record" => await Screencast.Record(args[1], args[2], int.Parse(args[3], inv), 1280, 720),
        _ => Usage(),
    } : Usage();
}
catch (Exception ex) when (ex is InvalidOperationException or TimeoutException or IOException or System.Net.WebSockets.WebSocketException)
{
    Console.Error.WriteLine($"probe: {ex.Message}");
    return 1;
}

static int Usage()
{
    Console.Error.WriteLine("usage: Retrodesk.Probe first-frame W H -- CMD... | ready PID | measure PID SECONDS [SETTLE]");
    Console.Error.WriteLine("                       | during PID -- CMD... | record URL DIR N");
    return 2;
}

static string[] Command(string[] args, int from)
{
    if (args.Length <= from + 1 || args[from] != "--") throw new InvalidOperationException("expected -- and a command");
    return args[(from + 1)..];
}

static Process Start(string[] command)
{
    var info = new ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardOutput = false };
    foreach (var a in command[1..]) info.ArgumentList.Add(a);
    return Process.Start(info) ?? throw new InvalidOperationException($"cannot start {command[0]}");
}

int FirstFrame(int width, int height, string[] command)
{
    using var x = new XDisplay();
    if (x.AnyNonBlack(width, height))
        throw new InvalidOperationException("the screen is not black before the start (a server without -br, or a window left over)");
    long t0 = Stopwatch.GetTimestamp();
    using var p = Start(command);
    try
    {
        while (!x.AnyNonBlack(width, height))
        {
            if (p.HasExited) throw new InvalidOperationException($"{command[0]} ended (status {p.ExitCode}) before its first frame");
            if (Stopwatch.GetElapsedTime(t0) > TimeSpan.FromSeconds(60)) throw new TimeoutException("no frame within 60 s");
        }
        Console.WriteLine(string.Create(inv, $"first-frame-ms {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:F1}"));
    }
    finally
    {
        p.Kill(entireProcessTree: true);
        p.WaitForExit();
        // The next start begins on a black screen again.
        var until = Stopwatch.GetTimestamp();
        while (x.AnyNonBlack(width, height) && Stopwatch.GetElapsedTime(until) < TimeSpan.FromSeconds(10)) Thread.Sleep(5);
    }
    return 0;
}

int Ready(int pid)
{
    using var x = new XDisplay();
    var window = WaitForWindow(x, pid);
    var damage = x.WatchDamage(window);
    var t0 = Stopwatch.GetTimestamp();
    while (x.TakeDamage(damage) == 0)
    {
        if (Stopwatch.GetElapsedTime(t0) > TimeSpan.FromSeconds(60)) throw new TimeoutException("no frame within 60 s");
        Thread.Sleep(1);
    }
    x.StopDamage(damage);
    Console.WriteLine($"window {window}");
    return 0;
}

static ulong WaitForWindow(XDisplay x, int pid)
{
    var t0 = Stopwatch.GetTimestamp();
    ulong window;
    while ((window = x.WindowOf(pid)) == 0)
    {
        if (!File.Exists($"/proc/{pid}/stat")) throw new InvalidOperationException($"process {pid} is gone");
        if (Stopwatch.GetElapsedTime(t0) > TimeSpan.FromSeconds(60)) throw new TimeoutException($"no window of process {pid} within 60 s");
        Thread.Sleep(5);
    }
    return window;
}

int Measure(int pid, TimeSpan span, string[]? command, TimeSpan settle)
{
    using var x = new XDisplay();
    var window = WaitForWindow(x, pid);
    var damage = x.WatchDamage(window);
    var settled = Stopwatch.GetTimestamp();
    while (Stopwatch.GetElapsedTime(settled) < settle) { x.TakeDamage(damage); Thread.Sleep(1); }
    x.TakeDamage(damage);
    double cpu0 = Cpu(pid);
    long t0 = Stopwatch.GetTimestamp();
    long presented = 0;
    using var p = command != null ? Start(command) : null;
    while (p != null ? !p.HasExited : Stopwatch.GetElapsedTime(t0) < span)
    {
        presented += x.TakeDamage(damage);
        Thread.Sleep(1);
    }
    // The rate of frames is taken over the command's own time: over a drag, whether the screen kept the pace.
    double commandSeconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
    // Frames the last input brings are still on their way: a little more for them, as a user would see them.
    if (p != null)
    {
        var end = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(end) < TimeSpan.FromMilliseconds(100)) { presented += x.TakeDamage(damage); Thread.Sleep(1); }
    }
    presented += x.TakeDamage(damage);
    double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
    if (p == null) commandSeconds = seconds;
    double cpu = Cpu(pid) - cpu0;
    x.StopDamage(damage);
    if (p != null && p.ExitCode != 0) throw new InvalidOperationException($"{command![0]} ended with status {p.ExitCode}");
    Console.WriteLine(string.Create(inv,
        $"seconds {seconds:F2} presented {presented} fps {presented / commandSeconds:F1} cpu-ms {cpu:F0} cpu-percent {100 * cpu / 1000 / seconds:F2} " +
        $"cpu-ms-per-frame {(presented > 0 ? cpu / presented : 0):F2} command-seconds {commandSeconds:F2}"));
    return 0;
}

// CPU time of the process, all its threads (those ended too), without its children: utime and stime of /proc/PID/stat.
static double Cpu(int pid)
{
    var stat = File.ReadAllText($"/proc/{pid}/stat");
    var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
    long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    return ticks * 1000.0 / 100;
}
