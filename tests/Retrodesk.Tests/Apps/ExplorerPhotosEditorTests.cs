/*
 * Drives the file explorer, photo viewer and text editor of a scene loaded into a TestHost. A test
 * sends script lines such as clicks, calls and frame counts, then reads the outcome through Eval
 * expressions or from elements found by id. The "apps test" scenes with a system name hold whole
 * windows, while "apps test viewer parts" holds bare components already set to odd values. Much of
 * the state is applied by components during a frame, so an action is usually followed by "frames
 * 1" before its result is read; where the timing itself is under test, frames are counted one by
 * one.
 */
using System.Numerics;
using Retrodesk.Apps;
using Retrodesk.Engine;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Apps;

/// <summary>The file explorer's sections, the photo viewer and the editor's fonts, through their windows.</summary>
public class ExplorerPhotosEditorTests
{
    /// <summary>
    /// Throws a test failure naming the id when the element is missing, so a renamed element in a
    /// scene reads as "no #id" instead of a null reference somewhere later.
    /// </summary>
    private static Element E(TestHost host, string id) => host.Scene.FindById(id) ?? throw new Xunit.Sdk.XunitException($"no #{id}");

    /// <summary>
    /// The order is the section numbering: the stem at index n belongs to section n + 1, so section
    /// 7 is Stems[6], "this-pc". The opening test looks stems up that way, and moving an entry
    /// would make it check the wrong section.
    /// </summary>
    private static readonly string[] Stems = { "quick-access", "downloads", "desktop", "documents", "pictures", "cloud", "this-pc", "network", "music",
        "video" };

    // ---------- file explorer ----------

    [Theory]
    [InlineData("quick-access", 1)]
    [InlineData("downloads", 2)]
    [InlineData("desktop", 3)]
    [InlineData("documents", 4)]
    [InlineData("pictures", 5)]
    [InlineData("cloud", 6)]
    [InlineData("this-pc", 7)]
    [InlineData("network", 8)]
    [InlineData("music", 9)]
    [InlineData("video", 10)]
    public void Each_entry_of_the_pane_shows_its_own_section_and_title_icon(string stem, int section)
    {
        using var host = new TestHost("apps test win10");
        host.Run($"click #open-explorer\nclick #apps/explorer/nav-{stem}\nframes 1");
        Assert.Equal(section, host.Eval("@FileExplorer.IDwindow"));
        // Goes through all ten sections, not just the chosen one, so a section left showing from
        // before fails as well as one that did not appear.
        foreach (var s in Stems) Assert.Equal(s == stem, E(host, "apps/explorer/section-" + s).Shown);
        Assert.Equal("explorer/icon-" + stem, E(host, "apps/explorer/icon").Picture?.Path);
        Assert.Equal("explorer/content-" + stem, E(host, "apps/explorer/content-" + stem).Picture?.Path);
        // The same entry again changes nothing.
        host.Run($"click #apps/explorer/nav-{stem}\nframes 1");
        foreach (var s in Stems) Assert.Equal(s == stem, E(host, "apps/explorer/section-" + s).Shown);
    }

    [Theory]
    [InlineData("win10", 1, "Quick access")]
    [InlineData("win7", 7, "Computer")]
    [InlineData("xp", 7, "My Computer")]
    [InlineData("linux", 1, "Recent")]
    public void The_explorer_opens_on_its_systems_first_section(string system, int section, string address)
    {
        using var host = new TestHost("apps test " + system);
        host.Run("click #open-explorer\nframes 1");
        Assert.Equal(section, host.Eval("@FileExplorer.IDwindow"));
        // The section number picks the stem: for xp, 7 gives Stems[6], so the address is read from
        // address-this-pc and must say "My Computer".
        Assert.Equal(address, host.Eval($"#apps/explorer/address-{Stems[section - 1]}.text"));
        Assert.True(E(host, "apps/explorer/section-" + Stems[section - 1]).Shown);
    }

