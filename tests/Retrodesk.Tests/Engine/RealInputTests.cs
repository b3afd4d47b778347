/*
 * Starts the built program under a virtual X display, works it with xdotool from a shell script,
 * and then reads the preference database it leaves behind. The script waits for the window and for
 * the field's pixel before it clicks, so a slow start delays the input instead of losing it. The
 * database is opened only after the script has killed the program and waited for it to end.
 */
using System.Diagnostics;
using Retrodesk.Host.Platform;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Engine;

/// <summary>The real window driven by a real (virtual) mouse and keyboard, as a user's would be.</summary>
[Trait("Category", "Window")]
public class RealInputTests
{
    [Fact]
    public async Task Quick_clicks_and_typing_reach_the_name_form()
    {
        Assert.True(File.Exists("/usr/bin/xdotool"), "xdotool is missing: run ./test, which installs it");
        var dir = Repo.TempDir("real-input");
        var prefs = Path.Combine(dir, "prefs.sqlite");
        var program = Path.Combine(AppContext.BaseDirectory, "retrodesk.dll");
        // Field centre (640, 302) and Next centre (640, 220) in y-up pixels are (640, 418) and (640, 500) on the screen.
        var script = $"""
            dotnet "{program}" --content "{Repo.Content}" --scene name --prefs "{prefs}" &
            pid=$!
            for i in $(seq 1 600); do xdotool search --name Retrodesk >/dev/null 2>&1 && break; sleep 0.1; done
            # The form is on the screen once the field's pixel is drawn (a busy machine only makes this slower).
            for i in $(seq 1 300); do
              v=$(ffmpeg -loglevel error -f x11grab -video_size 1280x720 -i "$DISPLAY" -frames:v 1 -f rawvideo -pix_fmt gray - | od -An -tu1 -v -j $((418 * 1280 + 640)) -N1)
              [ $((v + 0)) -gt 100 ] && break; sleep 0.2
            done
            xdotool mousemove 640 418; sleep 0.2
            xdotool click 1; sleep 0.3
            xdotool type --delay 40 "Zoe Ana"; sleep 0.3
            xdotool key BackSpace; sleep 0.3
            xdotool mousemove 640 500; sleep 0.2
            xdotool click 1; sleep 1
            kill $pid; wait $pid 2>/dev/null
            exit 0
            """;
        var file = Path.Combine(dir, "drive.sh");
        File.WriteAllText(file, script);
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // -a lets xvfb-run pick a free display number, so several runs can go side by side. The
        // screen must stay 1280x720: the script's grab size, pixel offset and click positions are
        // worked out for it.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24 -nolisten tcp", "bash", file }) psi.ArgumentList.Add(a);
        psi.Environment["CI"] = "1";
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(dir, "state");
        using var p = Process.Start(psi)!;
        // Reading starts before the wait, since a child that fills an unread error pipe would
        // block until the time ran out.
        var err = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the window run did not finish");
        var errors = await err;
        // "Zoe Ana" less the one letter that BackSpace takes must be stored as "Zoe An".
        using var store = SqlitePreferenceStore.Open(prefs, _ => { }, DateTime.Now);
        // xdotool's clicks press and release within a few microseconds, between two frames.
        Assert.True(store.GetString("Nome") == "Zoe An", $"stored \"{store.GetString("Nome")}\"; {errors}");
    }
}
