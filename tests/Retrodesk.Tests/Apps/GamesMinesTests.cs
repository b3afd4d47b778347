/*
 * Plays the mines window the way a script or a player does, through a TestHost. Open starts a host
 * with the window up; a test then sends script commands or pointer input, lets frames pass, and
 * checks script values, stored preferences or the MineField behind the board. The tests do not
 * know the mine layout beforehand, so they read it from Field after the first reveal and build
 * their next commands from it with Sweep, FindNumber and Around.
 */
using System.Text;
using Retrodesk.Apps;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Apps;

/// <summary>Whole mine-sweeping games played through the headless host, by script and by the pointer.</summary>
public class GamesMinesTests
{
    /// <summary>
    /// The seed action fills the preferences as the host is made, so the window opens with them in
    /// place. The script's last line checks that the window came up before a test builds on it.
    /// </summary>
    private static TestHost Open(string system = "xp", Action<Retrodesk.Platform.IPreferenceStore>? seed = null)
    {
        var host = new TestHost("apps test " + system, seed: seed);
        host.Run("frames 1\ncall @appLayer Open \"mines\"\nframes 2\nexpect #apps/mines.shown == true");
        return host;
    }

    /// <summary>
    /// Hands out the live field, so marks changed by later commands show up in it. Fetch it again
    /// after a command that starts a new game, as the tests do.
    /// </summary>
    private static MineField Field(TestHost host) => host.Scene.FindById("apps/mines/board")!.GetComponent<mines>()!.Field;

    private static string Board(TestHost host) => (string)host.Eval("@mines.board")!;

    /// <summary>A script that reveals every cell without a mine (or, with <paramref name="mine"/>, one with a mine).</summary>
    private static string Sweep(MineField f, bool mine)
    {
        // The script is built in full before it runs, so a flood may open cells that later lines
        // still name, and those reveals must do no harm. The mine layout depends on the first
        // reveal, so callers make that move first.
        var sb = new StringBuilder();
        for (int y = 0; y < f.Height; y++)
            for (int x = 0; x < f.Width; x++)
                if (f.IsMine(x, y) == mine && f.MarkAt(x, y) != CellMark.Open)
                {
                    sb.Append($"call @mines reveal \"{x} {y}\"\n");
                    if (mine) return sb.ToString();
                }
        return sb.ToString();
    }

    [Theory]
    [InlineData("xp")]
    [InlineData("vista")]
    [InlineData("win7")]
    [InlineData("win8")]
    [InlineData("win10")]
    [InlineData("linux")]
    public void A_field_is_won_by_opening_every_safe_cell_and_the_best_time_is_kept(string system)
    {
        using var host = Open(system, p => p.SetString("Nome", "Ana"));
        host.Run("expect @mines.state == \"ready\"\nexpect @mines.minesLeft == 10\ncall @mines reveal \"4 4\"\nwait 3");
        Assert.Equal("playing", host.Eval("@mines.state"));
        host.Run(Sweep(Field(host), mine: false) + "frames 1");
        Assert.Equal("won", host.Eval("@mines.state"));
        Assert.Equal(0, host.Eval("@mines.minesLeft"));
        Assert.DoesNotContain('#', Board(host));
        Assert.Equal(10, Board(host).Count(c => c == 'F'));
        int seconds = (int)host.Eval("@mines.seconds")!;
        // A range, because the frames run for the sweep may add time to the 3 seconds waited.
        Assert.InRange(seconds, 3, 4);
        // The clock stops at the win; the best time and the name are kept.
        host.Run("wait 2");
        Assert.Equal(seconds, host.Eval("@mines.seconds"));
        Assert.Equal(seconds, host.Prefs.GetInt("retrodesk.mines.best.beginner"));
        Assert.Equal("Ana", host.Prefs.GetString("retrodesk.mines.name.beginner"));
        Assert.True(host.Scene.FindById("apps/mines/bestDialog")!.Shown);
        // "Ana" came from the stored "Nome" and was saved at the win; the dialog lets the player
        // replace it. No click goes to the name box first, so it must already have the keyboard.
        host.Run("key Ctrl+A\ntype \"Bea\"\nclick #apps/mines/bestOk\nframes 1");
        Assert.Equal("Bea", host.Prefs.GetString("retrodesk.mines.name.beginner"));
        Assert.False(host.Scene.FindById("apps/mines/bestDialog")!.Shown);
    }