    [Fact]
    public void A_section_shown_by_something_else_is_hidden_on_the_next_frame()
    {
        using var host = new TestHost("apps test win10");
        host.Run("click #open-explorer\nclick #apps/explorer/nav-music\nframes 1");
        // Shows the element directly, behind the explorer's back: IDwindow still holds 9 for
        // music. The check right after it proves the section really was visible, so that its
        // hiding can only come from the frame that follows.
        E(host, "apps/explorer/section-video").Show();
        Assert.True(E(host, "apps/explorer/section-video").Shown);
        host.Frames(1);
        Assert.False(E(host, "apps/explorer/section-video").Shown);
        Assert.True(E(host, "apps/explorer/section-music").Shown);
    }

    [Fact]
    public void Video_is_declared_before_Music()
    {
        // The comparison is by position, so the declaration order itself is fixed here.
        // FileExplorer has Video before Music although music is section 9 and video section 10,
        // while iconfilexplorer has imgMusic before imgVideo. A section number therefore cannot be
        // taken from a field's position in both classes.
        var names = ComponentRegistry.DataFields(typeof(FileExplorer)).Select(f => f.Name).ToArray();
        Assert.Equal(new[] { "IDwindow", "QuickAcess", "Downloads", "Desktop", "Documents", "Pictures", "OneDrive", "ThisPc", "Network", "Video", "Music" },
            names);
        var icons = ComponentRegistry.DataFields(typeof(iconfilexplorer)).Select(f => f.Name).ToArray();
        Assert.Equal(new[] { "fileExplorer", "pic", "imgQuickAcess", "imgDownloads", "imgDesktop", "imgDocumentos", "imgPictures", "imgOneDrive", "imgThisPc",
            "imgNetwork", "imgMusic", "imgVideo" }, icons);
    }

    [Fact]
    public void Section_numbers_outside_the_table_leave_everything_as_it_was()
    {
        // The scene holds three explorers, whose elements start with ex0, ex11 and exneg after the
        // numbers they begin with. Three frames give each one time to act on its number before
        // anything is read.
        using var host = new TestHost("apps test viewer parts");
        host.Frames(3);
        // 0: every section hidden, the title icon as the data gave it.
        Assert.False(E(host, "ex0-1").Shown);
        Assert.False(E(host, "ex0-9").Shown);
        Assert.False(E(host, "ex0-10").Shown);
        Assert.Equal("icons/explorer", E(host, "ex0-icon").Picture?.Path);
        // 11 and -1: nothing touched.
        Assert.False(E(host, "ex11-1").Shown);
        Assert.True(E(host, "ex11-2").Shown);
        Assert.Equal("icons/explorer", E(host, "ex11-icon").Picture?.Path);
        Assert.False(E(host, "exneg-1").Shown);
        Assert.True(E(host, "exneg-2").Shown);
        Assert.Equal("icons/explorer", E(host, "exneg-icon").Picture?.Path);
        // Without an index the call reaches the ex0 explorer, and [1] below reaches ex11, as the
        // elements that change show. A valid section brings an explorer back from an odd number:
        // ex0 gets its section and its title icon.
        host.Run("call @FileExplorer music\nframes 1");
        Assert.True(E(host, "ex0-9").Shown);
        Assert.False(E(host, "ex0-10").Shown);
        Assert.Equal("explorer/icon-music", E(host, "ex0-icon").Picture?.Path);
        // Section 2 was left showing while the number was 11. Choosing section 1 puts the number
        // back in the table, so the stale section is hidden and the new one shown.
        host.Run("call @FileExplorer[1] quickAcess\nframes 1");
        Assert.True(E(host, "ex11-1").Shown);
        Assert.False(E(host, "ex11-2").Shown);
    }

    // ---------- photo viewer ----------

