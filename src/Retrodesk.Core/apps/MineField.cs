using System.Text;
using Retrodesk.Platform;

namespace Retrodesk.Apps;

public enum MinesState { Ready, Playing, Won, Lost }

/// <summary>What the player has done to a cell.</summary>
public enum CellMark : byte { Covered, Flagged, Questioned, Open }

/// <summary>
/// One mine field: its size, where the mines lie, which cells are open, flagged or questioned. The mines are laid at
/// the first reveal, away from the cell revealed, so that the first reveal never hits one. Positions count from 0 at
/// the top-left; every operation with a position off the board changes nothing.
/// </summary>
public sealed class MineField
{
    private readonly IRandom _random;
    private readonly bool[] _mine;
    private readonly CellMark[] _mark;
    private int _opened;

    public int Width { get; }
    public int Height { get; }
    public int Mines { get; private set; }
    /// <summary>Whether a flagged cell turns into a question mark before it is covered again.</summary>
    public bool Marks { get; }
    public MinesState State { get; private set; } = MinesState.Ready;
    /// <summary>The mine that was opened, once the game is lost.</summary>
    public (int X, int Y)? Exploded { get; private set; }
    public int Flags { get; private set; }
    /// <summary>The mine counter: mines less flags, below 0 when more flags are set than there are mines.</summary>
    public int MinesLeft => Mines - Flags;

    public MineField(int width, int height, int mines, IRandom random, bool marks = true)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), "a field has at least one cell");
        Width = width;
        Height = height;
        Mines = Math.Clamp(mines, 0, width * height - 1);
        Marks = marks;
        _random = random;
        _mine = new bool[width * height];
        _mark = new CellMark[width * height];
    }

    public bool OnBoard(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;
    public bool IsMine(int x, int y) => OnBoard(x, y) && _mine[y * Width + x];
    public CellMark MarkAt(int x, int y) => _mark[y * Width + x];
    public bool Over => State is MinesState.Won or MinesState.Lost;

    /// <summary>Mines around the cell.</summary>
    public int Around(int x, int y)
    {
        int n = 0;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                if ((dx != 0 || dy != 0) && IsMine(x + dx, y + dy)) n++;
        return n;
    }

    private int FlagsAround(int x, int y)
    {
        int n = 0;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                if ((dx != 0 || dy != 0) && OnBoard(x + dx, y + dy) && _mark[(y + dy) * Width + x + dx] == CellMark.Flagged) n++;
        return n;
    }

    /// <summary>Opens a covered or questioned cell; a 0 opens its whole area. Returns whether anything changed.</summary>
    public bool Reveal(int x, int y)
    {
        if (Over || !OnBoard(x, y)) return false;
        var m = _mark[y * Width + x];
        if (m is CellMark.Open or CellMark.Flagged) return false;
        if (State == MinesState.Ready)
        {
            Lay(x, y);
            State = MinesState.Playing;
        }
        Open(x, y);
        return true;
    }

    /// <summary>Steps a covered cell's mark: covered, flagged, questioned (when marks are on), covered.</summary>
    public bool Flag(int x, int y)
    {
        if (Over || !OnBoard(x, y)) return false;
        int i = y * Width + x;
        switch (_mark[i])
        {
            case CellMark.Covered: _mark[i] = CellMark.Flagged; Flags++; break;
            case CellMark.Flagged: _mark[i] = Marks ? CellMark.Questioned : CellMark.Covered; Flags--; break;
            case CellMark.Questioned: _mark[i] = CellMark.Covered; break;
            default: return false;
        }
        return true;
    }

    /// <summary>
    /// On an opened number whose flags around are all placed, opens every other covered cell around it (a wrong flag
    /// then opens a mine). Anything else changes nothing.
    /// </summary>
    public bool Chord(int x, int y)
    {
        if (State != MinesState.Playing || !OnBoard(x, y) || _mark[y * Width + x] != CellMark.Open) return false;
        int n = Around(x, y);
        if (n == 0 || FlagsAround(x, y) != n) return false;
        bool any = false;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int cx = x + dx, cy = y + dy;
                if (!OnBoard(cx, cy) || Over) continue;
                var m = _mark[cy * Width + cx];
                if (m is CellMark.Covered or CellMark.Questioned) { Open(cx, cy); any = true; }
            }
        return any;
    }

    /// <summary>Lays the mines at the given cells and starts the game, for trying the rules on a known field.</summary>
    internal void LayAt(IEnumerable<(int X, int Y)> cells)
    {
        Array.Clear(_mine);
        foreach (var (x, y) in cells) if (OnBoard(x, y)) _mine[y * Width + x] = true;
        Mines = _mine.Count(m => m);
        State = MinesState.Playing;
    }

    private void Lay(int safeX, int safeY)
    {
        int safe = safeY * Width + safeX;
        var cells = new int[_mine.Length - 1];
        for (int i = 0, k = 0; i < _mine.Length; i++) if (i != safe) cells[k++] = i;
        // A partial shuffle: the first Mines cells of a uniformly shuffled list.
        for (int i = 0; i < Mines; i++)
        {
            int j = i + _random.Next(cells.Length - i);
            (cells[i], cells[j]) = (cells[j], cells[i]);
            _mine[cells[i]] = true;
        }
    }

    private void Open(int x, int y)
    {
        var pending = new Stack<(int, int)>();
        pending.Push((x, y));
        while (pending.Count > 0)
        {
            var (cx, cy) = pending.Pop();
            int i = cy * Width + cx;
            if (_mark[i] is CellMark.Open or CellMark.Flagged) continue;
            if (_mine[i])
            {
                _mark[i] = CellMark.Open;
                Exploded = (cx, cy);
                State = MinesState.Lost;
                return;
            }
            _mark[i] = CellMark.Open;
            _opened++;
            if (Around(cx, cy) != 0) continue;
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                    if (OnBoard(cx + dx, cy + dy)) pending.Push((cx + dx, cy + dy));
        }
        if (_opened == _mine.Length - Mines) Win();
    }

    private void Win()
    {
        State = MinesState.Won;
        // Every mine left covered is flagged, as the counter then reads 0.
        for (int i = 0; i < _mine.Length; i++)
            if (_mine[i] && _mark[i] != CellMark.Flagged) { _mark[i] = CellMark.Flagged; Flags++; }
    }

    /// <summary>What a cell shows: '#' covered, 'F' flagged, '?' questioned, '0'–'8' opened, '*' a mine and 'X' a wrong flag after a loss.</summary>
    public char Shown(int x, int y)
    {
        int i = y * Width + x;
        bool lost = State == MinesState.Lost;
        return _mark[i] switch
        {
            CellMark.Open => _mine[i] ? '*' : (char)('0' + Around(x, y)),
            CellMark.Flagged => lost && !_mine[i] ? 'X' : 'F',
            _ when lost && _mine[i] => '*',
            CellMark.Questioned => '?',
            _ => '#',
        };
    }

    /// <summary>The rows top to bottom, joined by new lines.</summary>
    public string Board()
    {
        var sb = new StringBuilder(Height * (Width + 1));
        for (int y = 0; y < Height; y++)
        {
            if (y > 0) sb.Append('\n');
            for (int x = 0; x < Width; x++) sb.Append(Shown(x, y));
        }
        return sb.ToString();
    }
}
