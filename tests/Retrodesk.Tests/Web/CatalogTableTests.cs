/*
 * Covers how the web catalog table is read, how its faults are reported, and how a row becomes
 * something a desktop icon or a script can open. Read puts YAML text in a temporary file and hands
 * back the table with its diagnostics as strings, which the fault cases compare by line, column
 * and wording. The Arcade table and its settings are then given to a web host run, where the
 * launcher or a script opens an entry and the test looks at the scene, preferences, view and
 * screen that result. The last test meets one of the same faults through the check command.
 */
using Retrodesk.Engine;
using Retrodesk.Platform;
using Retrodesk.State;
using Retrodesk.Tests.Support;
using Retrodesk.Web;

namespace Retrodesk.Tests.Web;

/// <summary>The web catalog as a table in content/: read with its places, and an entry added with no code.</summary>
public class CatalogTableTests
{
    /// <summary>
    /// Faults are collected in the list and not thrown, so a test can look at the table and its
    /// errors together. The second argument to WebCatalog.Read is the name that opens each message,
    /// which keeps the temporary path out of the expected text.
    /// </summary>
    private static (WebCatalog table, string[] errors) Read(string text)
    {
        var file = Path.Combine(Repo.TempDir("catalog"), "catalog.yaml");
        File.WriteAllText(file, text);
        var errors = new List<Diagnostic>();
        var table = WebCatalog.Read(file, "catalog.yaml", errors);
        return (table, errors.Select(e => e.ToString()).ToArray());
    }

    private const string Good = "  - { label: a, id: \"ID=a\", operation: a, setting: web.catalog.a, return: SceneToBack }\n";

    /// <summary>
    /// Places are line and column, both counted from 1. In "  - { label: b, id: ..." the brace is
    /// column 5, label starts at 7 and its value at 14. A wrong value is reported where the value
    /// starts (lock's "shut" at 82), an unknown field at its key (colour at 76), and a missing
    /// field at the entry's brace (5). Changing the spacing of a row therefore changes the expected
    /// numbers.
    /// </summary>
    [Theory]
    [InlineData("entries:\n  - { label: b, id: \"ID=b\", operation: b, setting: s, return: SceneToBack, lock: shut }\n",
        "catalog.yaml:2:82: lock is on, off or keep, not \"shut\"")]
    [InlineData("entries:\n  - { label: b, id: \"b\", operation: b, setting: s, return: SceneToBack }\n",
        "catalog.yaml:2:21: an id is \"ID=\" and a name, not \"b\"")]
    [InlineData("entries:\n  - { label: b, id: \"ID=b\", operation: b, setting: s, return: Home }\n",
        "catalog.yaml:2:63: return is SceneWindows or SceneToBack, not \"Home\"")]
    [InlineData("entries:\n  - { label: b, id: \"ID=b\", operation: b, setting: s, return: SceneToBack, orientation: up }\n",
        "catalog.yaml:2:89: orientation is portrait or landscape, not \"up\"")]
    [InlineData("entries:\n  - { label: b, id: \"ID=b\", operation: Voltar, setting: s, return: SceneToBack }\n",
        "catalog.yaml:2:40: \"Voltar\" is already an operation of the web host")]
    [InlineData("entries:\n  - { label: b, id: \"ID=b\", operation: b, setting: s, return: SceneToBack, colour: red }\n",
        "catalog.yaml:2:76: unknown entry field \"colour\" (expected label, id, operation, setting, lock, unlockAfter, frame, orientation, return)")]
    [InlineData("entries:\n  - { label: b, id: \"ID=b\", setting: s, return: SceneToBack }\n",
        "catalog.yaml:2:5: the entry has no \"operation\"")]
    [InlineData("entries:\n" + Good + "  - { label: a, id: \"ID=c\", operation: c, setting: s, return: SceneToBack }\n",
        "catalog.yaml:3:14: another entry already has the label \"a\"")]
    [InlineData("entries:\n" + Good + "  - { label: c, id: \"ID=c\", operation: a, setting: s, return: SceneToBack }\n",
        "catalog.yaml:3:40: another entry already has the operation \"a\"")]
    [InlineData("entries:\n  - { label: b, id: \"ID=b\", operation: b, setting: [x], return: SceneToBack }\n",
        "catalog.yaml:2:52: \"setting\" takes a text")]
    [InlineData("games:\n" + Good, "catalog.yaml:1:1: the catalog holds one key, entries, with a list of entries")]
    [InlineData("entries: [\n", "catalog.yaml:2:1: not valid YAML: ")]
    public void A_fault_is_named_with_its_place_and_the_good_entries_stand(string text, string error)
    {
        var (table, errors) = Read(text);
        // The parser's own words after "not valid YAML: " are its own; every other message is ours, whole.
        Assert.Single(errors);
        // An expected text ending in a colon and a space is compared as a prefix only; the rest
        // must match to the last character.
        if (error.EndsWith(": ")) Assert.StartsWith(error, errors[0]);
        else Assert.Equal(error, errors[0]);
        // Assert.All passes on an empty table, so a lone faulty row has to be left out of it. In
        // the duplicate cases the second row has the id "ID=c", so it is the later row that must
        // go.
        Assert.All(table.Entries, e => Assert.Equal("ID=a", e.Id));
    }

