/*
 * Runs the media player in a test host over real files that ffmpeg generates, and checks it
 * through scripts of calls, clicks and waits. Make produces one file, and Folder builds the usual
 * user folder of a, b and c, whose name order and lengths the scripts count on. Each test gives
 * OpenFile one track, and the player lists the rest of the Music folder around it. Decoding takes
 * time, so scripts wait with "until" for a duration, title or playing state before they rely on
 * it.
 */
using System.Diagnostics;
using Retrodesk.Tests.Support;
using Retrodesk.Tests.Video;

namespace Retrodesk.Tests.Apps;

/// <summary>
/// The media player over generated music and a clip in the user's Music folder: play, seek, the next track at
/// the end of one, the end of the list, shuffle that repeats with its seed, and files it cannot play.
/// </summary>
public class PlayerTests
{
    private const string P = "#apps/player/body.player";

    /// <summary>
    /// Has ffmpeg synthesise a file: source is a lavfi generator such as a sine tone, seconds its
    /// length, and extra the codec options, which must stand before the output name. Seconds are
    /// written in the invariant culture because ffmpeg wants "0.5", not "0,5". An existing file is
    /// overwritten.
    /// </summary>
    private static void Make(string file, string source, double seconds, params string[] extra)
    {
        var args = new List<string> { "-v", "error", "-y", "-f", "lavfi", "-i", source, "-t",
            seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        args.AddRange(extra);
        args.Add(file);
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Drained before the wait: a process whose redirected error pipe fills up would block, and
        // WaitForExit would then not return.
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0 && File.Exists(file), $"ffmpeg could not make {file}");
    }

    /// <summary>A user's folder with three tracks in Music: two tones and a short clip.</summary>
    internal static string Folder(string name)
    {
        var root = Repo.TempDir(name);
        foreach (var f in new[] { "Desktop", "Documents", "Pictures", "Music", "Videos", "Downloads" }) Directory.CreateDirectory(Path.Combine(root, f));
        var music = Path.Combine(root, "Music");
        // The tests rely on these names and lengths: a, b, c is the order of the play list, a
        // lasts 2 seconds, b and c 1 second each. Changing one breaks the waits on duration and
        // the row numbers.
        Make(Path.Combine(music, "a.wav"), "sine=frequency=440:sample_rate=22050", 2);
        Make(Path.Combine(music, "b.ogg"), "sine=frequency=660:sample_rate=22050", 1, "-c:a", "libvorbis");
        Make(Path.Combine(music, "c.webm"), "testsrc2=size=160x90:rate=25", 1, "-c:v", "libvpx", "-b:v", "200k");
        return root;
    }

    [VideoTheory]
    [InlineData("win10", false)]
    [InlineData("xp", false)]
    [InlineData("linux", false)]
    [InlineData("win8", true)]
    public void A_row_of_the_play_list_plays_on_a_double_click_or_where_a_click_plays_on_a_click(string system, bool clickPlays)
    {
        if (!Clips.HasFfmpeg) return;
        using var host = new TestHost("apps test " + system, files: Folder("player-rows-" + system));
        // The track playing is marked "▶ " and the others are indented by four spaces. Three
        // tracks fill rows 0 to 2, so row 3 must be hidden.
        host.Run($"""
            call {P} OpenFile "Music/a.wav"
            frames 1
            expect #apps/player/listRow0-label.text == "▶ a"
            expect #apps/player/listRow2-label.text == "    c"
            expect #apps/player/listRow3.shown == false
            click #apps/player/listRow2
            frames 1
            expect {P}.picked == "c"
            expect #apps/player/listRow2-picked.shown == true
            """);
        // The single click picked c on each system; where a click plays (win8) the title has moved
        // to c as well, elsewhere a is still the track.
        Assert.Equal(clickPlays ? "c" : "a", host.Eval($"{P}.title"));
        host.Run($"""
            doubleclick #apps/player/listRow1
            frames 1
            expect {P}.title == "b"
            expect {P}.playing == true
            expect #apps/player/listRow1-label.text == "▶ b"
            expect #apps/player/listRow0-label.text == "    a"
            until {P}.duration == 1 60
            """);
    }