    [Fact]
    public void Opening_a_mine_loses_and_shows_the_mines_and_the_wrong_flags()
    {
        using var host = Open();
        host.Run("call @mines reveal \"0 0\"");
        var f = Field(host);
        // A wrong flag on a safe covered cell, if there is one.
        (int x, int y)? wrong = null;
        // i counts cells in reading order: i = 20 is x = 20 % 9 = 2, y = 20 / 9 = 2. The search
        // takes the first safe covered cell and leaves wrong null if the flood opened them all.
        for (int i = 0; i < 81 && wrong == null; i++)
            if (!f.IsMine(i % 9, i / 9) && f.MarkAt(i % 9, i / 9) == CellMark.Covered) wrong = (i % 9, i / 9);
        if (wrong is { } w) host.Run($"call @mines flag \"{w.x} {w.y}\"");
        host.Run(Sweep(f, mine: true) + "frames 1");
        Assert.Equal("lost", host.Eval("@mines.state"));
        var board = Board(host);
        Assert.Equal(10, board.Count(c => c == '*'));
        if (wrong is { } ww) Assert.Equal('X', board.Split('\n')[ww.y][ww.x]);
        // Nothing changes once lost.
        host.Run("call @mines reveal \"8 8\"\ncall @mines flag \"8 7\"\nframes 1");
        Assert.Equal(board, Board(host));
        Assert.Equal("games/xp/face-lost", host.Eval("#apps/mines/face.picture"));
        // The face starts a new game of the same level.
        host.Run("click #apps/mines/faceButton\nframes 1\nexpect @mines.state == \"ready\"");
        Assert.Equal(string.Join("\n", Enumerable.Repeat("#########", 9)), Board(host));
    }

    [Fact]
    public void A_reveal_by_the_pointer_floods_and_a_secondary_press_flags()
    {
        using var host = Open("win10");
        var board = host.Scene.FindById("apps/mines/board")!.Rect;
        // Repeats the board's own layout: square cells of a whole size, centred in the rectangle,
        // with y growing upwards on the screen but downwards in the field. A 240 by 180 board
        // gives cells of 20, ox = X + 30 and top = Y + 180, so cell (4, 4) is centred on X + 120,
        // Y + 90.
        float cell = MathF.Floor(MathF.Min(board.Width / 9, board.Height / 9));
        float ox = board.X + (board.Width - cell * 9) / 2, top = board.Y + (board.Height + cell * 9) / 2;
        string At(int x, int y) => $"pointer {ox + (x + 0.5f) * cell:F0} {top - (y + 0.5f) * cell:F0}";
        host.Run($"{At(4, 4)}\ndown\nup\nframes 1");
        Assert.Equal("playing", host.Eval("@mines.state"));
        // The first reveal opened a safe cell; where it is a 0, the whole area around it is open too.
        var f = Field(host);
        Assert.False(f.IsMine(4, 4));
        // A number opens alone, so the check applies only to a 0. Cell (4, 4) lies away from the
        // edges, so its neighbours need no OnBoard test.
        if (f.Around(4, 4) == 0)
            for (int dy = -1; dy <= 1; dy++) for (int dx = -1; dx <= 1; dx++) Assert.Equal(CellMark.Open, f.MarkAt(4 + dx, 4 + dy));
        // A secondary press on a covered cell flags it.
        (int x, int y) covered = (-1, -1);
        for (int i = 0; i < 81 && covered.x < 0; i++) if (f.MarkAt(i % 9, i / 9) == CellMark.Covered) covered = (i % 9, i / 9);
        host.Input.PointerPosition = new System.Numerics.Vector2(ox + (covered.x + 0.5f) * cell, top - (covered.y + 0.5f) * cell);
        host.Input.PressSecondary();
        host.Frames(2);
        Assert.Equal('F', Board(host).Split('\n')[covered.y][covered.x]);
        Assert.Equal(9, host.Eval("@mines.minesLeft"));
    }

