/*
 * Checks that apps open by name and that random choices follow a seed, mostly by running short
 * scripts in a test host that lives for one test or one draw. The opening tests share one table
 * loaded from the repository's content, which supplies theory rows, the apps to open and the
 * elements to look for. Refusals are checked through exit status 2 and a message, and one test
 * writes a faulty table of its own to check the reported positions. The seed tests compare the
 * printed draws of separate hosts, so nothing carries over from one draw to the next.
 */
using Retrodesk.Engine;
using Retrodesk.Host.Automation;
using Retrodesk.State;
using Retrodesk.Tests.Support;
using Retrodesk.Web;

namespace Retrodesk.Tests.Automation;

/// <summary>"open APP" and "--open APP" run the desktop's own way of opening the app, from the table content/apps.yaml.</summary>
public class OpenAppTests
{
    private static readonly AppTable Table = AppTable.Load(Repo.Content);

    /// <summary>
    /// App names that each desktop must offer, with the id of the window each must open. A desktop
    /// may offer more apps; those are opened too, but their ids are not compared with a fixed
    /// value.
    /// </summary>
    private static readonly Dictionary<string, string> Windows = new()
    {
        ["calculator"] = "apps/calculator", ["explorer"] = "apps/explorer", ["photos"] = "apps/photos", ["editor"] = "apps/notepad", ["paint"] = "apps/paint",
    };

    /// <summary>
    /// The scenes that must have rows in the table, no more and no fewer. A new desktop has to be
    /// added here as well as to the table, or the first test fails.
    /// </summary>
    private static readonly string[] DesktopNames = ["desktopXP", "vista", "desktop7", "desktop8", "desktop10", "desktopLinux"];

    public static TheoryData<string> Desktops => new(DesktopNames);

    /// <summary>
    /// Makes one theory row for each web entry in the table, so an entry added to the content is
    /// tested without a change here.
    /// </summary>
    public static TheoryData<string, string> WebRows()
    {
        var rows = new TheoryData<string, string>();
        foreach (var row in Table.Rows.Where(r => r.App.StartsWith(AppTable.WebPrefix, StringComparison.Ordinal))) rows.Add(row.Scene, row.App);
        return rows;
    }

    [Fact]
    public void The_table_reads_without_errors()
    {
        Assert.Empty(Table.Errors);
        // Both sides are sorted, so the order of scenes in the table is free; a desktop without
        // rows or a row for another scene still fails.
        Assert.Equal(DesktopNames.Order(), Table.Rows.Select(r => r.Scene).Distinct().Order());
    }

    [Theory]
    [MemberData(nameof(Desktops))]
    public void Each_window_app_opens_in_front_and_opened_again_comes_to_the_front(string scene)
    {
        using var host = new TestHost(scene);
        // On vista the script waits for the desktop element to be shown, with a limit of 60
        // seconds, before anything is opened; the other desktops are given two frames.
        host.Run(scene == "vista" ? "until #desktop.shown == true 60" : "frames 2");
        var apps = Table.AppsOf(scene).Where(a => !a.StartsWith(AppTable.WebPrefix, StringComparison.Ordinal)).ToList();
        // The first argument is the required subset: the desktop must offer at least the five
        // known apps.
        Assert.Superset(Windows.Keys.ToHashSet(), apps.ToHashSet());
        Retrodesk.Desktop.appWindow? first = null;
        foreach (var app in apps)
        {
            // The window is the element whose appWindow the row opens.
            var id = Table.Find(scene, app)!.Steps.Last(st => st.Component == "appWindow").Target;
            if (Windows.TryGetValue(app, out var known)) Assert.Equal(known, id);
            var window = host.Scene.FindById(id)!.GetComponent<Retrodesk.Desktop.appWindow>()!;
            // Checked before opening, because a window that was already shown would let the next
            // assertion pass without the command doing anything.
            Assert.False(window.Element.Shown, $"{app} is open on {scene} before it was opened");
            host.Run($"open {app}");
            Assert.True(window.Element.Shown, $"{app} did not open on {scene}");
            Assert.True(window.HasFocus, $"{app} is not in front on {scene}");
            // Keeps the window of apps[0] only. By the end of the loop the later apps have been
            // opened over it, which is what gives the second opening below something to bring
            // forward.
            first ??= window;
        }
        // Opened again: the running window comes back to the front (or, where a system opens more, a new one).
        int before = host.Scene.Elements().Count();
        host.Run($"open {apps[0]}");
        // Either outcome is accepted: the first window has the focus again, or the scene holds
        // more elements than before, as when another window was created.
        Assert.True(first!.HasFocus || host.Scene.Elements().Count() > before, $"{apps[0]} opened again is not in front on {scene}");
    }