    private static int Number(TestHost host) => (int)host.Eval("@getimage.picture")!;
    /// <summary>
    /// Reads the picture on screen, which may differ from Number: the number can be out of range,
    /// or just corrected, while the earlier picture is still drawn. Tests compare both for that
    /// reason.
    /// </summary>
    private static string? Shown(TestHost host, string id = "apps/photos/viewerImage") => E(host, id).Picture?.Path;

    [Fact]
    public void A_picture_button_opens_the_viewer_on_its_picture_and_all_photos_closes_it()
    {
        using var host = new TestHost("apps test win10");
        host.Run("click #open-photos\nexpect #apps/photos/viewer.shown == false\nclick #apps/photos/thumb5\nframes 1");
        Assert.True(E(host, "apps/photos/viewer").Shown);
        // The button adds its number to the viewer's: 0 + 5 = 5. This gives the right picture only
        // because a closed viewer stands at 0.
        Assert.Equal(5, Number(host));
        Assert.Equal("photos/photo5", Shown(host));
        host.Run("click #apps/photos/exit\nframes 1");
        Assert.False(E(host, "apps/photos/viewer").Shown);
        Assert.Equal(0, Number(host));
        // The closed viewer keeps 0, so the next picture button shows its own picture.
        host.Frames(5);
        // A visible viewer turns 0 into 7 on its first frame, as a later test shows. Five frames
        // here prove that the closed one does not.
        Assert.Equal(0, Number(host));
        // Had the 5 stayed behind, this button would give 5 + 3 = 8, corrected to picture 1
        // instead of 3.
        host.Run("click #apps/photos/thumb3\nframes 1");
        Assert.Equal(3, Number(host));
        Assert.Equal("photos/photo3", Shown(host));
    }

    [Fact]
    public void Next_and_previous_wrap_around_the_seven()
    {
        using var host = new TestHost("apps test win10");
        host.Run("click #open-photos\nclick #apps/photos/thumb1\nframes 1");
        var seen = new List<string?>();
        // A frame follows every click because the number is brought back into range during frames.
        // From 7, next gives 8, and 8 - 7 = 1.
        for (int i = 0; i < 7; i++) { host.Run("click #apps/photos/next\nframes 1"); seen.Add(Shown(host)); }
        Assert.Equal(new[] { 2, 3, 4, 5, 6, 7, 1 }.Select(n => (string?)$"photos/photo{n}"), seen);
        seen.Clear();
        // The seven steps forward ended on picture 1, so the first step back gives 0, which
        // becomes 7.
        for (int i = 0; i < 7; i++) { host.Run("click #apps/photos/previous\nframes 1"); seen.Add(Shown(host)); }
        Assert.Equal(new[] { 7, 6, 5, 4, 3, 2, 1 }.Select(n => (string?)$"photos/photo{n}"), seen);
    }

    // picture shown before, button, picture shown after
    [Theory]
    [InlineData(5, 3, 1)]
    [InlineData(7, 3, 3)]
    [InlineData(1, 7, 1)]
    [InlineData(6, 1, 7)]
    [InlineData(2, 6, 1)]
    public void Picture_buttons_add_their_number(int before, int button, int after)
    {
        using var host = new TestHost("apps test win10");
        host.Run($"click #open-photos\nclick #apps/photos/thumb{before}\nframes 1");
        Assert.Equal($"photos/photo{before}", Shown(host));
        // Calls the button's method while a picture is already open, so the sum goes past the
        // start value: 5 + 3 = 8 becomes 1, 7 + 3 = 10 becomes 3, and 6 + 1 = 7 stays 7.
        host.Run($"call @getimage SetImg{button}\nframes 1");
        Assert.Equal(after, Number(host));
        Assert.Equal($"photos/photo{after}", Shown(host));
    }