    [Fact]
    public void The_content_table_names_each_entry_s_operation_and_setting_as_scripts_know_them()
    {
        // Operations are matched by exact spelling, and that spelling can differ from the label:
        // parktrainer leads to ParkingTrainner, onenote to oneNot. Tidying such a name in the
        // table would break the scripts that call it.
        var t = ContentCatalog.Table;
        Assert.Equal("minecraft", t.ByLabel("mine")!.Operation);
        Assert.Equal("oneNot", t.ByLabel("onenote")!.Operation);
        Assert.Equal("basketballLeg", t.ByLabel("basketLeg")!.Operation);
        Assert.Equal("ParkingTrainner", t.ByLabel("parktrainer")!.Operation);
        // Every entry's page is the setting named after its identifier, but for the two the Linux desktop shares.
        Assert.All(t.Entries, e => Assert.Equal(SettingKeys.Catalog(e.Name), e.Setting));
    }

    /// <summary>
    /// The two rows differ on purpose: arcade is locked, framed, portrait and returns through
    /// SceneToBack, while quiet is unlocked, has no frame or orientation, and returns through
    /// SceneWindows.
    /// </summary>
    private const string Arcade = """
        entries:
          - { label: arcade, id: "ID=arcade", operation: arcadeHall, setting: web.catalog.arcade, lock: on, frame: LayotIE,
              orientation: portrait, return: SceneToBack }
          - { label: quiet, id: "ID=quiet", operation: quietRoom, setting: web.catalog.quiet, lock: off, return: SceneWindows }
        """;

    /// <summary>
    /// The arcade address contains a space, so a test can tell the address as configured from the
    /// escaped one given to the view.
    /// </summary>
    private const string ArcadeSettings = "web.catalog.arcade: \"http://127.0.0.1:9/arcade page.html\"\nweb.catalog.quiet: \"http://127.0.0.1:9/quiet.html\"\n";

    [Fact]
    public void An_entry_added_to_the_table_opens_from_its_icon_with_its_frame_lock_and_orientation()
    {
        // The launcher finds its label through "#game" and looks the entry up by that label's
        // text, so "arcade" here has to equal the label in the table.
        var desk = "scene: desk\nelements:\n  - id: root\n    components:\n      - type: webAppLauncher\n        IdDoGame: \"#game\"\n" +
                   "    children:\n      - { id: game, kind: label, text: \"arcade\" }\n";
        using var run = new WebHostTests.Run(desk, "desk", catalog: Arcade, settings: ArcadeSettings);
        // A marker value: the entry returns through SceneToBack, so this other key must still hold
        // "elsewhere" after the launch.
        run.Session.Prefs.SetString(PrefKeys.SceneWindows, "elsewhere");
        run.Host<webAppLauncher>().openCatalogEntry();
        run.Driver.Frame();
        run.Driver.Frame();
        Assert.Equal("fliperama", run.Session.Runtime.ActiveSceneName);
        Assert.Equal("ID=arcade", run.Session.Prefs.GetString(PrefKeys.Laucher));
        Assert.Equal("desk", run.Session.Prefs.GetString(PrefKeys.SceneToBack));
        Assert.Equal("elsewhere", run.Session.Prefs.GetString(PrefKeys.SceneWindows));
        var host = run.Host<gameonlineview>();
        var view = run.Views.Views.Last();
        // The view receives the space as %20, while host.Url below keeps the address exactly as
        // the settings give it.
        Assert.Equal("http://127.0.0.1:9/arcade%20page.html", view.Loads.Last());
        Assert.Equal((1, 115, 1, 48), view.Margins);
        Assert.True(host.Locker);
        Assert.Equal("http://127.0.0.1:9/arcade page.html", host.Url);
        Assert.True(run.El("LayotIE").Shown);
        Assert.Equal(ScreenOrientation.Portrait, run.Session.Services.Screen.Orientation);
    }

    [Fact]
    public void A_script_calls_an_entry_s_operation_by_the_name_the_table_gives_it()
    {
        // Starts in the host scene itself, without a launcher, so the operation is reached by its
        // table name alone.
        using var run = new WebHostTests.Run("scene: other\nelements: []\n", "fliperama", catalog: Arcade, settings: ArcadeSettings);
        var host = run.Host<gameonlineview>();
        var o = new StringWriter();
        var e = new StringWriter();
        int status = new Host.Automation.ScriptRunner(run.Driver, o, e).Run("""
            call @gameonlineview quietRoom
            expect @gameonlineview.Locker == false
            expect @gameonlineview.UrlInitial == "http://127.0.0.1:9/quiet.html"
            expect @gameonlineview.UrlLocker == "http://127.0.0.1:9/quiet.html"
            call @gameonlineview Voltar
            """);
        // The runner's error text is the assertion's message, so a failing script line shows up in
        // the test output.
        Assert.True(status == 0, e.ToString());
        Assert.Equal("http://127.0.0.1:9/quiet.html", run.Views.Views.Single().Loads.Last());
        Assert.Equal(1, run.Views.Views.Single().Backs);
        // Operation names are case-sensitive: quietroom is not quietRoom, and the runner answers
        // with status 2 and names the missing operation.
        Assert.Equal(2, new Host.Automation.ScriptRunner(run.Driver, o, e).Run("call @gameonlineview quietroom"));
        Assert.Contains("gameonlineview has no operation \"quietroom\"", e.ToString());
    }

    [Fact]
    public void The_check_command_names_a_fault_of_the_table()
    {
        // The folder is called content because the expected message starts with
        // "content/catalog.yaml". The row is the one from the fault cases, so the column is 63
        // again.
        var content = Path.Combine(Repo.TempDir("check-catalog"), "content");
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, "catalog.yaml"), "entries:\n  - { label: b, id: \"ID=b\", operation: b, setting: s, return: Home }\n");
        var (_, stdout, _) = Cli.Run(new[] { "check", "--content", content });
        Assert.Contains("content/catalog.yaml:2:63: return is SceneWindows or SceneToBack, not \"Home\"", stdout);
    }
}
