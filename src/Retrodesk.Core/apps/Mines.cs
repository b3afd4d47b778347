using System.Globalization;
using System.Numerics;
using Retrodesk.Engine;
using Retrodesk.Platform;
using Retrodesk.State;

namespace Retrodesk.Apps;

/// <summary>
/// The mine-sweeping game on its window: the board drawn on the element that carries it, the mine counter, the
/// seconds, the face that shows the state and starts a new game, and the best time of each level. A press on a
/// covered cell opens it when the button comes up; the secondary button steps a cell's flag; the middle button, a
/// press of both buttons, or a click on an opened number whose flags are all placed opens the cells around it.
/// </summary>
public sealed class mines : Component, IGamePainter
{
    /// <summary>The folder of the game's pictures (cell, cell-open, cell-exploded, mine, flag, wrong, face-*).</summary>
    public string art = "games/xp";
    /// <summary>The level of the first game: beginner, intermediate, expert or "W H M".</summary>
    public string level = "beginner";
    /// <summary>Whether a flag turns into a question mark before it is taken away.</summary>
    public bool marks = true;
    /// <summary>Reference pixels of a cell at the window's own size.</summary>
    public float cellSize = 20;
    /// <summary>The least width the window gives the board, so that its title and counters keep their room.</summary>
    public float minBoardWidth = 240;
    public FontAsset? font;
    /// <summary>The colours of the numbers 1 to 8, blank-separated.</summary>
    public string numbers = "#0000FF #007B00 #FF0000 #00007B #7B0000 #007B7B #000000 #7B7B7B";
    /// <summary>The colour of the question mark.</summary>
    public Rgba question = new(0, 0, 0, 1);
    /// <summary>Digits of the counters, padded with zeros (0: as they come).</summary>
    public int digits = 3;
    public Label? counter;
    public Label? timer;
    /// <summary>The picture of the face; its button's click starts a new game of the same level.</summary>
    public ImageElement? face;
    /// <summary>Says that the game was won or lost, for systems that say it in words.</summary>
    public Label? message;
    public string wonText = "";
    /// <summary>The fill behind the message while it says something.</summary>
    public Rgba messageBack = new(1, 1, 1, 0.88f);
    public string lostText = "";
    /// <summary>Shown when a game ends with a best time for its level, with the name field and a label that says so.</summary>
    public Element? bestDialog;
    public TextInput? bestName;
    public Label? bestText;
    public string bestFormat = "A new best time for the {0} level: {1} seconds. Your name:";
    /// <summary>Lists the best times; filled whenever it is shown.</summary>
    public Label? bestTimes;
    /// <summary>The custom size form and its three fields.</summary>
    public Element? customDialog;
    public TextInput? customWidth, customHeight, customMines;

    private MineField _field = null!;
    private string _level = "beginner";
    private double _start;
    private double _end;
    private Rgba[] _numbers = Array.Empty<Rgba>();
    private readonly Dictionary<string, Picture?> _pictures = new();
    private bool _pressing;
    private bool _chordOnUp;
    private GameSurface? _surface;
    private Desktop.appWindow? _window;
    private long _openedAt;
    private bool _fitPending;
    private string? _bestList;

    /// <summary>"ready", "playing", "won" or "lost".</summary>
    public string state => _field.State.ToString().ToLowerInvariant();
    /// <summary>The rows top to bottom joined by new lines: # covered, F flagged, ? marked, 0–8 opened, * a mine and X a wrong flag after a loss.</summary>
    public string board => _field.Board();
    public int minesLeft => _field.MinesLeft;
    public int seconds => Seconds;
    /// <summary>The level being played: beginner, intermediate, expert or "W H M".</summary>
    public string levelName => _level;

    internal MineField Field => _field;

    /// <summary>The least and greatest custom field: width, height, and mines up to (width − 1) × (height − 1).</summary>
    public const int MinSide = 9, MaxWidth = 30, MaxHeight = 24, MinMines = 10;