    [Fact]
    public void Chording_opens_around_a_number_with_its_flags_and_loses_on_a_wrong_flag()
    {
        using var host = Open();
        host.Run("call @mines reveal \"4 4\"");
        var f = Field(host);
        // An opened number with a covered neighbour.
        (int x, int y) n = (-1, -1);
        for (int i = 0; i < 81 && n.x < 0; i++)
        {
            int x = i % 9, y = i / 9, covered = 0;
            if (f.MarkAt(x, y) != CellMark.Open || f.Around(x, y) == 0) continue;
            // Only safe covered cells count, because they are what a correct chord opens; without
            // one the chord would change nothing that could be checked. The middle cell is open,
            // so it never adds to the count.
            for (int dy = -1; dy <= 1; dy++) for (int dx = -1; dx <= 1; dx++)
                if (f.OnBoard(x + dx, y + dy) && f.MarkAt(x + dx, y + dy) == CellMark.Covered && !f.IsMine(x + dx, y + dy)) covered++;
            if (covered > 0) n = (x, y);
        }
        Assert.True(n.x >= 0, "no number with a safe covered neighbour:\n" + Board(host));
        var around = new List<(int x, int y)>();
        for (int dy = -1; dy <= 1; dy++) for (int dx = -1; dx <= 1; dx++)
            if ((dx, dy) != (0, 0) && f.OnBoard(n.x + dx, n.y + dy)) around.Add((n.x + dx, n.y + dy));
        var before = Board(host);
        host.Run($"call @mines chord \"{n.x} {n.y}\"");
        Assert.Equal(before, Board(host));                 // no flags yet: nothing
        using (var wrong = Open())
        {
            // The same move with the flags on the wrong cells, on a field of its own, loses.
            wrong.Run("call @mines reveal \"4 4\"");
            var g = Field(wrong);
            var num = FindNumber(g);
            var cells = Around(g, num);
            // This count is the number the cell shows, so flagging that many safe cells satisfies
            // the chord while the real mines stay unflagged. With too few safe covered cells the
            // count cannot be reached, and this half is passed over.
            int mines = cells.Count(c => g.IsMine(c.x, c.y));
            var safe = cells.Where(c => !g.IsMine(c.x, c.y) && g.MarkAt(c.x, c.y) == CellMark.Covered).ToList();
            if (safe.Count >= mines)
            {
                foreach (var c in safe.Take(mines)) wrong.Run($"call @mines flag \"{c.x} {c.y}\"");
                wrong.Run($"call @mines chord \"{num.x} {num.y}\"");
                Assert.Equal("lost", wrong.Eval("@mines.state"));
                Assert.Contains('X', (string)wrong.Eval("@mines.board")!);
            }
        }
        foreach (var c in around.Where(c => f.IsMine(c.x, c.y))) host.Run($"call @mines flag \"{c.x} {c.y}\"");
        host.Run($"call @mines chord \"{n.x} {n.y}\"");
        // Not lost, rather than playing, because the chord may open the last safe cells and win.
        Assert.NotEqual("lost", host.Eval("@mines.state"));
        foreach (var c in around.Where(c => !f.IsMine(c.x, c.y))) Assert.Equal(CellMark.Open, f.MarkAt(c.x, c.y));
    }

    private static (int x, int y) FindNumber(MineField f)
    {
        // Looks in reading order for an open number that still has something safe to chord open,
        // and fails the test when the first reveal left none.
        for (int i = 0; i < f.Width * f.Height; i++)
        {
            int x = i % f.Width, y = i / f.Width;
            if (f.MarkAt(x, y) == CellMark.Open && f.Around(x, y) > 0
                && Around(f, (x, y)).Any(c => f.MarkAt(c.x, c.y) == CellMark.Covered && !f.IsMine(c.x, c.y)))
                return (x, y);
        }
        throw new Xunit.Sdk.XunitException("no number to chord on");
    }

    private static List<(int x, int y)> Around(MineField f, (int x, int y) at)
    {
        var list = new List<(int, int)>();
        // Cells past the edge are left out: a corner has 3 neighbours, an edge cell 5, an inner
        // one 8.
        for (int dy = -1; dy <= 1; dy++) for (int dx = -1; dx <= 1; dx++)
            if ((dx, dy) != (0, 0) && f.OnBoard(at.x + dx, at.y + dy)) list.Add((at.x + dx, at.y + dy));
        return list;
    }

