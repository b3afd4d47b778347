using System.Globalization;
using Retrodesk.Desktop;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Apps;

/// <summary>
/// The media player: plays the user's music and videos, one folder at a time as its play list. Play/pause
/// (also Space), stop, previous and next, a position slider that seeks, the elapsed and total time, repeat and
/// shuffle (from the program's seeded randomness), and full window for a video. Its volume slider and mute are
/// the desktop's own volume control. A file that cannot be played is said so in the player, which goes on with
/// the next; a file removed while playing is said so the same way.
/// </summary>
public sealed partial class player : Component, IFileOpener
{
    public MediaSurface? surface;
    /// <summary>The picture's area, which fills the window in full window; the music mark shown while no picture is.</summary>
    public Element? screen;
    public Element? art;
    public Label? titleLabel;
    public Label? timeLabel;
    /// <summary>The play list's rows, in order: each a button whose first child marks the picked row and whose second is its label.</summary>
    public Element? listRows;
    /// <summary>Whether a click on a row plays it (a touch-first system); otherwise a click picks it and a double click plays it.</summary>
    public bool clickPlays;
    public Label? noticeLabel;
    public Slider? seekSlider;
    public Slider? volumeSlider;
    /// <summary>The play button's mark: play while paused, pause while playing.</summary>
    public Label? playLabel;
    public string playText = "▶", pauseText = "❚❚";
    public ImageElement? muteIcon;
    public Picture? soundPicture, mutedPicture;
    /// <summary>Marks shown while repeat and shuffle are on.</summary>
    public Element? repeatMark, shuffleMark;
    /// <summary>What hides in full window: the controls and the list.</summary>
    public List<Element?> chrome = new();
    public fileDialog? dialog;
    /// <summary>The folder the Open dialog starts in.</summary>
    public string folder = "Music";

    private readonly List<string> _list = new();
    private readonly List<int> _order = new();
    private int _at = -1;
    /// <summary>The first row shown and the row picked, as places in the playing order.</summary>
    private int _listTop, _picked = -1;
    private int _shownAt = -1;
    private IMediaTrack? _track;
    private bool _wantPlaying;
    private bool _repeat, _shuffle, _fullWindow;
    private int _failedInARow;
    private float _volumeBeforeMute = 0.6f;
    private string _notice = "";
    private (System.Numerics.Vector2 offset, System.Numerics.Vector2 size)? _screenPlace;
    private Slider? _desktopVolume;
    private volumecontrol? _volumeControl;
    private appWindow? _window;

    public FileType Opens => FileType.Music;
    public bool OpensType(FileType type) => type is FileType.Music or FileType.Video;

    // ---- what scripts read ----
    public bool playing => _track?.Playing ?? false;
    public double position => Math.Round(_track?.Position ?? 0, 3);
    public double duration => Math.Round(_track?.Duration ?? 0, 3);
    public string title => _at >= 0 && _at < _list.Count ? Title(_list[_at]) : "";
    /// <summary>The play list in playing order, one title a line.</summary>
    public string list => string.Join("\n", _order.Select(i => Title(_list[i])));
    /// <summary>The title of the row picked in the play list, or "".</summary>
    public string picked => _picked >= 0 && _picked < _order.Count ? Title(_list[_order[_picked]]) : "";
    /// <summary>The place in the playing order of the list's first row shown.</summary>
    public int listTop => _listTop;
    public string message => _notice;
    public bool repeat => _repeat;
    public bool shuffle => _shuffle;
    public bool muted => (Desktop?.Value ?? 1) <= 0;
    public bool fullWindow => _fullWindow;

    private appWindow? Window => _window ??= Element.GetComponentInParents<appWindow>();
    private Slider? Desktop => _desktopVolume;

    protected internal override void Load()
    {
        _volumeControl = Scene.Components.OfType<volumecontrol>().FirstOrDefault(v => v.volumeSlider != null);
        _desktopVolume = _volumeControl?.volumeSlider;
        ApplyLook();
        Show();
    }

    protected internal override void Frame()
    {
        if (_track != null)
        {
            _track.Update(Clock.Time);
            _track.Volume = Desktop?.Value ?? 1;
            if (_track.Error.Length > 0) Failed(_track.Error);
            else if (_track.Ended) { _failedInARow = 0; Step(1, automatic: true); }
        }
        // The window restored by its own button leaves full window too.
        if (_fullWindow && Window is { IsMaximized: false }) FullWindow();
        // Space plays and pauses while the window has the keyboard and nothing over it asks a question.
        if (Window is { HasFocus: true } && (dialog == null || !dialog.IsOpen))
        {
            if (Input.KeyWentDown(Key.Space)) PlayPause();
            else if (_fullWindow && Services.Keyboard.Take(Key.Escape)) FullWindow();
            else if (!_fullWindow) ListKeys();
            if (Input.Wheel != 0 && listRows is { Shown: true } rows && rows.Rect.Contains(Input.PointerPosition))
                ScrollList(-(int)MathF.Round(Input.Wheel));
        }
        Show();
    }