    [Fact]
    public void One_correction_of_seven_per_frame()
    {
        using var host = new TestHost("apps test win10");
        host.Run("click #open-photos\nclick #apps/photos/thumb5\nframes 1");
        var viewer = E(host, "apps/photos/viewerImage").GetComponent<getimage>()!;
        // The methods are called on the component itself with no frame between them, so nothing is
        // corrected meanwhile and the number climbs to 5 + 3 * 7 = 26.
        viewer.SetImg7();
        viewer.SetImg7();
        viewer.SetImg7();
        Assert.Equal(26, Number(host));
        var numbers = new List<int>();
        // A frame takes off 7 at most once: 26, 19, 12, 5, and then 5 stays since it is in range.
        // Picture 5 remains on screen while the number is still too high.
        for (int i = 0; i < 4; i++) { host.Frames(1); numbers.Add(Number(host)); Assert.Equal("photos/photo5", Shown(host)); }
        Assert.Equal(new[] { 19, 12, 5, 5 }, numbers);
        // Six steps back from 5 give -1. The first frame adds 7 and makes it 6, but the picture
        // only follows on the second frame, which is why the two frames are checked apart.
        viewer.anteriorPic();
        viewer.anteriorPic();
        viewer.anteriorPic();
        viewer.anteriorPic();
        viewer.anteriorPic();
        viewer.anteriorPic();
        host.Frames(1);
        Assert.Equal(6, Number(host)); // -1 corrected once; picture 5 still shown
        Assert.Equal("photos/photo5", Shown(host));
        host.Frames(1);
        Assert.Equal("photos/photo6", Shown(host));
    }

