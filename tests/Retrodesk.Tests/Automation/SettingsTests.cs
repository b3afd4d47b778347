/*
 * Checks settings at three levels: the shipped settings.yaml against the built-in defaults, one
 * file read through FileSettings, and whole headless runs where a user's file lies over the
 * shipped one. SettingKeys supplies the expected keys and values, so a key added there has to be
 * added to the shipped file as well. The command-line tests share one script and one Run helper,
 * and judge a run by its exit status, its printed list and its error text. Tests that write files
 * do so under Repo.TempDir.
 */
using Retrodesk.Host.Platform;
using Retrodesk.State;
using Retrodesk.Tests.Support;
using YamlDotNet.RepresentationModel;

namespace Retrodesk.Tests.Automation;

public class SettingsTests
{
    [Fact]
    public void The_settings_file_lists_every_key_with_the_built_in_default()
    {
        var yaml = new YamlStream();
        using (var r = new StreamReader(Path.Combine(Repo.Content, "settings.yaml"))) yaml.Load(r);
        // The casts hold the file to a flat mapping of scalars: a nested list or mapping as a
        // value would throw here.
        var file = ((YamlMappingNode)yaml.Documents[0].RootNode).Children
            .ToDictionary(kv => ((YamlScalarNode)kv.Key).Value!, kv => ((YamlScalarNode)kv.Value).Value!);
        // The sequences are compared in order, so the file has to list its keys in the same order
        // as SettingKeys.Defaults.
        Assert.Equal(SettingKeys.Defaults.Select(kv => kv.Key), file.Keys);
        foreach (var (key, value) in SettingKeys.Defaults) Assert.Equal(value, file[key]);

        // The keys a tester may point at pages of their own.
        var expected = new[] { "wallpaper.remote", "wallpaper.remote.1", "wallpaper.remote.2", "wallpaper.remote.3",
            "social.follow", "social.rate", "web.notes", "web.maps", "web.browserUser", "web.allowNoSandbox", "web.pageMemoryMB" }
            .Concat(SettingKeys.CatalogIdents.Select(SettingKeys.Catalog));
        // Sorting takes order out of the comparison but not duplicates. An ident that Catalog maps
        // to a key already listed, as "onenote" maps to web.notes, would make the expected list
        // one longer than the file's if CatalogIdents held it.
        Assert.Equal(expected.Order(StringComparer.Ordinal), file.Keys.Order(StringComparer.Ordinal));
        // An ident keeps its exact spelling after the "web.catalog." prefix, while "onenote"
        // shares the web.notes key.
        Assert.Equal("web.catalog.ParkingTrainner", SettingKeys.Catalog("ParkingTrainner"));
        Assert.Equal("web.notes", SettingKeys.Catalog("onenote"));
        // Outside the Browser group each default has to be an absolute https address; the failure
        // message names the key and its value.
        foreach (var (key, value) in SettingKeys.Defaults.Where(kv => !SettingKeys.Browser.Contains(kv.Key)))
            Assert.True(Uri.TryCreate(value, UriKind.Absolute, out var u) && u.Scheme == "https", $"{key}: {value}");
        // How the browser runs: the user it runs as under root, its sandbox required, and a page's memory.
        Assert.Equal(Retrodesk.Host.Web.BrowserUser.DefaultName, file["web.browserUser"]);
        Assert.Equal("false", file["web.allowNoSandbox"]);
        // Compared after PageMemory has interpreted the text, so the value in the file has to
        // resolve to the same amount as DefaultPageMemory().
        Assert.Equal(Retrodesk.Host.Web.ChromiumWebViews.DefaultPageMemory(),
            Retrodesk.Host.Web.ChromiumWebViews.PageMemory(file["web.pageMemoryMB"], new Retrodesk.Tests.Video.ListLog()));
    }

    /// <summary>
    /// Each case writes a file with a single browser key, which shows both that the key is read and
    /// that its absence elsewhere falls back to the default.
    /// </summary>
    [Theory]
    [InlineData("web.browserUser", "no-such-user-here")]
    [InlineData("web.allowNoSandbox", "true")]
    [InlineData("web.pageMemoryMB", "64")]
    public void The_browser_s_settings_are_read_from_the_file(string key, string value)
    {
        var dir = Repo.TempDir("browser-settings");
        var file = Path.Combine(dir, "settings.yaml");
        // The quotes make true and 64 YAML strings, the form in which Get is expected to return
        // them.
        File.WriteAllText(file, $"{key}: \"{value}\"\n");
        var log = new List<string>();
        var settings = new FileSettings(file, log.Add);
        Assert.Equal(value, settings.Get(key));
        foreach (var other in SettingKeys.Browser.Where(k => k != key)) Assert.Equal(SettingKeys.Default(other), settings.Get(other));
        if (key == "web.pageMemoryMB") Assert.Equal(64, Retrodesk.Host.Web.ChromiumWebViews.PageMemory(settings.Get(key), new Retrodesk.Tests.Video.ListLog()));
    }

