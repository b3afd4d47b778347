// The smallest window program on the same library: the yardstick for the program's own start-up, frames and memory.
//   BareWindow                 prints the time from process start to the first frame, and peak memory
//   BareWindow frames N        draws one full-window texture N times, unpaced: time and process CPU per frame
//   BareWindow idle SECONDS    the same at 60 frames a second (the library's own frame wait): CPU and peak memory
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

var inv = CultureInfo.InvariantCulture;
string mode = args.Length > 0 ? args[0] : "start";
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "bare");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.Black);
Raylib.EndDrawing();
if (mode == "start")
{
    var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
    Console.WriteLine(string.Create(inv, $"first-frame-ms {since.TotalMilliseconds:F1} peak-mib {PeakMiB():F1}"));
    Raylib.CloseWindow();
    return;
}
var image = Raylib.GenImageGradientLinear(1280, 720, 45, Color.DarkBlue, Color.SkyBlue);
var texture = Raylib.LoadTextureFromImage(image);
Raylib.UnloadImage(image);
void Frame()
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.DrawTexture(texture, 0, 0, Color.White);
    Raylib.EndDrawing();
}
var process = Process.GetCurrentProcess();
if (mode == "frames")
{
    int n = args.Length > 1 ? int.Parse(args[1], inv) : 600;
    Raylib.SetTargetFPS(0);
    for (int i = 0; i < 60; i++) Frame();
    var times = new double[n];
    process.Refresh();
    var cpu0 = process.TotalProcessorTime;
    long start = Stopwatch.GetTimestamp();
    for (int i = 0; i < n; i++)
    {
        long t0 = Stopwatch.GetTimestamp();
        Frame();
        times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }
    double wall = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    process.Refresh();
    double cpu = (process.TotalProcessorTime - cpu0).TotalMilliseconds;
    Array.Sort(times);
    Console.WriteLine(string.Create(inv, $"frames {n} p50-ms {times[n / 2]:F3} p99-ms {times[(int)(n * 0.99)]:F3} wall-ms-per-frame {wall / n:F3} cpu-ms-per-frame {cpu / n:F3}"));
}
else if (mode == "idle")
{
    double seconds = args.Length > 1 ? double.Parse(args[1], inv) : 10;
    Raylib.SetTargetFPS(60);
    for (int i = 0; i < 60; i++) Frame();
    process.Refresh();
    var cpu0 = process.TotalProcessorTime;
    var clock = Stopwatch.StartNew();
    long frames = 0;
    while (clock.Elapsed.TotalSeconds < seconds) { Frame(); frames++; }
    process.Refresh();
    double cpu = (process.TotalProcessorTime - cpu0).TotalSeconds;
    Console.WriteLine(string.Create(inv, $"idle seconds {clock.Elapsed.TotalSeconds:F1} frames {frames} presented {frames} cpu-percent {100 * cpu / clock.Elapsed.TotalSeconds:F2} peak-mib {PeakMiB():F1}"));
}
Raylib.UnloadTexture(texture);
Raylib.CloseWindow();

static double PeakMiB()
{
    foreach (var line in File.ReadLines("/proc/self/status"))
        if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
    return 0;
}
