// The smallest window program on the same library: the yardstick for the program's own start-up.
using System.Diagnostics;
using Raylib_cs;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "bare");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.Black);
Raylib.EndDrawing();
var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
Console.WriteLine($"first-frame-ms {since.TotalMilliseconds:F1}");
Raylib.CloseWindow();