    // what a script asks, and what the field is afterwards (width height mines)
    [Theory]
    [InlineData("new \"intermediate\"", "16 16 40")]
    [InlineData("new \"expert\"", "30 16 99")]
    [InlineData("new \"12 10 20\"", "12 10 20")]
    [InlineData("new \"1000 1000 5\"", "30 24 10")]
    [InlineData("new \"2 3 50\"", "9 9 50")]
    [InlineData("new \"9 9 80\"", "9 9 64")]
    [InlineData("new \"-5 -5 -5\"", "9 9 10")]
    [InlineData("new \"30 24 9999\"", "30 24 667")]
    [InlineData("new \"huge\"", "9 9 10")]
    [InlineData("new \"9 9\"", "9 9 10")]
    [InlineData("new \"99999999999999999999 9 10\"", "9 9 10")]
    [InlineData("reveal \"9 0\"", "9 9 10")]
    [InlineData("reveal \"-1 3\"", "9 9 10")]
    [InlineData("reveal \"a b\"", "9 9 10")]
    [InlineData("reveal \"\"", "9 9 10")]
    [InlineData("flag \"3\"", "9 9 10")]
    [InlineData("chord \"4 4 4\"", "9 9 10")]
    public void Levels_are_clamped_and_bad_cells_or_texts_change_nothing(string operation, string size)
    {
        using var host = Open();
        host.Run($"call @mines {operation}\nframes 2");
        var f = Field(host);
        // Width is held to 9 to 30, height to 9 to 24, and mines to 10 up to (width - 1) * (height
        // - 1): 9 by 9 allows 8 * 8 = 64 and 30 by 24 allows 29 * 23 = 667. A text that is neither
        // a level name nor three numbers that fit an int leaves the beginner field as it was.
        Assert.Equal(size, $"{f.Width} {f.Height} {f.Mines}");
        Assert.Equal("ready", host.Eval("@mines.state"));
        Assert.Equal(f.Mines, host.Eval("@mines.minesLeft"));
        Assert.DoesNotContain(host.LogLines, l => l.Contains("failed"));
        // The window takes the board's size.
        var board = host.Scene.FindById("apps/mines/board")!.Rect;
        // Cells are 20 units wide, but the board does not go below 240: 9 columns need 180 and get
        // 240, while 30 columns get 600.
        Assert.Equal(Math.Max(240, f.Width * 20f), board.Width, 1f);
        Assert.Equal(f.Height * 20f, board.Height, 1f);
    }

    [Fact]
    public void A_stored_best_time_that_is_no_number_counts_as_none_and_a_slower_win_keeps_the_best()
    {
        using var host = Open(seed: p => p.SetString("retrodesk.mines.best.beginner", "fast"));
        host.Run("call @mines reveal \"4 4\"\nwait 2");
        host.Run(Sweep(Field(host), false) + "frames 1\nexpect @mines.state == \"won\"");
        int first = host.Prefs.GetInt("retrodesk.mines.best.beginner");
        Assert.InRange(first, 1, 3);
        Assert.Contains("Beginner: " + first + " seconds", (string)host.Eval("#apps/mines/bestTimes.text")!);
        // The dialog is closed before the second game, or the last check would still see the one
        // from the first win. Waiting 6 seconds goes past the 3 allowed above, so the second win
        // is slower.
        host.Run("click #apps/mines/bestOk\ncall @mines new \"beginner\"\ncall @mines reveal \"4 4\"\nwait 6");
        host.Run(Sweep(Field(host), false) + "frames 1\nexpect @mines.state == \"won\"");
        Assert.Equal(first, host.Prefs.GetInt("retrodesk.mines.best.beginner"));
        Assert.False(host.Scene.FindById("apps/mines/bestDialog")!.Shown);
    }

    [Fact]
    public void A_game_survives_minimising_and_ends_when_its_window_is_closed()
    {
        using var host = Open();
        host.Run("call @mines reveal \"4 4\"\ncall @mines flag \"0 0\"");
        var board = Board(host);
        // Minimising only hides the window, and Open brings the same game back; closing it drops
        // the game, so the next Open shows a new one.
        host.Run("click #apps/mines/minimize\nframes 2\nexpect #apps/mines.shown == false\ncall @appLayer Open \"mines\"\nframes 2");
        Assert.Equal(board, Board(host));
        Assert.Equal("playing", host.Eval("@mines.state"));
        host.Run("click #apps/mines/close\nframes 2\ncall @appLayer Open \"mines\"\nframes 2");
        Assert.Equal("ready", host.Eval("@mines.state"));
    }