    [VideoFact(NeedsFfmpeg = true)]
    public void A_long_play_list_scrolls_with_the_wheel_and_follows_the_track_playing()
    {
        var root = Repo.TempDir("player-long");
        foreach (var f in new[] { "Desktop", "Documents", "Pictures", "Music", "Videos", "Downloads" }) Directory.CreateDirectory(Path.Combine(root, f));
        var one = Path.Combine(root, "Music", "t00.wav");
        // One short tone is made and copied 13 times, giving t00 to t13. The two-digit numbers
        // keep name order equal to number order, and 14 tracks are two more than the 12 rows the
        // list shows.
        Make(one, "sine=frequency=440:sample_rate=8000", 0.5);
        for (int i = 1; i < 14; i++) File.Copy(one, Path.Combine(root, "Music", $"t{i:00}.wav"));
        using var host = new TestHost("apps test win10", files: root);
        host.Run($"""
            call {P} OpenFile "Music/t00.wav"
            frames 1
            expect #apps/player/listRow11-label.text == "    t11"
            expect {P}.listTop == 0
            """);
        // The script prints the rectangle as "[x,y,width,height]"; it is taken apart here so the
        // pointer can be put at its middle, where the wheel acts on the list.
        var r = host.Run("get #apps/player/listRows.rect").Trim().Trim('[', ']').Split(',')
            .Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Formatted invariantly so that a fractional coordinate keeps its point. listTop is the
        // index of the track in row 0 and is held between 0 and 14 - 12 = 2: from 1, five notches
        // down stop at 2, and five up stop at 0. Going on from t11 to t13 brings listTop to 2
        // again, which puts t13 in the last row, 13 - 2 = 11.
        host.Run(FormattableString.Invariant($"""
            pointer {r[0] + r[2] / 2} {r[1] + r[3] / 2}
            wheel -1
            frames 1
            expect {P}.listTop == 1
            expect #apps/player/listRow0-label.text == "    t01"
            wheel -5
            frames 1
            expect {P}.listTop == 2
            wheel 5
            frames 1
            expect {P}.listTop == 0
            doubleclick #apps/player/listRow11
            frames 1
            expect {P}.title == "t11"
            call {P} Next
            call {P} Next
            frames 1
            expect {P}.title == "t13"
            expect {P}.listTop == 2
            expect #apps/player/listRow11-label.text == "▶ t13"
            """));
    }

    [VideoFact(NeedsFfmpeg = true)]
    public void Plays_seeks_goes_on_to_the_next_track_and_stops_at_the_end_of_the_list()
    {
        using var host = new TestHost("apps test win10", files: Folder("player-play"));
        // Paused first, so that the position after the seek can be compared exactly. The time text
        // drops the fraction, 1.5 becoming "0:01", and a click on the middle of the seek bar gives
        // half of 2 seconds, 1. Seeking back to 1.5 before playing leaves half a second until a
        // ends and b must start by itself. The script then runs into the end of c twice, once
        // after a message check and once after reopening b.
        host.Run($"""
            call {P} OpenFile "Music/a.wav"
            frames 1
            expect #apps/player.shown == true
            expect {P}.title == "a"
            expect {P}.list == "a\nb\nc"
            until {P}.duration == 2 60
            expect {P}.playing == true
            call {P} PlayPause
            call {P} Seek "1.5"
            frames 3
            expect {P}.position == 1.5
            expect #apps/player/time.text == "0:01 / 0:02"
            click #apps/player/seek
            expect {P}.position == 1
            call {P} Seek "1.5"
            call {P} PlayPause
            until {P}.title == "b" 60
            until {P}.duration == 1 60
            expect {P}.playing == true
            key Space
            frames 10
            expect {P}.playing == false
            key Space
            frames 1
            expect {P}.playing == true
            call {P} Next
            expect {P}.title == "c"
            until {P}.duration == 1 60
            until {P}.playing == false 60
            expect {P}.title == "c"
            expect {P}.message == ""
            call {P} OpenFile "Music/b.ogg"
            expect {P}.title == "b"
            until {P}.duration == 1 60
            call {P} Next
            expect {P}.title == "c"
            until {P}.playing == false 60
            """);
        // The end of the list stays at the last track; repeat goes round to the first.
        Assert.Equal(0.0, (double)host.Eval($"{P}.position")!);
        // With the position back at 0, PlayPause sets the stopped player going again. Repeat is on
        // by now, so the end of c leads to a.
        host.Run($"""
            call {P} ToggleRepeat
            call {P} PlayPause
            until {P}.playing == true 60
            until {P}.title == "a" 60
            """);
    }

