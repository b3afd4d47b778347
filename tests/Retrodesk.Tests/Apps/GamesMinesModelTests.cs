/*
 * Checks the mine field's rules by calling MineField directly, with no window or script. Where
 * exact numbers matter, a test lays mines at chosen cells with Field, acts through Reveal, Flag
 * and Chord, and compares the text of Board or a single Shown character; the tests of random
 * laying use seeds instead. In that text '#' is a covered cell, a digit an opened one, 'F' a flag,
 * '?' a mark, '*' a mine and 'X' a wrong flag.
 */
using Retrodesk.Apps;
using Retrodesk.Host.Platform;

namespace Retrodesk.Tests.Apps;

/// <summary>The mine field's rules on fields small enough to read: first reveals, flood, flags, chords, win and loss.</summary>
public class GamesMinesModelTests
{
    /// <summary>
    /// The mine count comes from the list itself, so it agrees with the cells laid. Mines laid this
    /// way stay put, even under the first reveal.
    /// </summary>
    private static MineField Field(int w, int h, params (int, int)[] mines)
    {
        var f = new MineField(w, h, mines.Length, new SeededRandom(1));
        f.LayAt(mines);
        return f;
    }

    /// <summary>
    /// 15 mines on 4 by 4 and 14 on 5 by 3 leave a single free cell, so the mines must fit around
    /// whichever cell is opened first.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 15)]
    [InlineData(5, 3, 14)]
    [InlineData(9, 9, 64)]
    public void The_first_reveal_on_every_cell_never_hits_a_mine(int w, int h, int mines)
    {
        for (int seed = 0; seed < 3; seed++)
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // The seed differs for each cell and round: on 9 by 9, cell (2, 1) in round 2
                    // uses 2000 + 9 + 2 = 2011.
                    var f = new MineField(w, h, mines, new SeededRandom(seed * 1000 + y * w + x));
                    Assert.True(f.Reveal(x, y));
                    Assert.NotEqual(MinesState.Lost, f.State);
                    Assert.False(f.IsMine(x, y));
                    int laid = 0;
                    for (int yy = 0; yy < h; yy++) for (int xx = 0; xx < w; xx++) if (f.IsMine(xx, yy)) laid++;
                    Assert.Equal(mines, laid);
                }
    }

    [Fact]
    public void The_same_seed_lays_the_same_field_and_another_seed_another()
    {
        string Lay(int seed)
        {
            var f = new MineField(16, 16, 40, new SeededRandom(seed));
            f.Reveal(3, 4);
            return string.Concat(Enumerable.Range(0, 256).Select(i => f.IsMine(i % 16, i / 16) ? '*' : '.'));
        }
        Assert.Equal(Lay(7), Lay(7));
        Assert.NotEqual(Lay(7), Lay(8));
    }

    [Fact]
    public void Opening_a_zero_floods_its_area_up_to_the_numbers_and_stops_at_flags()
    {
        var f = Field(5, 5, (4, 0), (4, 1));
        f.Flag(1, 3);
        f.Reveal(0, 0);
        Assert.Equal(MinesState.Playing, f.State);
        Assert.Equal("0002#\n0002#\n00011\n0F000\n00000", f.Board());
        // The flag stays, and the flagged cell can still be opened once the flag is taken away.
        f.Flag(1, 3);
        f.Flag(1, 3);
        Assert.Equal('#', f.Shown(1, 3));
        f.Reveal(1, 3);
        Assert.Equal(MinesState.Won, f.State);
        // Winning flags the remaining mines by itself, which is why MinesLeft is 0 though the test
        // flagged neither of them.
        Assert.Equal("0002F\n0002F\n00011\n00000\n00000", f.Board());
        Assert.Equal(0, f.MinesLeft);
    }

    [Fact]
    public void Flags_cycle_through_the_question_mark_only_when_marks_are_on()
    {
        var marks = Field(3, 3, (0, 0));
        var plain = new MineField(3, 3, 1, new SeededRandom(1), marks: false);
        plain.LayAt(new[] { (0, 0) });
        var seen = new List<string>();
        foreach (var f in new[] { marks, plain })
        {
            var s = "";
            // Each step adds the shown character and the mines left: one mine less one flag gives
            // "F0", while a question mark no longer counts as a flag and gives "?1".
            for (int i = 0; i < 3; i++) { f.Flag(2, 2); s += f.Shown(2, 2) + f.MinesLeft.ToString(); }
            seen.Add(s);
        }
        Assert.Equal(new[] { "F0?1#1", "F0#1F0" }, seen);
        // An opened cell takes no flag; a flagged one is not opened.
        marks.Reveal(1, 1);
        Assert.False(marks.Flag(1, 1));
        marks.Flag(2, 2);
        Assert.False(marks.Reveal(2, 2));
        Assert.Equal('F', marks.Shown(2, 2));
    }

    [Fact]
    public void Chording_with_the_right_flags_opens_the_rest_and_with_other_counts_does_nothing()
    {
        var f = Field(4, 3, (0, 0), (3, 2));
        f.Reveal(1, 1);
        Assert.Equal("####\n#1##\n####", f.Board());
        Assert.False(f.Chord(1, 1));                      // no flag yet
        f.Flag(3, 2);
        Assert.False(f.Chord(1, 1));                      // a flag that is not around it
        f.Flag(0, 0);
        f.Flag(1, 0);
        Assert.False(f.Chord(1, 1));                      // two flags around a 1
        Assert.Equal("FF##\n#1##\n###F", f.Board());
        Assert.False(f.Chord(0, 2));                      // a covered cell chords nothing
        f.Flag(1, 0);
        f.Flag(1, 0);
        // The two calls above took (1, 0) through '?' back to covered, leaving one flag beside the
        // 1. The chord opens (2, 0), a 0, which floods on to the column x = 3.
        Assert.True(f.Chord(1, 1));
        Assert.Equal(MinesState.Won, f.State);
        Assert.Equal("F100\n1111\n001F", f.Board());
    }

    [Fact]
    public void Chording_over_a_wrong_flag_opens_the_mine_and_the_loss_shows_mines_and_wrong_flags()
    {
        var f = Field(3, 3, (0, 0), (2, 2));
        f.Reveal(1, 1);
        Assert.Equal('2', f.Shown(1, 1));
        f.Flag(0, 0);
        f.Flag(2, 0);                                     // wrong: (2, 2) is the mine
        // Two flags match the 2, so the chord goes ahead and opens (2, 2). It returns true because
        // it opened cells, even though the game is lost.
        Assert.True(f.Chord(1, 1));
        Assert.Equal(MinesState.Lost, f.State);
        Assert.Equal((2, 2), f.Exploded);
        var board = f.Board();
        Assert.Equal('F', board[0]);                      // a right flag stays a flag
        Assert.Equal('X', f.Shown(2, 0));
        Assert.Equal('*', f.Shown(2, 2));
        // After the loss nothing changes any more.
        Assert.False(f.Reveal(1, 0));
        Assert.False(f.Flag(1, 0));
        Assert.Equal(board, f.Board());
    }

    [Fact]
    public void Revealing_a_mine_loses_and_shows_every_mine()
    {
        var f = Field(3, 1, (0, 0), (2, 0));
        f.Reveal(0, 0);
        Assert.Equal(MinesState.Lost, f.State);
        Assert.Equal("*#*", f.Board());
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(3, 0)]
    [InlineData(0, 3)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Positions_off_the_board_change_nothing(int x, int y)
    {
        // On a 3 by 3 board, 3 is the first position past the edge; the extreme integers would
        // show up an overflow in the bounds check.
        var f = new MineField(3, 3, 2, new SeededRandom(1));
        Assert.False(f.Reveal(x, y));
        Assert.False(f.Flag(x, y));
        Assert.False(f.Chord(x, y));
        Assert.Equal(MinesState.Ready, f.State);
        Assert.Equal("###\n###\n###", f.Board());
    }
}