    [Fact]
    public void Best_times_survive_a_restart_of_the_program()
    {
        var prefs = Path.Combine(Repo.TempDir("mines-best"), "prefs.sqlite");
        int seconds;
        // The first host is disposed before the second opens the same preferences file, so the
        // second can only show what was stored there.
        using (var host = new TestHost("apps test xp", prefsPath: prefs))
        {
            host.Prefs.SetString("Nome", "Ana");
            host.Run("frames 1\ncall @appLayer Open \"mines\"\nframes 2\ncall @mines new \"expert\"\ncall @mines reveal \"0 0\"\nwait 4");
            host.Run(Sweep(Field(host), false) + "frames 1\nexpect @mines.state == \"won\"");
            seconds = (int)host.Eval("@mines.seconds")!;
        }
        using var again = new TestHost("apps test xp", prefsPath: prefs);
        again.Run("frames 1\ncall @appLayer Open \"mines\"\nframes 2");
        Assert.True(seconds > 4);
        Assert.Equal(seconds, again.Prefs.GetInt("retrodesk.mines.best.expert"));
        Assert.Contains($"Expert: {seconds} seconds  Ana", (string)again.Eval("#apps/mines/bestTimes.text")!);
        Assert.Contains("Beginner: none yet", (string)again.Eval("#apps/mines/bestTimes.text")!);
    }

    [Fact]
    public void A_maximised_window_scales_the_board_and_the_pointer_finds_the_same_cells()
    {
        using var host = Open("win7");
        var small = host.Scene.FindById("apps/mines/board")!.Rect;
        host.Run("click #apps/mines/maximize\nframes 2");
        var board = host.Scene.FindById("apps/mines/board")!.Rect;
        Assert.True(board.Height > small.Height * 2, $"{board} after {small}");
        // A beginner cell is 20 units in the normal window, so 40 means it at least doubled. The
        // aim uses the new rectangle; a hit test still working with the old size would open
        // another cell or none. A first reveal is never a mine, so (7, 2) is sure to end up open.
        float cell = MathF.Floor(MathF.Min(board.Width / 9, board.Height / 9));
        Assert.True(cell >= 40);
        float ox = board.X + (board.Width - cell * 9) / 2, top = board.Y + (board.Height + cell * 9) / 2;
        host.Run($"pointer {ox + 7.5f * cell:F0} {top - 2.5f * cell:F0}\ndown\nup\nframes 1");
        Assert.Equal("playing", host.Eval("@mines.state"));
        Assert.Equal(CellMark.Open, Field(host).MarkAt(7, 2));
    }

    [Fact]
    public void The_custom_form_takes_a_size_clamps_it_and_keeps_what_is_no_number()
    {
        using var host = Open("vista");
        // 45 is over the width limit and becomes 30, 12 fits, and "many" is no number, so the
        // mines keep their 10. Ctrl+A selects the old text so that typing replaces it instead of
        // adding to it.
        host.Run("""
            click #apps/mines/gameMenuButton
            frames 1
            click #apps/mines/menu-custom
            frames 1
            expect #apps/mines/customDialog.shown == true
            expect #apps/mines/customWidth.text == "9"
            expect #apps/mines/customMines.text == "10"
            click #apps/mines/customWidth
            key Ctrl+A
            type "45"
            click #apps/mines/customHeight
            key Ctrl+A
            type "12"
            click #apps/mines/customMines
            key Ctrl+A
            type "many"
            click #apps/mines/customOk
            frames 2
            expect #apps/mines/customDialog.shown == false
            expect @mines.levelName == "30 12 10"
            expect #apps/task-mines.shown == true
            """);
        var f = Field(host);
        Assert.Equal((30, 12, 10), (f.Width, f.Height, f.Mines));
        // The window took the new board's size.
        Assert.Equal(600, host.Scene.FindById("apps/mines/board")!.Rect.Width, 1f);
    }
}
