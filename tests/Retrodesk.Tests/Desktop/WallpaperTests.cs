using Retrodesk.Engine;
using Retrodesk.State;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>The numbered wallpapers: stepping, the typed or labelled number, the stored choice per system.</summary>
public class WallpaperTests
{
    /// <summary>
    /// The picture the scene itself gives the element; it stays whenever the number read at load
    /// has no entry in the table.
    /// </summary>
    private const string Own = "wallpapers/linux-default";

    private static string? Picture(TestHost host, string id) => (string?)host.Eval($"#{id}.picture");

    /// <summary>
    /// Writes the label directly, which by itself changes no wallpaper: the text is read only when
    /// setBkgw8 or Changeimg is called afterwards.
    /// </summary>
    private static void SetNumber(TestHost host, string text) => ((Label)host.Scene.FindById("number")!).Text = text;

    [Fact]
    public void With_nothing_stored_the_scene_picture_stays_and_next_and_prev_stop_at_the_ends()
    {
        using var host = new TestHost("shell test widgets");
        host.Frames(1);
        Assert.Equal(Own, Picture(host, "wall10"));
        // Prev at 0 changes nothing; Next from 0 shows number 1.
        host.Run("call @background[0] Prev\nexpect @background.id == 0");
        Assert.Equal(Own, Picture(host, "wall10"));
        host.Run("call @background[0] Next\nexpect @background.id == 1");
        Assert.Equal("wallpapers/surface-pro-6", Picture(host, "wall10"));
        // Once a numbered picture shows, Prev stops at 1, so stepping cannot return to 0 and the
        // scene's own picture.
        host.Run("call @background[0] Prev\nexpect @background.id == 1");
        // Seven steps lead from 1 to 8; the other two must leave it at 8.
        for (int i = 0; i < 9; i++) host.Run("call @background[0] Next");
        host.Run("expect @background.id == 8");
        Assert.Equal("wallpapers/wallpaperswindows-10-wallpaper", Picture(host, "wall10"));
        // Stepping stores nothing.
        Assert.False(host.Prefs.HasKey(PrefKeys.Backw10));
    }