    // ---- operations ----

    /// <summary>Opens a file of the user's (a place such as "Music/song.mp3") with its folder as the play list.</summary>
    public void OpenFile(string place)
    {
        Window?.Open();
        var where = FileNames.FolderOf(place);
        _list.Clear();
        _list.AddRange(MediaIn(where));
        if (!_list.Contains(place, StringComparer.Ordinal)) _list.Add(place);
        Reorder(_list.IndexOf(place));
        _failedInARow = 0;
        _notice = "";
        _wantPlaying = true;
        Start(_order.IndexOf(_at));
    }

    /// <summary>The Open button: the file dialog on the music folder.</summary>
    public void Open()
    {
        if (dialog == null) return;
        dialog.Ask(false, _at >= 0 ? FileNames.FolderOf(_list[_at]) : folder, "", OpenFile);
    }

    public void PlayPause()
    {
        if (_track == null) { if (_list.Count > 0) { _wantPlaying = true; Start(Math.Max(0, _order.IndexOf(_at))); } return; }
        if (_track.Playing) { _track.Pause(); _wantPlaying = false; }
        else { _track.Play(); _wantPlaying = true; }
    }

    public void Stop()
    {
        _wantPlaying = false;
        _track?.Stop();
    }

    /// <summary>A click on row N of the play list: plays it where a click plays, else picks it.</summary>
    public void ClickRow(string row)
    {
        if (RowPlace(row) is not { } k) return;
        _picked = k;
        if (clickPlays) PlayAt(k);
    }

    /// <summary>A double click on row N of the play list: plays it.</summary>
    public void PlayRow(string row)
    {
        if (RowPlace(row) is not { } k) return;
        _picked = k;
        PlayAt(k);
    }

    private int? RowPlace(string row)
    {
        if (!int.TryParse(row, NumberStyles.None, CultureInfo.InvariantCulture, out var r)) return null;
        int k = _listTop + r;
        return k >= 0 && k < _order.Count ? k : null;
    }

    private void PlayAt(int k)
    {
        _failedInARow = 0;
        _notice = "";
        _wantPlaying = true;
        Start(k);
    }

    private int RowCount => listRows?.Children.Count ?? 0;

    private void ScrollList(int by) => _listTop = Math.Clamp(_listTop + by, 0, Math.Max(0, _order.Count - RowCount));

    public void Next() { _failedInARow = 0; Step(1, automatic: false); }
    public void Previous()
    {
        _failedInARow = 0;
        // Past the first seconds, Previous goes back to the start of the track, as players do.
        if (_track != null && _track.Position > 3) { _track.Seek(0); return; }
        Step(-1, automatic: false);
    }

    /// <summary>A change of the position slider: seeks to that part of the track.</summary>
    public void SeekToSlider()
    {
        if (_track == null || seekSlider == null || _track.Duration <= 0) return;
        _track.Seek(seekSlider.Value * _track.Duration);
    }