    /// <summary>
    /// Starts a fresh host with the given random seed, shuffles while a is the current track, and
    /// returns the list as titles parted by newlines. The host is new for each call, so the seed
    /// and the folder alone decide the order.
    /// </summary>
    private static string ShuffledList(int seed, string root)
    {
        using var host = new TestHost("apps test win10", files: root, randomSeed: seed);
        host.Run($"""
            call {P} OpenFile "Music/a.wav"
            call {P} ToggleShuffle
            expect {P}.shuffle == true
            """);
        return (string)host.Eval($"{P}.list")!;
    }

    [VideoFact(NeedsFfmpeg = true)]
    public void Shuffle_keeps_the_track_playing_first_and_repeats_with_the_same_seed()
    {
        var root = Folder("player-shuffle");
        // Four more tracks make seven. With a held first, the other six can stand in 720 orders,
        // which makes equal lists by chance unlikely.
        foreach (var n in new[] { "d", "e", "f", "g" }) File.Copy(Path.Combine(root, "Music", "b.ogg"), Path.Combine(root, "Music", n + ".ogg"));
        var first = ShuffledList(11, root);
        Assert.Equal(first, ShuffledList(11, root));
        var titles = first.Split('\n');
        Assert.Equal("a", titles[0]);
        // Sorted, the titles must be the full set again: shuffling may neither lose nor double a
        // track.
        Assert.Equal(new[] { "a", "b", "c", "d", "e", "f", "g" }, titles.Order().ToArray());
        // Two seeds may happen to agree, so it is enough that six seeds give at least two
        // different orders.
        var others = Enumerable.Range(1, 6).Select(s => ShuffledList(s, root)).Distinct().Count();
        Assert.True(others > 1, "every seed gave the same order");
    }

    [VideoFact(NeedsFfmpeg = true)]
    public void A_file_it_cannot_play_is_a_message_and_the_player_goes_on_with_the_next()
    {
        var root = Folder("player-bad");
        var music = Path.Combine(root, "Music");
        // The digits sort both bad files before a, so one OpenFile runs through the empty file,
        // then the false one, and reaches a track that plays.
        File.WriteAllBytes(Path.Combine(music, "0 empty.mp3"), Array.Empty<byte>());
        File.WriteAllText(Path.Combine(music, "1 lies.flac"), "this is a letter, not music");
        using var host = new TestHost("apps test win10", files: root);
        host.Run($"""
            call {P} OpenFile "Music/0 empty.mp3"
            until {P}.title == "1 lies" 60
            until {P}.title == "a" 60
            expect {P}.message == "Cannot play 1 lies.flac: the file is damaged or of a kind this player does not play. Going on with the next file."
            until {P}.duration == 2 60
            expect {P}.playing == true
            """);
        // The message of the second failure has replaced that of the first by now, so the empty
        // file is looked for in the log.
        Assert.Contains(host.LogLines, l => l.Contains("0 empty.mp3: the file is empty"));
        // The file goes while it plays: said so, and on to the next.
        File.Delete(Path.Combine(music, "a.wav"));
        host.Run($"""
            until {P}.title == "b" 60
            expect {P}.message == "Cannot play a.wav: the file is not there any more. Going on with the next file."
            until {P}.duration == 1 60
            expect {P}.playing == true
            """);
    }

    [VideoFact(NeedsFfmpeg = true)]
    public void Loads_the_decoder_only_when_opened_and_its_volume_and_mute_are_the_desktops()
    {
        using var host = new TestHost("desktop10", files: Folder("player-volume"));
        host.Frames(5);
        var media = Assert.IsType<Retrodesk.Host.Video.LibVlcMediaService>(host.Session.Services.Media);
        // Five frames of the desktop have run without the player being opened, and the decoder
        // must still be unloaded.
        Assert.False(media.Loaded);
        // The player and the desktop's slider show one volume. Muting shows as 0 on the slider,
        // while the level is remembered, so unmuting brings 0.6 back. A click on the middle of the
        // player's own slider sets 0.5 on both.
        host.Run($"""
            open player
            call {P} OpenFile "Music/a.wav"
            until {P}.duration == 2 60
            expect #volumeSlider.value == 0.6
            call {P} ToggleMute
            expect #volumeSlider.value == 0
            expect {P}.muted == true
            call {P} ToggleMute
            expect #volumeSlider.value == 0.6
            click #apps/player/volume
            expect #apps/player/volume.value == 0.5
            expect #volumeSlider.value == 0.5
            """);
        Assert.True(media.Loaded);
    }
}
