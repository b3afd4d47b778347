using Retrodesk.Tests.Apps;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>Alt+F4 on an empty desktop opens the shut-down dialog of Vista, 7, 8 and 10, whose OK does the choice.</summary>
public class ShutDownDialogTests
{
    public static TheoryData<string, string, string> Desktops => new()
    {
        // system, the choice's words, what the session is after it
        { "vista", "Restart", "restarting" },
        { "win7", "Sleep", "asleep" },
        { "win8", "Sign out", "closing" },
        { "win10", "Shut down", "closing" },
    };

    [Theory]
    [MemberData(nameof(Desktops))]
    public void Alt_F4_on_the_empty_desktop_asks_what_to_do_and_OK_does_it(string system, string choice, string after)
    {
        var d = SettingsTests.All.Single(x => x.Name == system);
        using var host = SettingsTests.Open(d, Path.Combine(Repo.TempDir("shut-down"), "prefs.sqlite"));
        // With a window in front, Alt+F4 closes the window and asks nothing.
        host.Run("open calculator\nframes 1\nkey Alt+F4\nframes 1");
        Assert.Equal(false, host.Eval("#apps/calculator.shown"));
        Assert.Equal(false, host.Eval("#shutDownDialog.shown"));
        // Cancel and Escape leave the desktop as it was.
        host.Run("key Alt+F4\nframes 1");
        Assert.Equal(true, host.Eval("#shutDownDialog.shown"));
        Assert.Equal("shutdown", host.Eval("#shutDownDialog/box.shutDownChoices.chosen"));
        host.Run("click \"Cancel\"\nframes 1");
        Assert.Equal(false, host.Eval("#shutDownDialog.shown"));
        host.Run("key Alt+F4\nframes 1\nkey Escape\nframes 1");
        Assert.Equal(false, host.Eval("#shutDownDialog.shown"));
        Assert.Equal("desktop", Session(host));
        // While locked, Alt+F4 opens nothing.
        host.Run("call #session.session Lock\nframes 1\nkey Alt+F4\nframes 1");
        Assert.Equal(false, host.Eval("#shutDownDialog.shown"));
        host.Run("click #session/lock\nframes 2");
        host.Run($"key Alt+F4\nframes 1\nclick \"{choice}\"\nframes 1");
        Assert.Equal(true, host.Eval($"#shutDownDialog/choice-{Id(choice)}-mark.shown"));
        if (choice != "Shut down") Assert.Equal(false, host.Eval("#shutDownDialog/choice-shutdown-mark.shown"));
        host.Run("click \"OK\"\nframes 2");
        Assert.Equal(false, host.Eval("#shutDownDialog.shown"));
        Assert.Equal(after, Session(host));
    }

    [Fact]
    public void The_sign_in_screen_of_8_sleeps_and_shuts_down_from_its_power_button()
    {
        using var host = new TestHost("bot8", now: new DateTime(2026, 3, 4, 21, 7, 30));
        host.Run("""
            until #signin.shown == true 30
            frames 2
            """);
        // A sign-in screen is no desktop.
        Assert.Equal("none", Session(host));
        host.Run("""
            click #signinPower
            frames 1
            expect #powerMenu.shown == true
            click "Sleep"
            frames 2
            """);
        Assert.Equal("asleep", Session(host));
        // Enter wakes the screen to the lock screen; it does not sign in under it.
        host.Run("key Enter\nframes 2");
        Assert.Equal("locked", Session(host));
        Assert.Equal("bot8", host.Runtime.ActiveSceneName);
        host.Run("click #session/lock\nframes 2");
        Assert.Equal("none", Session(host));
        host.Run("click #signinPower\nframes 1\nclick \"Shut down\"\nframes 2");
        Assert.Equal("closing", Session(host));
        Assert.Equal("Shutting down", host.Eval("#session/closingText.text"));
        host.Run("wait 4");
        Assert.Equal("launcher", host.Runtime.ActiveSceneName);
    }

    private static string Id(string choice) => choice switch
    {
        "Shut down" => "shutdown",
        "Restart" => "restart",
        "Sleep" => "sleep",
        _ => "signout",
    };

    private static string Session(TestHost host) => host.Run("session").Trim().Trim('"');
}
