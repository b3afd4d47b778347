using Retrodesk.Host.Headless;
using Retrodesk.Tests.Apps;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>The critical stop of a message that reports an error and the recycle sound of a file sent to the bin, on
/// every desktop; neither sounds once the system sounds are off.</summary>
public class SystemSoundTests
{
    [Theory]
    [MemberData(nameof(SettingsTests.Names), MemberType = typeof(SettingsTests))]
    public void An_error_message_sounds_the_critical_stop_and_a_file_to_the_bin_the_recycle_sound(string name)
    {
        var d = SettingsTests.All.Single(x => x.Name == name);
        var files = Repo.TempDir("system-sounds");
        Directory.CreateDirectory(Path.Combine(files, "Desktop"));
        File.WriteAllText(Path.Combine(files, "Desktop", "note.txt"), "a note");
        File.WriteAllText(Path.Combine(files, "Desktop", "list.txt"), "a list");
        using var host = SettingsTests.Open(d, Path.Combine(Repo.TempDir("system-sounds"), "prefs.sqlite"), files);
        host.Run("frames 2");
        Assert.Equal((0, 0), (Plays(host, "recycle"), Plays(host, "critical")));
        host.Run("click \"note.txt\"\nframes 1\nkey Delete\nframes 2");
        Assert.False(File.Exists(Path.Combine(files, "Desktop", "note.txt")));
        Assert.Equal((1, 0), (Plays(host, "recycle"), Plays(host, "critical")));
        // A picture that is not there: the dialog says so with the critical stop.
        host.Run("open settings\nframes 1\nclick \"Browse…\"\nframes 1\ntype \"missing.png\"\nkey Enter\nframes 1");
        Assert.Contains("missing.png", (string)host.Eval("#apps/settings/box/dialog.messageBox.message")!);
        Assert.Equal((1, 1), (Plays(host, "recycle"), Plays(host, "critical")));
        host.Run("click \"OK\"\nframes 1\nclick \"Cancel\"\nframes 1");
        Assert.Equal("", host.Eval("#apps/settings/fileDialog/dialog.fileDialog.mode"));
        // With the system sounds off, neither sounds.
        host.Run("click \"Sound\"\nclick \"Play the system's sounds (starting, ending, errors)\"\nframes 1\nclick #apps/settings/close\nframes 1");
        host.Run("click \"list.txt\"\nframes 1\nkey Delete\nframes 2");
        Assert.False(File.Exists(Path.Combine(files, "Desktop", "list.txt")));
        Assert.Equal((1, 1), (Plays(host, "recycle"), Plays(host, "critical")));
    }

    private static int Plays(TestHost host, string sound) =>
        ((HeadlessAudio)host.Runtime.Services.Audio).Loaded.Where(s => s.File.EndsWith($"sounds/{sound}.wav", StringComparison.Ordinal)).Sum(s => s.Plays);
}