    /// <summary>Seeks to a time in seconds.</summary>
    public void Seek(string seconds)
    {
        if (_track != null && double.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out var s)) _track.Seek(s);
    }

    /// <summary>A change of the player's volume slider moves the desktop's.</summary>
    public void VolumeChanged()
    {
        if (volumeSlider == null || Desktop == null) return;
        Desktop.Value = volumeSlider.Value;
        _volumeControl?.VolumeController();
    }

    public void ToggleMute()
    {
        if (Desktop == null) return;
        if (Desktop.Value > 0) { _volumeBeforeMute = Desktop.Value; Desktop.Value = 0; }
        else Desktop.Value = _volumeBeforeMute > 0 ? _volumeBeforeMute : 0.6f;
        _volumeControl?.VolumeController();
    }

    public void ToggleRepeat() => _repeat = !_repeat;

    public void ToggleShuffle()
    {
        _shuffle = !_shuffle;
        Reorder(_at);
    }

    /// <summary>Full window for a video, and back (also Escape).</summary>
    public void FullWindow()
    {
        _fullWindow = !_fullWindow;
        if (Window is { } w)
        {
            if (_fullWindow && !w.IsMaximized) w.Maximize();
            else if (!_fullWindow && w.IsMaximized) w.Restore();
        }
        if (screen == null) return;
        if (_fullWindow)
        {
            _screenPlace = (screen.Offset, screen.Size);
            screen.Offset = System.Numerics.Vector2.Zero;
            screen.Size = System.Numerics.Vector2.Zero;
        }
        else if (_screenPlace is { } was) (screen.Offset, screen.Size) = was;
    }

    // ---- the list ----

    private List<string> MediaIn(string where)
    {
        var found = new List<FileEntry>();
        try { found.AddRange(Services.Files.List(where).Where(e => FileNames.TypeOf(e) is FileType.Music or FileType.Video)); }
        catch (UserFileException ex) { Log.Log($"player: {ex.Message}"); }
        var info = Services.LocalClock.Culture.CompareInfo;
        found.Sort((a, b) => FileNames.Natural(a.Name, b.Name, info));
        return found.Select(e => FileNames.Join(where, e.Name)).ToList();
    }

    /// <summary>The playing order: the folder's, or shuffled with <paramref name="first"/> at its head.</summary>
    private void Reorder(int first)
    {
        _order.Clear();
        _picked = -1;
        for (int i = 0; i < _list.Count; i++) if (i != first) _order.Add(i);
        if (_shuffle) Random.Shuffle(_order);
        if (first >= 0 && first < _list.Count)
        {
            if (_shuffle) _order.Insert(0, first);
            else _order.Insert(first, first);
        }
        _at = first;
    }

    private void Step(int by, bool automatic)
    {
        if (_order.Count == 0) return;
        int k = _order.IndexOf(_at) + by;
        if (k >= _order.Count || k < 0)
        {
            if (_repeat || !automatic) k = (k % _order.Count + _order.Count) % _order.Count;
            else
            {
                // The end of the list: the last track stays, stopped.
                _wantPlaying = false;
                _track?.Stop();
                return;
            }
        }
        Start(k);
    }

    private void Start(int k)
    {
        if (k < 0 || k >= _order.Count) return;
        _at = _order[k];
        _track?.Dispose();
        var r = surface?.ComputedRect ?? default;
        _track = Services.Media.Open(Path.Combine(Services.Files.Root, _list[_at]), Math.Max(16, (int)r.Width), Math.Max(16, (int)r.Height));
        _track.Volume = Desktop?.Value ?? 1;
        if (surface != null) surface.Track = _track;
        if (_wantPlaying) _track.Play();
    }

    private void Failed(string why)
    {
        var name = FileNames.NameOf(_list[_at]);
        _notice = FileNames.IsLinux(Scene.Theme) ? $"Could not play “{name}”: {why}."
            : $"Cannot play {name}: {why}. Going on with the next file.";
        Log.Log($"player: {name}: {why}");
        _track?.Dispose();
        _track = null;
        if (surface != null) surface.Track = null;
        _failedInARow++;
        // Every file of the list failed: nothing more to try.
        if (_failedInARow >= _order.Count) { _wantPlaying = false; return; }
        int k = _order.IndexOf(_at) + 1;
        if (k >= _order.Count) { if (!_repeat) { _wantPlaying = false; return; } k = 0; }
        Start(k);
    }

    // ---- what it shows ----

    private static string Title(string place)
    {
        var name = FileNames.NameOf(place);
        int dot = name.LastIndexOf('.');
        return dot > 0 ? name[..dot] : name;
    }

    private static string Clock2(double seconds)
    {
        int s = (int)Math.Floor(Math.Max(0, seconds));
        return s >= 3600 ? $"{s / 3600}:{s / 60 % 60:00}:{s % 60:00}" : $"{s / 60}:{s % 60:00}";
    }

    private void Show()
    {
        double pos = _track?.Position ?? 0, len = _track?.Duration ?? 0;
        if (titleLabel != null) titleLabel.Text = title.Length > 0 ? title : "No media";
        if (timeLabel != null) timeLabel.Text = $"{Clock2(pos)} / {Clock2(len)}";
        if (seekSlider != null && !seekSlider.Held) seekSlider.Value = len > 0 ? (float)(pos / len) : 0;
        if (volumeSlider != null && Desktop != null && !volumeSlider.Held) volumeSlider.Value = Desktop.Value;
        if (playLabel != null) playLabel.Text = playing ? pauseText : playText;
        if (muteIcon != null) muteIcon.Picture = muted ? mutedPicture ?? muteIcon.Picture : soundPicture ?? muteIcon.Picture;
        repeatMark?.SetActive(_repeat);
        shuffleMark?.SetActive(_shuffle);
        if (noticeLabel != null) { noticeLabel.Text = _notice; noticeLabel.SetActive(_notice.Length > 0); }
        ShowRows();
        foreach (var c in chrome) c?.SetActive(!_fullWindow);
        bool picture = _track?.Frame != null;
        art?.SetActive(!picture);
        titleLabel?.SetActive(!picture);
    }

    private void ShowRows()
    {
        if (listRows == null) return;
        int n = RowCount, now = _order.IndexOf(_at);
        // The row now playing comes into sight when the track changes; the wheel may move away from it after.
        if (now != _shownAt)
        {
            _shownAt = now;
            if (now >= 0 && now < _listTop) _listTop = now;
            else if (now >= _listTop + n) _listTop = now - n + 1;
        }
        _listTop = Math.Clamp(_listTop, 0, Math.Max(0, _order.Count - n));
        for (int r = 0; r < n; r++)
        {
            var row = listRows.Children[r];
            int k = _listTop + r;
            bool used = k < _order.Count;
            row.SetActive(used);
            if (!used) continue;
            if (row.Children.Count > 0) row.Children[0].SetActive(k == _picked);
            if (row.Children.Count > 1 && row.Children[1] is Label label)
                label.Text = (k == now ? "▶ " : "    ") + Title(_list[_order[k]]);
        }
    }
}