    [Theory]
    [InlineData(null, "no such file")]
    [InlineData("", "empty")]
    [InlineData("wallpaper.remote: [unclosed\n", ":2:1: not valid YAML: a list in [ ] is not closed with ]")]
    [InlineData("- a\n- b\n", "not a mapping")]
    [InlineData("social.rate:\n  nested: x\n", "are left out")]
    public void A_missing_or_broken_settings_file_is_one_log_line_and_the_defaults_hold(string? text, string line)
    {
        var dir = Repo.TempDir("settings");
        var path = Path.Combine(dir, "settings.yaml");
        if (text != null) File.WriteAllText(path, text);
        var log = new List<string>();
        var settings = new FileSettings(path, log.Add);
        // No Get has run yet, so reading the file and reporting the problem both have to happen in
        // the constructor.
        Assert.Single(log);
        Assert.Contains(line, log[0]);
        Assert.Contains(path, log[0]);
        foreach (var (key, value) in SettingKeys.Defaults) Assert.Equal(value, settings.Get(key));
        // A key without a built-in default returns the fallback the caller passes.
        Assert.Equal("given", settings.Get("no.such.key", "given"));
    }

    [Fact]
    public void A_key_the_file_sets_wins_and_the_others_keep_their_defaults_in_a_headless_run()
    {
        var dir = Repo.TempDir("settings");
        var path = Path.Combine(dir, "settings.yaml");
        File.WriteAllText(path, "social.follow: \"http://127.0.0.1:9/follow\"\nextra.key: kept\n");
        using var host = new TestHost("host fetch", settings: path);
        // openSetting looks the key up and hands the address to the browser double, so
        // browser.opened shows the file's value for follow and the default for rate.
        host.Run($"""
            call @opener openSetting "social.follow"
            call @opener openSetting "social.rate"
            expect browser.opened == ["http://127.0.0.1:9/follow", "{SettingKeys.Default("social.rate")}"]
            """);
        // A key that has no default is still kept from the file, and the next check shows that it
        // causes no log line about settings.
        Assert.Equal("kept", host.Session.Services.Settings.Get("extra.key"));
        Assert.DoesNotContain(host.LogLines, l => l.StartsWith("settings", StringComparison.Ordinal));
    }
}

/// <summary>Settings where users and administrators look: the shipped defaults, then the machine's, then the user's.</summary>
public class SettingsPlaceTests
{
    /// <summary>
    /// The last command prints the opened addresses as a list, follow first and rate second; the
    /// expected outputs below depend on that order.
    /// </summary>
    private const string Script = """
        call @followsocial follow
        call @followsocial rate
        get browser.opened
        """;

    /// <summary>
    /// XDG_CONFIG_HOME is redirected so that the settings of whoever runs the tests can't change
    /// the result. Extra arguments go at the end of the command line.
    /// </summary>
    private static (int status, string stdout, string stderr) Run(string content, string config, params string[] more) =>
        Cli.Run(["--headless", "--content", content, "--scene", "desktop10", "--script", "-", .. more], Script,
            new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = config });

    [Fact]
    public void The_users_settings_override_the_shipped_ones_key_by_key_and_stay_when_the_program_is_replaced()
    {
        var home = Repo.TempDir("settings-place");
        var config = Path.Combine(home, "config");
        var user = Path.Combine(config, "retrodesk", "settings.yaml");
        Directory.CreateDirectory(Path.GetDirectoryName(user)!);
        File.WriteAllText(user, "social.follow: \"http://127.0.0.1:9/mine\"\n");
        var written = File.ReadAllBytes(user);
        // The content sits one level down so that deleting its parent removes the whole program
        // folder while the config folder beside it stays.
        var content = Path.Combine(home, "program", "content");
        foreach (var round in new[] { "installed", "upgraded" })
        {
            // An upgrade replaces the program's folder whole, its settings file with it.
            if (Directory.Exists(content)) Directory.Delete(Path.GetDirectoryName(content)!, recursive: true);
            // Only the parent is created: if content already existed, cp -r would put the copy
            // inside it instead of giving it that name.
            Directory.CreateDirectory(Path.GetDirectoryName(content)!);
            Assert.Equal(0, InstallTests.Sh("cp", ["-r", Repo.Content, content]).status);
            var (status, stdout, stderr) = Run(content, config);
            Assert.True(status == 0, $"{round}: {stderr}");
            // The user's file sets only follow, so rate has to come through from the layer below.
            Assert.Equal($"[\"http://127.0.0.1:9/mine\",\"{Retrodesk.State.SettingKeys.Default("social.rate")}\"]", stdout.Trim());
            Assert.Equal(written, File.ReadAllBytes(user));
        }

        // --settings replaces every layer.
        var given = Path.Combine(home, "given.yaml");
        // This file sets only rate. The user's file still sets follow, so seeing the default for
        // follow shows that the user's layer was left out.
        File.WriteAllText(given, "social.rate: \"http://127.0.0.1:9/given\"\n");
        var (s2, out2, err2) = Run(content, config, "--settings", given);
        Assert.True(s2 == 0, err2);
        Assert.Equal($"[\"{Retrodesk.State.SettingKeys.Default("social.follow")}\",\"http://127.0.0.1:9/given\"]", out2.Trim());
    }

    [Fact]
    public void A_broken_users_file_is_one_line_naming_it_and_the_shipped_values_hold()
    {
        var config = Repo.TempDir("settings-broken");
        var user = Path.Combine(config, "retrodesk", "settings.yaml");
        Directory.CreateDirectory(Path.GetDirectoryName(user)!);
        File.WriteAllText(user, "social.follow: [\n");
        var (status, stdout, stderr) = Run(Repo.Content, config);
        // A broken user's file must not fail the run: the exit status stays 0 and the error text
        // carries the message.
        Assert.True(status == 0, stderr);
        Assert.Contains($"settings {user}:2:1: not valid YAML: a value is missing here (the file may end inside a list or a mapping)", stderr);
        Assert.StartsWith($"[\"{Retrodesk.State.SettingKeys.Default("social.follow")}\"", stdout.Trim());
    }
}
