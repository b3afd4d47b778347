using System.Text.RegularExpressions;
using Retrodesk.State;
using Retrodesk.Tests.Support;
using Xunit.Abstractions;

namespace Retrodesk.Tests.Startup;

/// <summary>Each system's boot, from the launcher to its desktop, on the manual clock.</summary>
public class BootTests(ITestOutputHelper output)
{
    /// <summary>How one system boots: its scene and the way from its last boot step on to its desktop.</summary>
    public sealed record Boot(string Tile, string Scene, string ClipElement, string ClipPath, string LastStep, string NameLabel, string OnToDesktop,
        string Desktop, string DesktopCheck);

    public static readonly Boot[] All =
    {
        new("win10", "bot10", "bootClip", "clips/boot-win10", "signin", "signinName", "click #signinButton", "desktop10", "#startButton"),
        new("xp", "bot windowsXP", "bootClip", "clips/boot-xp", "welcome", "userTileName", "click #userTile", "desktopXP", "#startButton"),
        new("vista", "vista", "bootClip", "clips/boot-vista", "desktop", "logonName", "", "vista", "#startButton"),
        new("win7", "bot windows7", "bootClip", "clips/boot-win7", "enter", "welcomeName", "click #enter\nexpect #welcomeBar.shown == true\nwait 2.5",
            "desktop7", "#startButton"),
        new("win8", "bot8", "bootClip", "clips/boot-win8", "signin", "signinName", "click #signinButton", "desktop8", "#tileDesktop"),
        new("linux", "bot Linux", "bootClip", "clips/boot-linux", "userButton", "userName", "click #userButton", "desktopLinux", "#startButton"),
    };

    public static TheoryData<string> Tiles => new(All.Select(b => b.Tile));

    /// <summary>
    /// Runs frames until the boot's last step is shown (for Linux, in the greeter it loads by itself) and returns
    /// the frame time at that moment, counted from the boot scene's first frame.
    /// </summary>
    private static double RunToLastStep(TestHost host, Boot boot)
    {
        double start = host.Runtime.Time;
        bool reached = host.FramesUntil(() =>
            host.Scene.FindById(boot.LastStep) is { Shown: true } && (boot.Tile != "linux" || host.Runtime.ActiveSceneName == "loginLinux"),
            60 * 90);
        Assert.True(reached, $"{boot.Scene}: #{boot.LastStep} never showed; now in \"{host.Runtime.ActiveSceneName}\"");
        return host.Runtime.Time - start;
    }

    private static void OnToDesktop(TestHost host, Boot boot, string desktop)
    {
        if (boot.OnToDesktop.Length > 0) host.Run(boot.OnToDesktop + "\nframes 1");
        host.Frames(1);
        Assert.Equal(desktop, host.Runtime.ActiveSceneName);
        Assert.Equal(true, host.Eval(boot.DesktopCheck + ".shown"));
    }

    [Fact]
    public void The_walk_script_goes_from_a_fresh_store_through_every_boot()
    {
        using var host = new TestHost("start");
        var stdout = host.Run(File.ReadAllText(Path.Combine(Repo.Root, "tests", "scripts", "startup-walk.txt")));
        Assert.Equal("launcher", host.Runtime.ActiveSceneName);
        Assert.Equal("Ana", host.Prefs.GetString(PrefKeys.Nome));
        foreach (var desktop in All.Select(b => b.Desktop)) Assert.Contains($"\"{desktop}\"", stdout);
    }

    [Theory]
    [MemberData(nameof(Tiles))]
    public void Each_system_boots_to_its_desktop_in_its_own_time_and_greets_the_user_by_name(string tile)
    {
        var boot = All.Single(b => b.Tile == tile);
        using var host = new TestHost("launcher", seed: p => p.SetString(PrefKeys.Nome, "Ana"));
        host.Run($"frames 1\nclick #{tile}\nframes 1");
        Assert.Equal(boot.Scene, host.Runtime.ActiveSceneName);
        double seconds = RunToLastStep(host, boot);
        output.WriteLine($"{boot.Scene}: last boot step after {seconds:F2} s on the manual clock");
        // The boot clips last 5 to 9 s; with the steps after them every boot takes 7 to 20 s, except 10, which
        // counts its devices in a fixed rhythm and then shows its 4 s lock screen (about 29 s); each of its waits
        // may end up to a frame late, so up to 106 frames more.
        var (min, max) = tile switch { "win10" => (29.3, 29.3 + 106 / 60.0), _ => (7.0, 20.0) };
        Assert.InRange(seconds, min, max);
        // Every welcome or sign-in screen shows the stored name.
        host.Frames(1);
        Assert.Equal("Ana", host.Eval($"#{boot.NameLabel}.text"));
        OnToDesktop(host, boot, boot.Desktop);
    }

    /// <summary>A copy of a boot scene whose clip is bad, under a scene name of its own.</summary>
    internal static string BadCopy(Boot boot, string clip, string folder)
    {
        var file = Directory.EnumerateFiles(Path.Combine(Repo.Content, "scenes"), "*.yaml")
            .Single(f => Regex.IsMatch(File.ReadAllText(f), $"^scene: {Regex.Escape(boot.Scene)}$", RegexOptions.Multiline));
        var text = File.ReadAllText(file);
        Assert.Contains($"clip: {boot.ClipPath}", text);
        text = text.Replace($"clip: {boot.ClipPath}", $"clip: {clip}")
                   .Replace($"scene: {boot.Scene}\n", $"scene: {boot.Scene} with {clip}\n");
        File.WriteAllText(Path.Combine(folder, Path.GetFileName(file)), text);
        return $"{boot.Scene} with {clip}";
    }

    public static TheoryData<string, string> BadClips()
    {
        var data = new TheoryData<string, string>();
        foreach (var b in All)
        {
            data.Add(b.Tile, "clips/test-garbage");     // undecodable: ends with no frame
            data.Add(b.Tile, "clips/test-truncated");   // cut off: ends early, after its first 1.5 s
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BadClips))]
    public void A_bad_boot_clip_still_reaches_the_desktop(string tile, string clip)
    {
        var boot = All.Single(b => b.Tile == tile);
        var folder = Repo.TempDir("bad-clip");
        var scene = BadCopy(boot, clip, folder);
        using var host = new TestHost(scene, extraScenes: new[] { Repo.FixtureScenes, folder },
            seed: p => { p.SetString(PrefKeys.Nome, "Ana"); p.SetString(PrefKeys.SceneToBack, "launcher"); });
        double seconds = RunToLastStep(host, boot);
        output.WriteLine($"{scene}: last boot step after {seconds:F2} s");
        Assert.Contains(host.LogLines, l => l.Contains($"#{boot.ClipElement}: end of clip"));
        // Vista's desktop lies inside its boot scene, here the copy.
        OnToDesktop(host, boot, boot.Desktop == boot.Scene ? scene : boot.Desktop);
    }
}