    protected internal override void EarlyLoad()
    {
        _numbers = numbers.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t => Rgba.TryParse(t, out var c) ? c : Rgba.Black).ToArray();
        if (!TryLevel(level, out var w, out var h, out var m, out _level)) (w, h, m, _level) = (9, 9, 10, "beginner");
        _field = new MineField(w, h, m, Services.Random, marks);
    }

    protected internal override void Load()
    {
        _surface ??= GameSurface.Over(Element, this, Input);
        _window = Element.GetComponentInParents<Desktop.appWindow>();
        _openedAt = _window?.OpenedAt ?? 0;
        bestDialog?.Hide();
        customDialog?.Hide();
        _fitPending = true;
        Show();
    }

    private Picture? Pic(string name)
    {
        if (!_pictures.TryGetValue(name, out var p))
        {
            p = Services.Assets.LoadPicture(art + "/" + name);
            if (p == null) Log.Log($"mines: no picture {art}/{name}");
            _pictures[name] = p;
        }
        return p;
    }

    private int Seconds
    {
        get
        {
            if (_field.State == MinesState.Ready) return 0;
            double until = _field.Over ? _end : Clock.Time;
            return Math.Min(999, (int)Math.Floor(until - _start));
        }
    }

    /// <summary>Reads a level: a name, or "W H M" clamped to the sizes the game allows.</summary>
    public static bool TryLevel(string text, out int w, out int h, out int m, out string name)
    {
        name = text.Trim();
        switch (name)
        {
            case "beginner": (w, h, m) = (9, 9, 10); return true;
            case "intermediate": (w, h, m) = (16, 16, 40); return true;
            case "expert": (w, h, m) = (30, 16, 99); return true;
        }
        (w, h, m) = (0, 0, 0);
        var parts = name.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 3) return false;
        var n = new long[3];
        for (int i = 0; i < 3; i++)
            if (!long.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i])) return false;
        w = (int)Math.Clamp(n[0], MinSide, MaxWidth);
        h = (int)Math.Clamp(n[1], MinSide, MaxHeight);
        m = (int)Math.Clamp(n[2], MinMines, (w - 1) * (h - 1));
        name = $"{w} {h} {m}";
        return true;
    }

    private static bool TryCell(string text, out int x, out int y)
    {
        x = y = -1;
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out x)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out y);
    }

    // ---------- operations ----------

    /// <summary>A new game: of the level named, or (with no level) of the level being played.</summary>
    public void @new(string text)
    {
        var wanted = string.IsNullOrWhiteSpace(text) ? _level : text;
        if (!TryLevel(wanted, out var w, out var h, out var m, out var name))
        {
            Log.Log($"mines: \"{text}\" is no level (beginner, intermediate, expert or \"W H M\")");
            return;
        }
        _level = name;
        _field = new MineField(w, h, m, Services.Random, marks);
        _pressing = _chordOnUp = false;
        bestDialog?.Hide();
        customDialog?.Hide();
        _fitPending = true;
        Show();
    }

    /// <summary>A new game of the level being played (the face).</summary>
    public void New() => @new("");

    public void reveal(string cell) => Act(cell, (x, y) => _field.Reveal(x, y), "reveal");
    public void flag(string cell) => Act(cell, (x, y) => _field.Flag(x, y), "flag");
    public void chord(string cell) => Act(cell, (x, y) => _field.Chord(x, y), "chord");

    private void Act(string cell, Func<int, int, bool> act, string what)
    {
        if (!TryCell(cell, out int x, out int y) || !_field.OnBoard(x, y))
        {
            Log.Log($"mines: {what} \"{cell}\": no such cell on a {_field.Width} by {_field.Height} field");
            return;
        }
        var before = _field.State;
        if (act(x, y)) After(before);
    }

    private void After(MinesState before)
    {
        if (before == MinesState.Ready && _field.State != MinesState.Ready) _start = Clock.Time;
        if (!_field.Over || before is MinesState.Won or MinesState.Lost) { Show(); return; }
        _end = Clock.Time;
        if (_field.State == MinesState.Won) Best();
        Show();
    }

    /// <summary>Opens the custom size form with the present size in it.</summary>
    public void Custom()
    {
        if (customDialog == null) return;
        if (customWidth != null) customWidth.Text = _field.Width.ToString(CultureInfo.InvariantCulture);
        if (customHeight != null) customHeight.Text = _field.Height.ToString(CultureInfo.InvariantCulture);
        if (customMines != null) customMines.Text = _field.Mines.ToString(CultureInfo.InvariantCulture);
        customDialog.Show();
    }

    /// <summary>Starts a game of the size written in the custom form (clamped to what the game allows).</summary>
    public void CustomOk()
    {
        string W(TextInput? t, int fallback) => t != null
            && long.TryParse(t.Text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v.ToString(CultureInfo.InvariantCulture) : fallback.ToString(CultureInfo.InvariantCulture);
        @new($"{W(customWidth, _field.Width)} {W(customHeight, _field.Height)} {W(customMines, _field.Mines)}");
    }

    public void CustomCancel() => customDialog?.Hide();

    // ---------- best times ----------

    internal static string BestKey(string level) => "retrodesk.mines.best." + level;
    internal static string NameKey(string level) => "retrodesk.mines.name." + level;
    private static readonly string[] Levels = { "beginner", "intermediate", "expert" };

    /// <summary>The stored best time of a level, or null when none (or not a number) is stored.</summary>
    internal int? BestTime(string level)
    {
        if (!Prefs.HasKey(BestKey(level))) return null;
        int s = Prefs.GetInt(BestKey(level));
        return s > 0 ? s : null;
    }

    private void Best()
    {
        if (Array.IndexOf(Levels, _level) < 0) return;
        int s = Math.Max(1, Seconds);
        if (BestTime(_level) is { } old && old <= s) return;
        Prefs.SetInt(BestKey(_level), s);
        _bestList = null;
        var name = Prefs.GetString(NameKey(_level));
        if (name.Length == 0) name = Prefs.GetString(PrefKeys.Nome);
        if (name.Length == 0) name = "Anonymous";
        Prefs.SetString(NameKey(_level), name);
        if (bestName != null) bestName.Text = name;
        if (bestText != null) bestText.Text = string.Format(CultureInfo.InvariantCulture, bestFormat, _level, s);
        if (bestDialog != null)
        {
            bestDialog.Show();
            if (bestName != null) Services.Keyboard.Focus(bestName);
        }
    }

    /// <summary>Keeps the name typed in the best-time form for the level just won.</summary>
    public void SaveBest()
    {
        if (bestName != null && Array.IndexOf(Levels, _level) >= 0)
        {
            var name = bestName.Text.Trim();
            if (name.Length > 0) Prefs.SetString(NameKey(_level), name);
            _bestList = null;
        }
        bestDialog?.Hide();
        Show();
    }

    private string BestList()
    {
        var lines = new List<string>();
        foreach (var l in Levels)
        {
            var t = BestTime(l);
            var who = Prefs.GetString(NameKey(l));
            lines.Add($"{char.ToUpperInvariant(l[0])}{l[1..]}: {(t is { } s ? $"{s} seconds  {who}" : "none yet")}");
        }
        return string.Join("\n", lines);
    }

    // ---------- frame and look ----------

    protected internal override void Frame()
    {
        if (_window != null && _window.OpenedAt != _openedAt)
        {
            // Closed and opened again: the game ended with its window.
            _openedAt = _window.OpenedAt;
            New();
        }
        if (_fitPending && Element.Rect.Width > 0) { _fitPending = false; FitWindow(); }
        if (_window is { HasFocus: true })
        {
            if (Input.KeyWentDown(Key.F2)) New();
            // The middle button chords where it comes up, over the board of the window in front.
            if (Input.ButtonWentUp(PointerButton.Middle) && Element.Rect.Contains(Input.PointerPosition) && CellAt(Input.PointerPosition) is { } c)
            {
                var before = _field.State;
                if (_field.Chord(c.x, c.y)) After(before);
            }
        }
        Show();
    }

    private void Show()
    {
        if (counter != null) counter.Text = Digits(_field.MinesLeft);
        if (timer != null) timer.Text = Digits(Seconds);
        if (face != null)
        {
            var look = _field.State switch
            {
                MinesState.Won => "face-won",
                MinesState.Lost => "face-lost",
                _ when _pressing => "face-oh",
                _ => "face-smile",
            };
            face.Picture = Pic(look);
        }
        if (message != null)
        {
            message.Text = _field.State switch { MinesState.Won => wonText, MinesState.Lost => lostText, _ => "" };
            message.Color = message.Text.Length > 0 ? messageBack : Rgba.Clear;
        }
        // The store is read again only when a best time changed.
        if (bestTimes != null) bestTimes.Text = _bestList ??= BestList();
    }

    private string Digits(int n)
    {
        if (digits <= 0) return n.ToString(CultureInfo.InvariantCulture);
        if (n < 0) return "-" + Math.Min(-n, 99).ToString(CultureInfo.InvariantCulture).PadLeft(digits - 1, '0');
        return Math.Min(n, 999).ToString(CultureInfo.InvariantCulture).PadLeft(digits, '0');
    }

    /// <summary>Sizes the window so that the board has cells of <see cref="cellSize"/> (the board scales when the user resizes).</summary>
    private void FitWindow()
    {
        if (_window == null || _window.IsMaximized) return;
        float scale = Element.ComputedScale > 0 ? Element.ComputedScale : 1;
        var now = new Vector2(Element.Rect.Width, Element.Rect.Height) / scale;
        if (now.X <= 0 || now.Y <= 0) return;
        var want = new Vector2(MathF.Max(minBoardWidth, _field.Width * cellSize), _field.Height * cellSize);
        _window.Element.Size += want - now;
    }

    private (float x, float y, float cell) Geometry(ScreenRect rect)
    {
        float cell = MathF.Floor(MathF.Min(rect.Width / _field.Width, rect.Height / _field.Height));
        if (cell < 1) cell = MathF.Min(rect.Width / _field.Width, rect.Height / _field.Height);
        float x = MathF.Round(rect.X + (rect.Width - cell * _field.Width) / 2);
        float y = MathF.Round(rect.Y + (rect.Height - cell * _field.Height) / 2);
        return (x, y, cell);
    }

    private (int x, int y)? CellAt(Vector2 p)
    {
        var (ox, oy, cell) = Geometry(Element.Rect);
        if (cell <= 0) return null;
        int x = (int)MathF.Floor((p.X - ox) / cell);
        int row = (int)MathF.Floor((p.Y - oy) / cell);
        int y = _field.Height - 1 - row;
        return _field.OnBoard(x, y) ? (x, y) : null;
    }

    void IGamePainter.Paint(IRenderer r, ScreenRect rect, float scale)
    {
        var (ox, oy, cell) = Geometry(rect);
        var pressed = _pressing && !_field.Over ? CellAt(Input.PointerPosition) : null;
        var style = new TextStyle(font, cell * 0.8f, Rgba.Black, TextAlign.Center, TextVAlign.Middle, false, TextOverflow.Visible);
        for (int y = 0; y < _field.Height; y++)
            for (int x = 0; x < _field.Width; x++)
            {
                var at = new ScreenRect(ox + x * cell, oy + (_field.Height - 1 - y) * cell, cell, cell);
                char c = _field.Shown(x, y);
                bool down = pressed is { } p && (_chordOnUp ? Math.Abs(p.x - x) <= 1 && Math.Abs(p.y - y) <= 1 : p == (x, y)) && c is '#' or '?';
                switch (c)
                {
                    case '#' or '?' or 'F' when !down:
                        Draw(r, "cell", at);
                        if (c == 'F') Draw(r, "flag", at);
                        if (c == '?') r.DrawText("?", at, style with { Color = question });
                        break;
                    case '*':
                        Draw(r, _field.Exploded == (x, y) ? "cell-exploded" : "cell-open", at);
                        Draw(r, "mine", at);
                        break;
                    case 'X':
                        Draw(r, "cell-open", at);
                        Draw(r, "wrong", at);
                        break;
                    default:
                        Draw(r, "cell-open", at);
                        int n = c - '0';
                        if (n >= 1 && n <= 8) r.DrawText(c.ToString(), at, style with { Color = n <= _numbers.Length ? _numbers[n - 1] : Rgba.Black });
                        break;
                }
            }
    }

    private void Draw(IRenderer r, string picture, ScreenRect at)
    {
        if (Pic(picture) is { } p) r.DrawPicture(p, at, Rgba.White, default, false);
    }

    void IGamePainter.Pointer(PointerEvent kind, Vector2 at)
    {
        if (_field.Over) return;
        var before = _field.State;
        switch (kind)
        {
            case PointerEvent.Down:
                _pressing = true;
                _chordOnUp = false;
                break;
            case PointerEvent.Context:
                if (Input.PrimaryHeld) { _chordOnUp = true; _pressing = true; break; }
                if (CellAt(at) is { } f && _field.Flag(f.x, f.y)) After(before);
                break;
            case PointerEvent.Up:
                if (!_pressing) break;
                _pressing = false;
                if (CellAt(at) is { } c)
                {
                    bool opened = _field.MarkAt(c.x, c.y) == CellMark.Open;
                    bool changed = _chordOnUp || opened ? _field.Chord(c.x, c.y) : _field.Reveal(c.x, c.y);
                    if (changed) After(before);
                }
                _chordOnUp = false;
                break;
        }
        Show();
    }
}
