using Retrodesk.Apps;
using Retrodesk.Platform;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Apps;

/// <summary>
/// The accent or window colour on the Personalisation page, where the system had one: a swatch clicked recolours at
/// once what that system recoloured, and again after a restart; the systems that had none show no swatches.
/// </summary>
public class AccentColourTests
{
    private const string S = "#apps/settings";

    // system, then the fields that follow the swatch's own colour and the fields that follow a colour of their own
    public static TheoryData<string, string[], string[]> Followers => new()
    {
        { "vista", new[] { $"{S}.tint", $"{S}/titlebar.tint" }, Array.Empty<string>() },
        { "win7", new[] { "#taskbar.tint", $"{S}.tint", $"{S}/titlebar.tint" }, new[] { "#taskbarGlow.color" } },
        { "win8", new[] { "#startScreen.color" }, new[] { "#charms.color" } },
        { "win10", new[] { "#startSystemsTile.color" }, Array.Empty<string>() },
    };

    private static SettingsTests.Desktop D(string name) => SettingsTests.All.Single(x => x.Name == name);

    private static Rgba Colour(TestHost host, string field) => (Rgba)host.Eval(field)!;

    [Theory]
    [MemberData(nameof(Followers))]
    public void A_swatch_recolours_the_system_s_parts_at_once_and_after_a_restart(string name, string[] follow, string[] own)
    {
        var d = D(name);
        var prefs = Path.Combine(Repo.TempDir("accent-" + name), "prefs.sqlite");
        using (var host = SettingsTests.Open(d, prefs))
        {
            host.Run("open settings\nframes 1\nclick \"Personalisation\"\nframes 1");
            Assert.Equal(true, host.Eval($"{S}/accent-row.shown"));
            Assert.Equal(0L, Convert.ToInt64(host.Eval($"{S}/body.settings.accent")));
            // Swatch 1 is the system's own colour: what follows it shows that now.
            var own1 = Colour(host, $"{S}/accent-1.color");
            var before = own.Select(f => Colour(host, f)).ToArray();
            foreach (var f in follow) Assert.Equal(own1, Colour(host, f));
            var third = Colour(host, $"{S}/accent-3.color");
            Assert.NotEqual(own1, third);
            host.Run($"click {S}/accent-3");
            // The same frame as the click.
            foreach (var f in follow) Assert.Equal(third, Colour(host, f));
            for (int i = 0; i < own.Length; i++) Assert.NotEqual(before[i], Colour(host, own[i]));
            Assert.Equal(true, host.Eval($"{S}/accent-3-mark.shown"));
            Assert.Equal(false, host.Eval($"{S}/accent-1-mark.shown"));
        }
        using (var again = SettingsTests.Open(d, prefs))
        {
            again.Run("open settings\nframes 1\nclick \"Personalisation\"\nframes 1");
            var third = Colour(again, $"{S}/accent-3.color");
            foreach (var f in follow) Assert.Equal(third, Colour(again, f));
            Assert.Equal(true, again.Eval($"{S}/accent-3-mark.shown"));
            again.Run($"click {S}/accent-1\nframes 1");
            var own1 = Colour(again, $"{S}/accent-1.color");
            foreach (var f in follow) Assert.Equal(own1, Colour(again, f));
        }
    }

    [Fact]
    public void A_window_built_after_the_choice_takes_the_colour_and_lets_go_of_it_when_closed()
    {
        var prefs = Path.Combine(Repo.TempDir("accent-copies"), "prefs.sqlite");
        using var host = SettingsTests.Open(D("win7"), prefs);
        var colours = host.Scene.Colors;
        host.Run($"open settings\nframes 1\nclick \"Personalisation\"\nclick {S}/accent-5\nframes 1");
        var fifth = Colour(host, $"{S}/accent-5.color");
        int takers = colours.Takers("window-colour");
        host.Run("open editor\nframes 2\nopen editor\nframes 2\nexpect #apps/notepad-2.shown == true");
        Assert.Equal(fifth, Colour(host, "#apps/notepad-2.tint"));
        Assert.Equal(fifth, Colour(host, "#apps/notepad-2/titlebar.tint"));
        Assert.True(colours.Takers("window-colour") > takers);
        // The second window lies over the settings: the swatch is chosen as its click would.
        host.Scene.FindById("apps/settings/body")!.GetComponent<settings>()!.Accent("2");
        Assert.Equal(Colour(host, $"{S}/accent-2.color"), Colour(host, "#apps/notepad-2.tint"));
        host.Run("click #apps/notepad-2/close\nframes 3");
        Assert.Null(host.Scene.FindById("apps/notepad-2"));
        Assert.Equal(takers, colours.Takers("window-colour"));
    }

    [Theory]
    [InlineData("xp")]
    [InlineData("linux")]
    public void A_system_without_an_accent_colour_shows_no_swatches(string name)
    {
        var prefs = Path.Combine(Repo.TempDir("accent-" + name), "prefs.sqlite");
        using var host = SettingsTests.Open(D(name), prefs);
        host.Run("open settings\nframes 1\nclick \"Personalisation\"\nframes 1");
        Assert.Equal(false, host.Eval($"{S}/accent-row.shown"));
        Assert.Equal(0L, Convert.ToInt64(host.Eval($"{S}/body.settings.accent")));
    }
}