    [Theory]
    [MemberData(nameof(WebRows))]
    public void Each_web_entry_opens_as_its_icon_opens_it(string scene, string app)
    {
        using var host = new TestHost(scene);
        host.Run($"frames 2\nopen {app}\nframes 1");
        // Cuts the web prefix off, so \"web:IDENT\" leaves IDENT, the name that the catalog and
        // the stored preference use.
        var ident = app[AppTable.WebPrefix.Length..];
        // The entry the desktop's browser window starts at opens that window over the desktop.
        var browser = host.Scene.Components.OfType<Retrodesk.Web.browserWindow>().FirstOrDefault();
        // Three outcomes are told apart, and the order matters. On desktopLinux, onenote and maps
        // lead to scenes of their own. Next, an entry that the desktop's browser window starts at
        // opens that window and the scene stays. Any other entry switches to the Fliperama scene
        // and leaves \"ID=\" plus its name in the preferences.
        if (scene == "desktopLinux" && ident is "onenote" or "maps")
            Assert.Equal(ident == "onenote" ? "linux notes" : "linux maps", host.Runtime.ActiveSceneName);
        else if (browser != null && host.Session.Services.Catalog.ByLabel(browser.entry)?.Name == ident)
        {
            Assert.Equal(scene, host.Runtime.ActiveSceneName);
            Assert.True(host.Scene.FindById("apps/browser")!.GetComponent<Retrodesk.Desktop.appWindow>()!.IsOpen, $"{app} did not open the browser on {scene}");
        }
        else
        {
            Assert.Equal(SceneNames.Fliperama, host.Runtime.ActiveSceneName);
            Assert.Equal("ID=" + ident, host.Prefs.GetString(PrefKeys.Laucher));
        }
    }

    /// <summary>
    /// Goes the opposite way from the test above: it starts at the icons in the scene, finds each
    /// one's catalog entry by its label text, and asks the table for a row of that entry's name. An
    /// icon added without a row fails here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Desktops))]
    public void Every_web_icon_of_a_desktop_has_its_row(string scene)
    {
        using var host = new TestHost(scene);
        var launchers = host.Scene.Elements().Select(e => e.GetComponent<webAppLauncher>()).OfType<webAppLauncher>().ToList();
        // Without this, a scene in which no launcher was found would pass, since the loop would
        // have nothing to check.
        Assert.NotEmpty(launchers);
        foreach (var launcher in launchers)
        {
            var entry = host.Session.Services.Catalog.ByLabel(launcher.IdDoGame!.Text)!;
            Assert.NotNull(Table.Find(scene, AppTable.WebPrefix + entry.Name));
        }
    }

    /// <summary>
    /// The first three rows use names that are unknown to that scene only or to its table, the
    /// fourth a word that is no app name at all, and the last leaves the name out. Messages are
    /// compared by their start, so the list of apps may grow at its end.
    /// </summary>
    [Theory]
    [InlineData("desktopXP", "open web:edge", "line 1: the scene \"desktopXP\" has no way to open \"web:edge\" (it opens calculator, explorer")]
    [InlineData("launcher", "open calculator", "line 1: the scene \"launcher\" has no way to open \"calculator\"")]
    [InlineData("desktop10", "open web:nodots", "line 1: the scene \"desktop10\" has no way to open \"web:nodots\"")]
    [InlineData("desktop10", "open calc", "line 1: unknown app \"calc\" (calculator, explorer, photos, editor, paint")]
    [InlineData("desktop10", "open", "line 1: usage: open APP")]
    public void An_app_the_scene_cannot_open_is_exit_2_with_one_line(string scene, string script, string message)
    {
        using var host = new TestHost(scene);
        var (status, _, stderr) = host.Script(script);
        Assert.Equal(2, status);
        Assert.StartsWith(message, stderr);
        // Trims the final line break before splitting, so that exactly one line of text is left to
        // count.
        Assert.Single(stderr.Trim().Split('\n'));
    }