    /// <summary>
    /// Texts with the number each must give, null meaning refused. The two ten-digit limits of int
    /// pass and one above the maximum does not; a decimal point, a group separator, an exponent and
    /// a non-ASCII digit are refused too.
    /// </summary>
    public static TheoryData<string, int?> Numbers => new()
    {
        { "5", 5 }, { " 5 ", 5 }, { "+5", 5 }, { "\t7\n", 7 }, { "-3", -3 }, { "0", 0 }, { "9", 9 },
        { "2147483647", int.MaxValue }, { "-2147483648", int.MinValue },
        { "2147483648", null }, { "", null }, { "   ", null }, { "5.0", null }, { "5,0", null }, { "1e3", null },
        { "0x5", null }, { "5 5", null }, { "+-5", null }, { "five", null }, { "٥", null }, { "1,000", null },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void The_number_is_a_whole_decimal_32_bit_number_with_blanks_and_a_sign_allowed(string text, int? number)
    {
        // Starts from 2, which no accepted row gives, so a changed number can be told from one
        // left alone.
        using var host = new TestHost("shell test widgets", seed: p => p.SetInt(PrefKeys.Backw10, 2));
        host.Frames(1);
        // Counted after loading, so that only lines logged by the call itself are examined.
        int logBefore = host.LogLines.Count;
        SetNumber(host, text);
        host.Run("call @background[0] setBkgw8");
        if (number is { } n)
        {
            Assert.Equal(n, host.Prefs.GetInt(PrefKeys.Backw10));
            Assert.Equal(n, host.Eval("@background.id"));
            // Outside 1 to 8 the number is stored but the picture stays as it was, here that of
            // the seeded 2. For example 9 gives id 9 with picture 2, while 5 gives W10[4].
            var expected = n is >= 1 and <= 8 ? Retrodesk.Desktop.background.W10[n - 1] : "wallpapers/Windows7_2018Edition_Wallpaper_Night_2";
            Assert.Equal(expected, Picture(host, "wall10"));
        }
        else
        {
            // A bad text changes nothing, stores nothing and says so once in the log.
            Assert.Equal(2, host.Prefs.GetInt(PrefKeys.Backw10));
            Assert.Equal(2, host.Eval("@background.id"));
            Assert.Equal("wallpapers/Windows7_2018Edition_Wallpaper_Night_2", Picture(host, "wall10"));
            var added = host.LogLines.Skip(logBefore).ToList();
            Assert.Single(added);
            Assert.Contains("is not a wallpaper number", added[0]);
        }
    }

    [Fact]
    public void A_number_above_eight_is_stored_and_prev_brings_it_back_one_at_a_time()
    {
        using var host = new TestHost("shell test widgets");
        host.Frames(1);
        SetNumber(host, "10");
        host.Run("call @background[0] setBkgw8\npref int backw10");
        Assert.Equal(10, host.Prefs.GetInt(PrefKeys.Backw10));
        Assert.Equal(Own, Picture(host, "wall10"));
        // Next does not move a number already past the end, and Prev goes down by one instead of
        // jumping to 8: 10, 9, then 8, where a picture appears again.
        host.Run("call @background[0] Next\nexpect @background.id == 10\ncall @background[0] Prev\nexpect @background.id == 9");
        Assert.Equal(Own, Picture(host, "wall10"));
        host.Run("call @background[0] Prev\nexpect @background.id == 8");
        Assert.Equal("wallpapers/wallpaperswindows-10-wallpaper", Picture(host, "wall10"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(-1)]
    public void A_stored_number_outside_the_table_is_read_back_and_shows_the_scene_picture(int stored)
    {
        using var host = new TestHost("shell test widgets", seed: p => p.SetInt(PrefKeys.Backw10, stored));
        host.Frames(1);
        // The id keeps the stored value as it is, not clamped into the table's range.
        Assert.Equal(stored, host.Eval("@background.id"));
        Assert.Equal(Own, Picture(host, "wall10"));
    }

    [Fact]
    public void Each_system_reads_its_own_key_and_8_and_10_differ_only_at_eight()
    {
        for (int n = 1; n <= 8; n++)
        {
            // The stored number is read at load, so each n needs a fresh host.
            using var host = new TestHost("shell test widgets", seed: p =>
            {
                p.SetInt(PrefKeys.Backw8, n);
                p.SetInt(PrefKeys.Backw10, n);
                p.SetInt(PrefKeys.Backvista, n);
            });
            host.Frames(1);
            if (n < 8) Assert.Equal(Picture(host, "wall8"), Picture(host, "wall10"));
            else Assert.NotEqual(Picture(host, "wall8"), Picture(host, "wall10"));
            Assert.Equal(Retrodesk.Desktop.background.Vista[n - 1], Picture(host, "wallVista"));
            // A preview shows its own number whatever is stored.
            Assert.Equal(3, host.Eval("@background[4].id"));
            Assert.Equal(Retrodesk.Desktop.background.W10[2], Picture(host, "preview"));
        }
    }

    [Fact]
    public void A_copy_for_several_systems_stores_every_key_the_last_system_showing_or_none_on_a_bad_text()
    {
        using var host = new TestHost("shell test widgets", seed: p => p.SetInt(PrefKeys.Backw8, 4));
        host.Frames(1);
        // Loading: the last key that exists wins; only "backw8" does.
        Assert.Equal(4, host.Eval("@background[3].id"));
        SetNumber(host, "x");
        host.Run("call @background[3] setBkgw8");
        // Tests that the key is absent, because reading a missing number could look like a stored
        // one.
        Assert.False(host.Prefs.HasKey(PrefKeys.Backw10));
        Assert.False(host.Prefs.HasKey(PrefKeys.Backvista));
        Assert.Equal(4, host.Prefs.GetInt(PrefKeys.Backw8));
        SetNumber(host, "8");
        host.Run("call @background[3] setBkgw8");
        Assert.Equal(8, host.Prefs.GetInt(PrefKeys.Backw8));
        Assert.Equal(8, host.Prefs.GetInt(PrefKeys.Backw10));
        Assert.Equal(8, host.Prefs.GetInt(PrefKeys.Backvista));
        // All three keys now hold 8, a number at which the systems' pictures differ, so the
        // picture tells which system was applied last.
        Assert.Equal("wallpapers/windows-vista-wallpaper-city-wallpaper-1", Picture(host, "wallAll"));
    }

    [Fact]
    public void A_shown_number_is_forgotten_on_leaving_while_a_stored_one_comes_back()
    {
        using var host = new TestHost("shell test widgets");
        host.Frames(1);
        SetNumber(host, "6");
        // Shows the label's number without storing it, so reloading the scene loses it; setBkgw8
        // below stores 5, which survives.
        host.Run("call @background[0] Changeimg");
        Assert.Equal(background(6), Picture(host, "wall10"));
        Assert.False(host.Prefs.HasKey(PrefKeys.Backw10));
        LeaveAndComeBack(host);
        Assert.Equal(Own, Picture(host, "wall10"));
        SetNumber(host, "5");
        host.Run("call @background[0] setBkgw8");
        LeaveAndComeBack(host);
        Assert.Equal(background(5), Picture(host, "wall10"));

        static string background(int n) => Retrodesk.Desktop.background.W10[n - 1];
    }

    private static void LeaveAndComeBack(TestHost host)
    {
        host.Runtime.LoadScene("nav A");
        host.Frames(1);
        // Makes sure the first scene was really left; otherwise an unchanged picture would prove
        // nothing about reloading.
        Assert.Equal("nav A", host.Runtime.ActiveSceneName);
        host.Runtime.LoadScene("shell test widgets");
        // Built at the end of one frame, loaded in the next.
        host.Frames(2);
    }

    [Fact]
    public void A_number_typed_into_a_field_serves_as_well()
    {
        // The click gives the field the keyboard before the typing, and the blank before 7 is
        // accepted as it is in a label.
        using var host = new TestHost("shell test widgets");
        host.Run("""
            frames 1
            click #typed
            type " 7"
            frames 1
            call @background[5] Changeimg
            expect #typedWall.picture == "wallpapers/nature-3048299__340"
            """);
    }
}