    [Fact]
    public void A_viewer_shown_from_the_start_keeps_its_picture_one_frame_then_shows_the_seventh()
    {
        using var host = new TestHost("apps test viewer parts");
        // This viewer is visible with the number 0, which counts as below the range. Frame one
        // makes it 7 and leaves the scene's photo2 in place; frame two draws photo7.
        host.Frames(1);
        Assert.Equal("photos/photo2", Shown(host, "shown"));
        Assert.Equal(7, Number(host));
        host.Frames(1);
        Assert.Equal("photos/photo7", Shown(host, "shown"));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0f)]
    [InlineData(3.5f)]
    public void Zoom_is_the_slider_value_times_0_55(float value)
    {
        using var host = new TestHost("apps test viewer parts");
        host.Frames(1);
        var slider = (Slider)E(host, "zoom");
        slider.Value = value;
        host.Run("call @zoomimageview VolumeController");
        // The z scale becomes 0, not 1. The factor is multiplied in float just as the test does
        // it, so exact equality holds: a slider at 2 gives 1.1 for x and y, and a slider at 0
        // gives a zero scale.
        var expected = new Vector3(0.55f * value, 0.55f * value, 0);
        Assert.Equal(expected, E(host, "shown").LocalScale);
        // Called directly, menos and mais leave the slider alone and only apply its value again,
        // so neither changes the scale here.
        host.Run("call @zoomex menos");
        Assert.Equal(expected, E(host, "shown").LocalScale);
        host.Run("call @zoomex mais");
        Assert.Equal(expected, E(host, "shown").LocalScale);
    }

    [Fact]
    public void The_windows_zoom_follows_its_slider_and_the_buttons_apply_it_again()
    {
        using var host = new TestHost("apps test win10");
        host.Run("click #open-photos\nclick #apps/photos/thumb2\nframes 1");
        // Until the slider is used, the picture keeps a z scale of 1; the first zoom applied
        // replaces it with 0, as the expected vector below has it.
        Assert.Equal(new Vector3(0.55f, 0.55f, 1), E(host, "apps/photos/viewerImage").LocalScale);
        host.Run("click #apps/photos/zoom");
        var slider = (Slider)E(host, "apps/photos/zoom");
        var expected = new Vector3(0.55f * slider.Value, 0.55f * slider.Value, 0);
        // The click on the slider lands at 1.35, compared to three decimals because the value is a
        // float. The scale is then 0.55 * 1.35 = 0.7425.
        Assert.Equal(1.35f, slider.Value, 3);
        Assert.Equal(expected, E(host, "apps/photos/viewerImage").LocalScale);
        // Scaled by hand, the picture goes back to the slider's zoom with either operation; twice changes nothing.
        // (The buttons also step the slider first: see the photo viewer's habits.)
        E(host, "apps/photos/viewerImage").LocalScale = Vector3.One;
        host.Run("call @zoomex mais");
        Assert.Equal(expected, E(host, "apps/photos/viewerImage").LocalScale);
        host.Run("call @zoomex mais\ncall @zoomex menos\ncall @zoomex menos");
        Assert.Equal(expected, E(host, "apps/photos/viewerImage").LocalScale);
        Assert.Equal(1.35f, slider.Value, 3);
        // The buttons step the slider and apply its new value.
        host.Run("click #apps/photos/zoomIn");
        // A real click on the button moves the slider by 0.1, which the direct calls above did not
        // do. The new scale is 0.55 * 1.45 = 0.7975.
        Assert.Equal(1.45f, slider.Value, 3);
        Assert.Equal(0.55f * slider.Value, E(host, "apps/photos/viewerImage").LocalScale.X, 4);
    }

    // ---------- text editor ----------

    [Theory]
    [InlineData("Arial", "editor-arial")]
    [InlineData("Cambria", "editor-cambria")]
    [InlineData("Courier", "editor-courier")]
    [InlineData("Bahnschrift", "editor-bahnschrift")]
    [InlineData("Impact", "editor-impact")]
    [InlineData("Serif", "editor-serif")]
    public void The_font_menu_writes_a_name_and_the_text_takes_that_font(string name, string font)
    {
        using var host = new TestHost("apps test win10");
        // The menu entry's id uses the lower-case name, while the label must get the name exactly
        // as written. The font is read a frame after the label changes, since the text takes its
        // font from that name.
        host.Run($"""
            click #open-notepad
            expect #apps/notepad/text.font == "editor-arial"
            click #apps/notepad/fontBox
            expect #apps/notepad/fontList.shown == true
            click #apps/notepad/font-{name.ToLowerInvariant()}
            expect #apps/notepad/fontList.shown == false
            expect #apps/notepad/fontName.text == "{name}"
            frames 1
            expect #apps/notepad/text.font == "{font}"
            """);
    }

    [Theory]
    [InlineData("courier")]
    [InlineData("COURIER")]
    [InlineData(" Arial")]
    [InlineData("Arial ")]
    [InlineData("")]
    [InlineData("Times")]
    public void A_name_outside_the_six_leaves_the_font(string text)
    {
        using var host = new TestHost("apps test win10");
        // Courier is picked first so that the font differs from editor-arial, which the window
        // starts with. If " Arial" were trimmed and accepted, or an unknown name fell back to the
        // default, the check after three frames would see it.
        host.Run("click #open-notepad\nclick #apps/notepad/fontBox\nclick #apps/notepad/font-courier\nframes 1");
        ((Label)E(host, "apps/notepad/fontName")).Text = text;
        host.Frames(3);
        Assert.Equal("editor-courier", host.Eval("#apps/notepad/text.font"));
    }

    [Fact]
    public void The_user_types_lines_into_the_text_area()
    {
        using var host = new TestHost("apps test win10");
        // In a raw string the \n stays as two characters, and the script turns it into the line
        // break that Enter typed. The two Backspaces remove "ok" and leave the space before it,
        // hence the trailing space expected.
        host.Run("""
            click #open-notepad
            click #apps/notepad/text
            type "Dear diary,"
            key Enter
            type "ünïcödé ok"
            key Backspace
            key Backspace
            expect #apps/notepad/text.text == "Dear diary,\nünïcödé "
            """);
        // The menu closes on a press outside it, and the text keeps its font across a change back.
        host.Run("""
            click #apps/notepad/fontBox
            click #apps/notepad/text
            expect #apps/notepad/fontList.shown == false
            expect #apps/notepad/text.text == "Dear diary,\nünïcödé "
            """);
    }
}
