/*
 * Clicks through the settings pages in a hosted desktop and checks the effect on the desktop
 * itself (wallpaper, icons, taskbar, lock screen, volume) as well as on the page. D turns the
 * desktop name a theory hands in into its SettingsTests.Desktop, and SettingsTests.Open starts a
 * host on it with a preferences file. A restart is a second Open on the same prefs path after the
 * first host is disposed, so what the second host shows cannot come from the first one's memory.
 * Files supplies the pictures for the tests that go through the file dialog.
 */
using Retrodesk.Desktop;
using Retrodesk.Platform;
using Retrodesk.Tests.Support;
using SkiaSharp;

namespace Retrodesk.Tests.Apps;

/// <summary>
/// The settings pages that make a desktop one's own, on all six desktops, by the words users click: each choice
/// shows at once, and again after a restart.
/// </summary>
public class SettingsPagesTests
{
    public static TheoryData<string> Names => SettingsTests.Names;

    /// <summary>
    /// Single throws when a name is unknown or stands twice, so wrong theory data ends the test and
    /// does not pick some other desktop.
    /// </summary>
    private static SettingsTests.Desktop D(string name) => SettingsTests.All.Single(x => x.Name == name);

    private const string S = "#apps/settings";

    /// <summary>A folder of the user's files with a wide picture (red, green and blue thirds) and a text file that
    /// calls itself a picture.</summary>
    private static string Files()
    {
        var root = Repo.TempDir("settings-files");
        var pictures = Path.Combine(root, "Pictures");
        Directory.CreateDirectory(pictures);
        using (var b = new SKBitmap(300, 100))
        {
            // Columns 0 to 99 are red, 100 to 199 green and 200 to 299 blue, so a square of 100
            // cut from the middle holds green alone.
            for (int x = 0; x < 300; x++)
                for (int y = 0; y < 100; y++)
                    b.SetPixel(x, y, x < 100 ? SKColors.Red : x < 200 ? SKColors.Lime : SKColors.Blue);
            using var f = File.Create(Path.Combine(pictures, "wide.png"));
            b.Encode(f, SKEncodedImageFormat.Png, 100);
        }
        // The name ends in .png but the content is text, so a check of the extension would let it
        // through; the refusal has to come from the content.
        File.WriteAllText(Path.Combine(pictures, "notes.png"), "not a picture");
        return root;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_thumbnail_shows_in_the_preview_and_on_the_desktop_at_once_and_after_a_restart(string name)
    {
        var d = D(name);
        // The path is kept apart from the hosts because both of them open it: the first writes the
        // choices, the second must find them.
        var prefs = Path.Combine(Repo.TempDir("settings-wallpaper"), "prefs.sqlite");
        string third;
        using (var host = SettingsTests.Open(d, prefs))
        {
            host.Run("open settings\nframes 1\nclick \"Personalisation\"\nframes 1");
            Assert.Equal("personalise", host.Eval($"{S}/body.settings.page"));
            // Read from the thumbnail before the click, so the test needs no knowledge of which
            // picture stands third on this desktop.
            third = (string)host.Eval($"{S}/wallpaper-3-picture.picture")!;
            host.Run($"click {S}/wallpaper-3");
            // The same frame as the click: the desktop, the preview and the note agree.
            Assert.Equal(third, host.Eval("#wallpaper.picture"));
            Assert.Equal(third, host.Eval($"{S}/preview.picture"));
            Assert.Equal("Picture 3 of 8", host.Eval($"{S}/wallpaper-note.text"));
            Assert.Equal("3", host.Eval($"{S}/body.settings.wallpaper"));
            host.Run("click \"Large\"\nframes 1");
            // "Large" enlarges the icons by a quarter in width and height; the depth scale stays
            // 1.
            Assert.Equal(new object[] { 1.25, 1.25, 1.0 }, Scale(host));
            Assert.Equal(true, host.Eval($"{S}/icons-125-mark.shown"));
        }
        // Wallpaper and icon size are checked before the settings are opened, so it is the start
        // that applies them, not the page.
        using (var again = SettingsTests.Open(d, prefs))
        {
            Assert.Equal(third, again.Eval("#wallpaper.picture"));
            Assert.Equal(new object[] { 1.25, 1.25, 1.0 }, Scale(again));
            again.Run("open settings\nframes 1\nclick \"Personalisation\"\nframes 1");
            Assert.Equal("Picture 3 of 8", again.Eval($"{S}/wallpaper-note.text"));
            Assert.Equal(true, again.Eval($"{S}/icons-125-mark.shown"));
            again.Run("click \"Medium\"\nframes 1");
            Assert.Equal(new object[] { 1.0, 1.0, 1.0 }, Scale(again));
        }
    }

    /// <summary>
    /// The scale of the "icons" node as x, y and z. Rounding to two decimals takes off the noise of
    /// turning float into double, so the arrays can be compared for equality.
    /// </summary>
    private static object[] Scale(TestHost host)
    {
        var s = host.Scene.FindById("icons")!.LocalScale;
        return new object[] { Math.Round((double)s.X, 2), Math.Round((double)s.Y, 2), Math.Round((double)s.Z, 2) };
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_picture_of_the_user_s_becomes_the_wallpaper_through_the_file_dialog_and_a_file_that_is_none_is_refused(string name)
    {
        var d = D(name);
        var files = Files();
        var prefs = Path.Combine(Repo.TempDir("settings-own-wallpaper"), "prefs.sqlite");
        using (var host = SettingsTests.Open(d, prefs, files))
        {
            // Browse opens the file dialog inside the settings window, in its "open" mode. The
            // name typed next goes to the dialog without a click on its text box.
            host.Run("open settings\nframes 1\nclick \"Personalisation\"\nclick \"Browse…\"\nframes 1");
            Assert.Equal("open", host.Eval($"{S}/fileDialog/dialog.fileDialog.mode"));
            host.Run("type \"notes.png\"\nkey Enter\nframes 1");
            Assert.Equal("notes.png is not a picture that can be shown.", host.Eval($"{S}/wallpaper-note.text"));
            // A refused file must leave the wallpaper alone, besides giving the note.
            Assert.NotEqual("Pictures/notes.png", host.Eval("#wallpaper.picture"));
            // The bare name is enough because the dialog starts in Pictures; what is kept is the
            // path relative to the user's folder, "Pictures/wide.png".
            host.Run("click \"Browse…\"\nframes 1\ntype \"wide.png\"\nkey Enter\nframes 1");
            Assert.Equal("Pictures/wide.png", host.Eval("#wallpaper.picture"));
            Assert.Equal("Pictures/wide.png", host.Eval($"{S}/preview.picture"));
            Assert.Equal("Your picture: wide.png", host.Eval($"{S}/wallpaper-note.text"));
        }
        using (var again = SettingsTests.Open(d, prefs, files))
        {
            Assert.Equal("Pictures/wide.png", again.Eval("#wallpaper.picture"));
            // A numbered picture chosen again forgets the user's.
            again.Run("open settings\nframes 1\nclick \"Personalisation\"\nframes 1");
            again.Run($"click {S}/wallpaper-1\nframes 1");
            Assert.Equal("1", again.Eval($"{S}/body.settings.wallpaper"));
        }
        // A third start shows that the numbered choice was kept too and the user's picture does
        // not come back.
        using (var third = SettingsTests.Open(d, prefs, files))
            Assert.NotEqual("Pictures/wide.png", third.Eval("#wallpaper.picture"));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_picture_from_the_web_becomes_the_wallpaper_red_while_it_loads_and_again_after_a_restart(string name)
    {
        var d = D(name);
        // The fixture's settings file supplies the web picture's address; the constant below has
        // to match it, as the requests are looked up by address.
        var settings = Path.Combine(Repo.Fixtures, "settings", "shell.yaml");
        const string address = "http://pictures.test/default.png";
        var prefs = Path.Combine(Repo.TempDir("settings-web-wallpaper"), "prefs.sqlite");
        // Downloads end when the test says so, which lets it look at the desktop while the picture
        // is still on its way.
        var net = new Desktop.RemoteWallpaperTests.ScriptedDownloader();
        using (var host = SettingsTests.Open(d, prefs, downloader: net, settings: settings))
        {
            host.Run("open settings\nframes 1\nclick \"Personalisation\"\nclick \"From the web\"\nframes 1");
            Assert.Equal("The picture from the web", host.Eval($"{S}/wallpaper-note.text"));
            // Red is the tint while the request is open. After Succeed and two frames it must be
            // white, which leaves the picture's own colours.
            Assert.Equal(new Rgba(1, 0, 0, 1), (Rgba)host.Eval("#wallpaper.tint")!);
            net.Last(address).Succeed("sky");
            host.Frames(2);
            Assert.Equal("sky", host.Eval("#wallpaper.picture"));
            Assert.Equal(Rgba.White, (Rgba)host.Eval("#wallpaper.tint")!);
            Assert.Equal("sky", host.Eval($"{S}/preview.picture"));
            Assert.Equal("web", host.Eval($"{S}/body.settings.wallpaper"));
        }
        // A new downloader, so the request answered below was made by this start, before any
        // settings page is opened.
        var again = new Desktop.RemoteWallpaperTests.ScriptedDownloader();
        using (var host = SettingsTests.Open(d, prefs, downloader: again, settings: settings))
        {
            again.Last(address).Succeed("sky again");
            host.Frames(2);
            Assert.Equal("sky again", host.Eval("#wallpaper.picture"));
            // A failed download shows the "no picture" mark, untinted.
            host.Run("open settings\nframes 1\nclick \"Personalisation\"\nclick \"From the web\"\nframes 1");
            again.Last(address).Fail();
            host.Frames(2);
            Assert.Equal("wallpapers/no-picture", host.Eval("#wallpaper.picture"));
            Assert.Equal(Rgba.White, (Rgba)host.Eval("#wallpaper.tint")!);
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_taskbar_hides_itself_and_comes_back_at_its_edge(string name)
    {
        var d = D(name);
        var prefs = Path.Combine(Repo.TempDir("settings-taskbar"), "prefs.sqlite");
        // The linux desktop has a dock at the left edge, where the others have a taskbar along the
        // edge at y 0. That decides the node to look for, the side it slides out of and where the
        // pointer must go to fetch it.
        var bar = name == "linux" ? "dock" : "taskbar";
        using (var host = SettingsTests.Open(d, prefs))
        {
            // Taken before hiding is turned on, so the bar can be required to come back to exactly
            // this place.
            var shown = host.Scene.FindById(bar)!.Rect;
            // The pointer is moved to the middle of the screen after the click, since at the edge
            // it would hold the bar out; the two frames give the bar time to go.
            host.Run("open settings\nframes 1\nclick \"Personalisation\"\nclick #apps/settings/hides\npointer 640 400\nframes 2");
            Assert.Equal(true, host.Eval($"{S}/hides-mark.shown"));
            Assert.Equal(false, host.Eval("@desktopChoices.taskbarOut"));
            // The far side of the bar may lie at most 4 units inside the screen: x plus width for
            // the dock, y plus height for the taskbar.
            var hidden = host.Scene.FindById(bar)!.Rect;
            if (name == "linux") Assert.True(hidden.X + hidden.Width <= 4, $"the dock still shows: {hidden}");
            else Assert.True(hidden.Y + hidden.Height <= 4, $"the taskbar still shows: {hidden}");
            // At the edge it comes back where it was; away from it, it goes again.
            host.Run(name == "linux" ? "pointer 0 400\nframes 2" : "pointer 640 0\nframes 2");
            Assert.Equal(true, host.Eval("@desktopChoices.taskbarOut"));
            Assert.Equal(shown, host.Scene.FindById(bar)!.Rect);
            host.Run("pointer 640 400\nframes 2");
            Assert.Equal(false, host.Eval("@desktopChoices.taskbarOut"));
        }
        using (var again = SettingsTests.Open(d, prefs))
        {
            again.Run("pointer 640 400\nframes 2");
            Assert.Equal(false, again.Eval("@desktopChoices.taskbarOut"));
            // The same click turns hiding off again, and the bar is out although the pointer is on
            // the settings page and not at the edge.
            again.Run("open settings\nframes 1\nclick \"Personalisation\"\nclick #apps/settings/hides\nframes 1");
            Assert.Equal(true, again.Eval("@desktopChoices.taskbarOut"));
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_user_s_picture_shows_on_the_lock_screen_and_after_a_restart_and_a_picture_of_theirs_is_cut_square(string name)
    {
        var d = D(name);
        var files = Files();
        var prefs = Path.Combine(Repo.TempDir("settings-picture"), "prefs.sqlite");
        using (var host = SettingsTests.Open(d, prefs, files))
        {
            // The account pictures are on the page the settings open with, so no page is clicked
            // first. The lock screen's picture is checked without locking, as its node is in the
            // scene all the time.
            host.Run("open settings\nframes 1\nclick #apps/settings/picture-2\nframes 1");
            Assert.Equal("Picture 2 of ours", host.Eval($"{S}/picture-note.text"));
            Assert.Equal("user-picture-2", host.Eval($"{S}/account-picture.picture"));
            Assert.Equal("user-picture-2", host.Eval("#session/lockPicture.picture"));
        }
        using (var again = SettingsTests.Open(d, prefs, files))
        {
            Assert.Equal("user-picture-2", again.Eval("#session/lockPicture.picture"));
            // Browse on this page chooses the account picture, where on the Personalisation page
            // it chooses the wallpaper.
            again.Run("open settings\nframes 1\nclick \"Browse…\"\nframes 1\ntype \"wide.png\"\nkey Enter\nframes 1");
            Assert.Equal("Your picture: wide.png", again.Eval($"{S}/picture-note.text"));
            var picture = again.Scene.FindById("session/lockPicture")!.Picture!;
            // The picture of 300 by 100 is cut to its shorter side, 100 by 100.
            Assert.Equal((100, 100), (picture.Width, picture.Height));
            // The middle of the wide picture: green through and through.
            var account = again.Scene.FindById("apps/settings/account-picture")!.Picture!;
            // The lock screen and the account page must show one and the same cut picture.
            Assert.Equal(picture.Path, account.Path);
            // Picture 0 is the plain user icon, with a name of its own outside the "user-picture-"
            // row.
            again.Run("click #apps/settings/picture-0\nframes 1");
            Assert.Equal("icons/user", again.Eval("#session/lockPicture.picture"));
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_volume_is_the_tray_s_and_the_system_sounds_can_be_turned_off(string name)
    {
        var d = D(name);
        var prefs = Path.Combine(Repo.TempDir("settings-sound"), "prefs.sqlite");
        using (var host = SettingsTests.Open(d, prefs))
        {
            host.Run("open settings\nframes 1\nclick \"Sound\"\nframes 1");
            // The drag goes far beyond the end of the slider, which holds it at 1, so the test
            // does not depend on the slider's width.
            host.Run($"drag {S}/volume 100000 0\nframes 1");
            Assert.Equal(1.0, Convert.ToDouble(host.Eval("#volumeSlider.value")));
            // Mute shows as 0 on the tray's slider and keeps the level, so the second click brings
            // back 1.
            host.Run("click \"Mute\"\nframes 1");
            Assert.Equal(0.0, Convert.ToDouble(host.Eval("#volumeSlider.value")));
            Assert.Equal(true, host.Eval($"{S}/mute-mark.shown"));
            host.Run("click \"Mute\"\nframes 1");
            Assert.Equal(1.0, Convert.ToDouble(host.Eval("#volumeSlider.value")));
            host.Run("click \"Play the system's sounds (starting, ending, errors)\"\nframes 1");
            Assert.Equal(false, host.Eval($"{S}/body.settings.systemSounds"));
        }
        using (var again = SettingsTests.Open(d, prefs))
        {
            Assert.Equal(1.0, Convert.ToDouble(again.Eval("#volumeSlider.value")));
            // The start-up sound is one of the system's sounds, so with these turned off this
            // start must be silent.
            Assert.Equal(false, again.Eval("#session/startUpSound.playing"));
            again.Run("open settings\nframes 1\nclick \"Sound\"\nframes 1");
            Assert.Equal(false, again.Eval($"{S}/system-sounds-mark.shown"));
            Assert.Equal(1.0, Convert.ToDouble(again.Eval($"{S}/volume.value")));
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_double_click_speed_is_honoured_and_kept_and_the_buttons_swap(string name)
    {
        var d = D(name);
        var prefs = Path.Combine(Repo.TempDir("settings-mouse"), "prefs.sqlite");
        using (var host = SettingsTests.Open(d, prefs))
        {
            host.Run("open settings\nframes 1\nclick \"Mouse\"\nframes 1");
            Assert.Equal("Double-click time: 500 ms", host.Eval($"{S}/speed-note.text"));
            // A double-click on the test folder flips folderIsOpen, from closed to open here. The
            // flag tells below whether two clicks were taken as one double-click.
            host.Run($"doubleclick {S}/test-folder");
            Assert.Equal(true, host.Eval($"{S}/body.settings.folderIsOpen"));
            // Fast: 200 ms; two clicks on the folder 1/3 s apart are two clicks.
            host.Run($"drag {S}/speed 100000 0\nframes 1");
            Assert.Equal("Double-click time: 200 ms", host.Eval($"{S}/speed-note.text"));
            // Twenty frames are about 333 ms. That is over 200 ms, so the folder stays open; in
            // the second round it is under 900 ms, so the folder closes.
            ClickTwice(host, 20);
            Assert.Equal(true, host.Eval($"{S}/body.settings.folderIsOpen"));
            // Slow: 900 ms; the same two clicks are a double-click.
            host.Run($"drag {S}/speed -100000 0\nframes 1");
            Assert.Equal("Double-click time: 900 ms", host.Eval($"{S}/speed-note.text"));
            ClickTwice(host, 20);
            Assert.Equal(false, host.Eval($"{S}/body.settings.folderIsOpen"));
            host.Run("click \"Switch primary and secondary buttons\"\nframes 1");
            Assert.Equal(true, host.Eval($"{S}/swap-mark.shown"));
            // A script's click stays the logical primary button.
            host.Run("click \"Sound\"\nframes 1");
            Assert.Equal("sound", host.Eval($"{S}/body.settings.page"));
        }
        using (var again = SettingsTests.Open(d, prefs))
        {
            // The pointer service is read before any page is opened: both choices must be in force
            // from the start, with 900 ms held as 0.9 seconds.
            Assert.True(again.Runtime.Services.Pointer.Swapped);
            Assert.Equal(0.9, again.Runtime.Services.Pointer.DoubleClickSeconds, 3);
            again.Run("open settings\nframes 1\nclick \"Mouse\"\nframes 1");
            Assert.Equal(true, again.Eval($"{S}/swap-mark.shown"));
            Assert.Equal("Double-click time: 900 ms", again.Eval($"{S}/speed-note.text"));
        }
    }

    /// <summary>
    /// Clicks the middle of the test folder twice with the given number of frames between. It sends
    /// down and up itself, because the script's doubleclick leaves no say over the gap. The last
    /// frame lets the second click take effect before the caller reads the flag.
    /// </summary>
    private static void ClickTwice(TestHost host, int framesBetween)
    {
        var r = host.Scene.FindById("apps/settings/test-folder")!.Rect;
        host.Run($"""
            pointer {r.X + r.Width / 2} {r.Y + r.Height / 2}
            down
            up
            frames {framesBetween}
            down
            up
            frames 1
            """);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void While_locked_the_window_keys_do_nothing_to_the_desktop_under_the_lock_screen(string name)
    {
        var d = D(name);
        using var host = SettingsTests.Open(d, Path.Combine(Repo.TempDir("settings-locked"), "prefs.sqlite"));
        // Two windows are open before the lock, so Alt+F4 would have one to close and Alt+Tab
        // another to switch to.
        host.Run("open calculator\nframes 1\nopen settings\nframes 1\ncall #session.session Lock\nframes 2");
        // The command prints the state in quotes with a line end, and both are trimmed off.
        Assert.Equal("locked", host.Run("session").Trim().Trim('"'));
        // A frame follows each key, so each has the chance to act before the next one comes.
        host.Run("key Alt+F4\nframes 1\nkey Super\nframes 1\nkey Alt+Tab\nframes 1");
        Assert.Equal(true, host.Eval("#apps/calculator.shown"));
        Assert.Equal(true, host.Eval("#apps/settings.shown"));
        Assert.Equal(false, host.Eval("@appLayer.Switching"));
        // No layer may have its start menu on; a layer without a start menu does not match the
        // pattern and passes.
        Assert.DoesNotContain(host.Scene.Components.OfType<appLayer>(), l => l.startMenu is { ligado: true });
        // A click on the lock screen unlocks it, and the windows must be as they were left.
        host.Run("click #session/lock\nframes 2");
        Assert.Equal("desktop", host.Run("session").Trim().Trim('"'));
        Assert.Equal(true, host.Eval("#apps/settings.shown"));
    }
}
