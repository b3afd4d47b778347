using System.Diagnostics;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Apps;

/// <summary>
/// The window habits through a real (virtual) mouse and keyboard on the real window of the 10 desktop: a
/// double-click on an icon opens its window, a double-click on the title maximises it, the system key opens the
/// start menu, Alt+F4 closes the window. The screen is read back after each step.
/// </summary>
[Trait("Category", "Window")]
public class RealWindowHabitsTests
{
    [Fact]
    public async Task Double_clicks_and_the_window_keys_work_with_a_real_mouse_and_keyboard()
    {
        Assert.True(File.Exists("/usr/bin/xdotool"), "xdotool is missing: run ./test, which installs it");
        var dir = Repo.TempDir("real-habits");
        var program = Path.Combine(AppContext.BaseDirectory, "retrodesk.dll");
        string Grab(string name) => $"grab \"{Path.Combine(dir, name + ".rgb")}\"";
        // Each step waits for what it should bring about (or gives up after a generous while): the screen is
        // read back until the pixel shows it, never after a fixed pause, so a busy machine only makes it slower.
        // Screen pixels, y downwards: the notepad icon (50, 510); the editor's text (770, 400) and title bar
        // (700, 139) as it opens; the desktop's left column (40, 300); the start menu's list (300, 600).
        var script = $$"""
            grab() { ffmpeg -loglevel error -y -f x11grab -video_size 1280x720 -i "$DISPLAY" -frames:v 1 -f rawvideo -pix_fmt rgb24 "$1"; }
            # light X Y: the mean of the pixel's channels, read off the screen now
            light() {
              local v; v=$(ffmpeg -loglevel error -f x11grab -video_size 1280x720 -i "$DISPLAY" -frames:v 1 -f rawvideo -pix_fmt rgb24 - \
                | od -An -tu1 -v -j $(( ($2 * 1280 + $1) * 3 )) -N3)
              set -- $v; echo $(( ($1 + $2 + $3) / 3 ))
            }
            # await X Y OP N: until the pixel's light compares so (-lt, -gt), for at most a minute
            await() { for i in $(seq 1 $((${5:-300}))); do [ "$(light $1 $2)" $3 $4 ] && return 0; sleep 0.2; done; return 1; }
            dotnet "{{program}}" --content "{{Repo.Content}}" --scene desktop10 --prefs "{{Path.Combine(dir, "prefs.sqlite")}}" &
            pid=$!
            for i in $(seq 1 600); do xdotool search --name Retrodesk >/dev/null 2>&1 && break; sleep 0.1; done
            await 770 400 -lt 200; await 50 510 -gt 0
            {{Grab("0-desktop")}}
            xdotool mousemove 50 510
            # On a window just mapped the first double-click is now and then lost before it reaches the program;
            # a person clicks again, and so does this.
            for try in 1 2 3; do
              xdotool click --repeat 2 --delay 120 1
              await 770 400 -gt 230 50 && break
            done
            {{Grab("1-opened")}}
            xdotool mousemove 700 139
            xdotool click --repeat 2 --delay 120 1
            await 40 300 -gt 230
            {{Grab("2-maximised")}}
            xdotool key super
            await 300 600 -lt 120
            {{Grab("3-start")}}
            xdotool key super
            await 300 600 -gt 200
            xdotool key alt+F4
            await 770 400 -lt 200
            {{Grab("4-closed")}}
            kill $pid; wait $pid 2>/dev/null
            exit 0
            """;
        var file = Path.Combine(dir, "drive.sh");
        File.WriteAllText(file, script);
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24 -nolisten tcp", "bash", file }) psi.ArgumentList.Add(a);
        psi.Environment["CI"] = "1";
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(dir, "state");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(dir, "data");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(600_000), "the window run did not finish");
        var errors = await err;

        float Light(string shot, int x, int y)
        {
            var bytes = File.ReadAllBytes(Path.Combine(dir, shot + ".rgb"));
            Assert.True(bytes.Length == 1280 * 720 * 3, $"{shot}: no screen grab; {errors}");
            int i = (y * 1280 + x) * 3;
            return (bytes[i] + bytes[i + 1] + bytes[i + 2]) / 3f;
        }
        Assert.True(Light("0-desktop", 770, 400) < 200, "the desktop is bright where the editor will be");
        Assert.True(Light("1-opened", 770, 400) > 230, "a double-click on the icon did not open the editor");
        Assert.True(Light("1-opened", 40, 300) < 200, "the editor covers the icons before it is maximised");
        Assert.True(Light("2-maximised", 40, 300) > 230, "a double-click on the title did not maximise the editor");
        Assert.True(Light("3-start", 300, 600) < 120, "the system key did not open the start menu over the editor");
        Assert.True(Light("4-closed", 770, 400) < 200, "Alt+F4 did not close the editor");
    }
}