    [Fact]
    public void A_row_whose_element_is_gone_names_its_place_in_the_table()
    {
        // A table of the test's own, checked against the real scenes.
        var content = Repo.TempDir("apps");
        File.WriteAllText(Path.Combine(content, AppTable.FileName),
            "desktop10:\n  calculator: { call: appWindow.Open, target: \"#apps/calculator\" }\n  photos: { call: appWindow.Open, target: \"#apps/nothing\" }\n"
            + "  paint: { call: appWindow.Paint, target: \"#apps/calculator\" }\n  bogus: { call: x.y, target: \"#z\" }\n");
        var table = AppTable.Load(content);
        var file = Path.GetFileName(content) + "/apps.yaml";
        // A wrong app name is found while loading, without any scene, and is reported at the key.
        Assert.Equal([$"{file}:5:3: \"bogus\" is no app name (calculator, explorer, photos, editor, paint, player, settings, mines, klondike, or web:IDENT)"],
            table.Errors.Select(e => e.ToString()));
        using var host = new TestHost();
        // Missing elements and operations show only when the table is checked against the scene
        // library, and are reported at the row's value. The good calculator row gives no message.
        var check = table.Check(host.Session.Library, host.Session.Services).Select(d => d.ToString()).ToArray();
        Assert.Equal([$"{file}:3:11: photos in \"desktop10\": no element \"#apps/nothing\" in scene \"desktop10\"",
            $"{file}:4:10: paint in \"desktop10\": appWindow has no operation \"Paint\""], check);
    }

    [Fact]
    public void Open_on_the_command_line_opens_before_the_script_and_refuses_in_one_line()
    {
        // Repeated --open options add up: both windows must be shown by the time the first line of
        // the script runs.
        var args = new[] { "--headless", "--content", Repo.Content, "--scene", "desktop7", "--open", "photos", "--open", "editor", "--script", "-" };
        var (status, _, stderr) = Cli.Run(args, "expect #apps/photos.shown == true\nexpect #apps/notepad.shown == true\n");
        Assert.True(status == 0, stderr);
        (status, var stdout, stderr) = Cli.Run(["--headless", "--content", Repo.Content, "--scene", "desktop7", "--open", "web:nodots", "--script", "-"],
            "get 1\n");
        Assert.Equal(2, status);
        // Nothing was printed, so the script's \"get 1\" did not run after the refused option.
        Assert.Equal("", stdout);
        Assert.Single(stderr.Split('\n'), l
            => l.StartsWith("--open web:nodots: the scene \"desktop7\" has no way to open \"web:nodots\"", StringComparison.Ordinal));
    }
}

/// <summary>One seeded source of random choices: a seed repeats a run, no seed differs from run to run.</summary>
public class SeedTests
{
    /// <summary>
    /// Runs the script in a new host and returns what the dice component reports as drawn, still in
    /// its JSON quotes. The optional seed is given to the host at its creation, before the first
    /// frame.
    /// </summary>
    private static string Draw(string script, int? seed = null)
    {
        using var host = new TestHost("engine words", randomSeed: seed);
        return host.Run("frames 1\n" + script + "\nget @dice.drawn").Trim();
    }

    [Fact]
    public void A_seed_repeats_every_draw_and_another_seed_changes_them()
    {
        // Rolls and then shuffles, so the comparison covers both kinds of draw and the order in
        // which they use the source.
        var first = Draw("seed 42\ncall @dice roll\ncall @dice shuffle");
        Assert.Equal(first, Draw("seed 42\ncall @dice roll\ncall @dice shuffle"));
        Assert.NotEqual(first, Draw("seed 43\ncall @dice roll\ncall @dice shuffle"));
        // The option seeds the run from its start, as the script's word seeds what follows it.
        Assert.Equal(-7, Retrodesk.Host.HostConfig.FromOptions(Retrodesk.Host.Options.Parse(["--seed", "-7"])).Seed);
        // Seeding by the host and by the script's first word after one frame must give the same
        // roll, which also means that nothing in that first frame may change the outcome.
        Assert.Equal(Draw("seed -7\ncall @dice roll"), Draw("call @dice roll", seed: -7));
        var shuffled = Draw("seed 42\ncall @dice shuffle");
        // A shuffle has to keep its members: once sorted, the ten numbers must be 1 to 10 with
        // none lost or doubled.
        Assert.Equal(Enumerable.Range(1, 10), shuffled.Trim('"').Split(' ').Select(int.Parse).Order());
    }

    [Fact]
    public void Without_a_seed_runs_differ()
    {
        var draws = Enumerable.Range(0, 3).Select(_ => Draw("call @dice roll")).ToHashSet();
        // A set drops equal values, so a count of 3 means that all three rolls differ.
        Assert.Equal(3, draws.Count);
    }

    /// <summary>
    /// 99999999999 is made of digits only but is larger than 2147483647, the greatest 32-bit value,
    /// so it is refused with the same message as a word.
    /// </summary>
    [Theory]
    [InlineData("seed x", "line 1: \"x\" is not a whole number")]
    [InlineData("seed 99999999999", "line 1: \"99999999999\" is not a whole number")]
    [InlineData("seed", "line 1: usage: seed N")]
    public void A_seed_is_a_32_bit_whole_number(string script, string message)
    {
        using var host = new TestHost("engine words");
        var (status, _, stderr) = host.Script(script);
        Assert.Equal(2, status);
        Assert.Contains(message, stderr);
    }
}
