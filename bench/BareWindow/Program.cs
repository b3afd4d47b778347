// The smallest window program on the same library: the yardstick for the program's start-up, frames and memory.
// It measures nothing itself; bench/run watches it from outside as it watches the program.
//   BareWindow                 presents one full-window picture, then only reads its events, until it is ended
//   BareWindow windows N       presents every frame at 60 a second: one full-window texture and N window-sized
//                              ones above it, the top one moving as a dragged window would
//   BareWindow rate FPS        presents the full-window texture FPS times a second (as many frames as a caret blink)
//   BareWindow jpeg DIR        60 times a second decodes the next JPEG of DIR (a web page's screencast frames) with
//                              SkiaSharp, uploads it into a full-window texture and presents it
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

var inv = CultureInfo.InvariantCulture;
string mode = args.Length > 0 ? args[0] : "show";
const int W = 1280, H = 720;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(W, H, "bare");
// Paced by sleeping, as the program paces itself, not by the library's partly busy wait.
Raylib.SetTargetFPS(0);
var image = Raylib.GenImageGradientLinear(W, H, 45, Color.DarkBlue, Color.SkyBlue);
var background = Raylib.LoadTextureFromImage(image);
Raylib.UnloadImage(image);
var clock = Stopwatch.StartNew();
double next = 0;
void Pace(double fps)
{
    next += 1.0 / fps;
    double wait = next - clock.Elapsed.TotalSeconds;
    if (wait < -1.0 / fps) next = clock.Elapsed.TotalSeconds;
    else if (wait > 0.0005) Thread.Sleep(TimeSpan.FromMilliseconds(Math.Floor(wait * 1000)));
}

if (mode == "show")
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.DrawTexture(background, 0, 0, Color.White);
    Raylib.EndDrawing();
    while (!Raylib.WindowShouldClose()) { Raylib.PollInputEvents(); Pace(60); }
}
else if (mode == "windows")
{
    int n = args.Length > 1 ? int.Parse(args[1], inv) : 1;
    var windowImage = Raylib.GenImageGradientLinear(640, 440, 90, Color.RayWhite, Color.LightGray);
    var windows = Enumerable.Range(0, n).Select(_ => Raylib.LoadTextureFromImage(windowImage)).ToArray();
    Raylib.UnloadImage(windowImage);
    long frame = 0;
    while (!Raylib.WindowShouldClose())
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTexture(background, 0, 0, Color.White);
        for (int i = 0; i < n; i++)
        {
            int dx = i == n - 1 ? (int)(frame * 4 % 600) : 0;
            Raylib.DrawTexture(windows[i], 40 + 60 * i + dx, 40 + 40 * i, Color.White);
        }
        Raylib.EndDrawing();
        frame++;
        Pace(60);
    }
}
else if (mode == "rate")
{
    double fps = args.Length > 1 ? double.Parse(args[1], inv) : 2;
    while (!Raylib.WindowShouldClose())
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTexture(background, 0, 0, Color.White);
        Raylib.EndDrawing();
        // Between frames only the window's events are read, as the program does when nothing changed.
        var until = clock.Elapsed.TotalSeconds + 1 / fps;
        while (clock.Elapsed.TotalSeconds < until && !Raylib.WindowShouldClose()) { Raylib.PollInputEvents(); Pace(60); }
    }
}
else if (mode == "jpeg")
{
    var files = Directory.GetFiles(args[1], "*.jpg").Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToArray();
    SkiaSharp.SKImageInfo size;
    using (var first = SkiaSharp.SKCodec.Create(new MemoryStream(files[0]))) size = first.Info;
    var blank = Raylib.GenImageColor(size.Width, size.Height, Color.Black);
    var page = Raylib.LoadTextureFromImage(blank);
    Raylib.UnloadImage(blank);
    var pixels = new byte[size.Width * size.Height * 4];
    long frame = 0;
    while (!Raylib.WindowShouldClose())
    {
        using (var codec = SkiaSharp.SKCodec.Create(new MemoryStream(files[frame++ % files.Length])))
        {
            var info = new SkiaSharp.SKImageInfo(size.Width, size.Height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Premul);
            unsafe
            {
                fixed (byte* p = pixels)
                {
                    codec.GetPixels(info, (IntPtr)p);
                    Raylib.UpdateTexture(page, p);
                }
            }
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTexture(page, 0, 0, Color.White);
        Raylib.EndDrawing();
        Pace(60);
    }
}
Raylib.UnloadTexture(background);
Raylib.CloseWindow();
