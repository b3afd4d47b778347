using Retrodesk.Platform;

namespace Retrodesk.Apps.Paint;

/// <summary>
/// Undo and redo of a picture by the regions each step changed, never whole pictures: before a step first writes
/// into a tile of 64×64 pixels, the tile's pixels are kept (one colour, when the tile is all one colour). Undo puts
/// the kept tiles back and keeps the pixels they replace, for redo. The oldest steps go once there are more than
/// <see cref="MaxSteps"/>, or once what is kept passes <see cref="Budget"/> bytes (the newest step stays).
/// A change of the picture's size is a step that keeps the whole picture.
/// </summary>
internal sealed class History
{
    public const int Tile = 64;
    public int MaxSteps { get; init; } = 100;
    public long Budget { get; init; } = 200L * 1024 * 1024;

    private sealed class Step
    {
        public readonly Dictionary<int, uint[]> Tiles = new();
        /// <summary>For a change of size: the whole picture before.</summary>
        public PixelPicture? Whole;
        public long Bytes;
        /// <summary>The picture as this step leaves it: undo and redo carry it with the step.</summary>
        public long State;
    }

    private readonly CanvasPixels _canvas;
    private readonly LinkedList<Step> _undo = new();
    private readonly Stack<Step> _redo = new();
    private Step? _open;
    private int _tilesAcross;
    private long _lastState;
    /// <summary>The picture with no step left to undo: the one cleared or opened, or what the oldest dropped step left.</summary>
    private long _baseState;

    public History(CanvasPixels canvas) { _canvas = canvas; _tilesAcross = Across(canvas.Width); }

    public int UndoSteps => _undo.Count;
    public int RedoSteps => _redo.Count;
    /// <summary>Bytes of pixels the history keeps.</summary>
    public long Bytes { get; private set; }
    /// <summary>
    /// Names the picture as it is now: each step gets a new one, and undoing or redoing back to a picture gives its
    /// name again, so the picture as saved is known by it however it was reached.
    /// </summary>
    public long Stamp => _open is { } o && (o.Tiles.Count > 0 || o.Whole != null) ? o.State : _undo.Last?.Value.State ?? _baseState;

    private static int Across(int width) => (width + Tile - 1) / Tile;

    /// <summary>Begins a step; what is written until <see cref="End"/> undoes as one.</summary>
    public void Begin()
    {
        End();
        _open = new Step { State = ++_lastState };
    }

    public void End()
    {
        if (_open == null) return;
        var s = _open;
        _open = null;
        if (s.Tiles.Count == 0 && s.Whole == null) return;
        Bytes -= _redo.Sum(r => r.Bytes);
        _redo.Clear();
        _undo.AddLast(s);
        while (_undo.Count > 1 && (_undo.Count > MaxSteps || Bytes > Budget))
        {
            Bytes -= _undo.First!.Value.Bytes;
            _baseState = _undo.First.Value.State;
            _undo.RemoveFirst();
        }
    }

    /// <summary>Keeps the tiles of <paramref name="r"/> that the open step has not kept yet.</summary>
    public void Touch(PixelRect r)
    {
        if (_open == null) Begin();
        r = r.Intersect(_canvas.Bounds);
        if (r.IsEmpty || _open!.Whole != null) return;
        for (int ty = r.Y / Tile; ty <= (r.Bottom - 1) / Tile; ty++)
            for (int tx = r.X / Tile; tx <= (r.Right - 1) / Tile; tx++)
            {
                int key = ty * _tilesAcross + tx;
                if (_open.Tiles.ContainsKey(key)) continue;
                var kept = Read(tx, ty);
                _open.Tiles[key] = kept;
                _open.Bytes += kept.Length * 4L + 48;
                Bytes += kept.Length * 4L + 48;
            }
    }

    /// <summary>Puts back what the open step has changed so far, keeping the step open (a shape being dragged).</summary>
    public void RestoreOpen()
    {
        if (_open == null || _open.Whole != null) return;
        foreach (var (key, kept) in _open.Tiles) Write(key % _tilesAcross, key / _tilesAcross, kept);
    }

    /// <summary>Keeps the whole picture, before its size changes.</summary>
    public void KeepWhole()
    {
        Begin();
        _open!.Whole = new PixelPicture((uint[])_canvas.Pixels.Clone(), _canvas.Width, _canvas.Height);
        _open.Bytes = _canvas.Pixels.Length * 4L;
        Bytes += _open.Bytes;
    }

    public bool Undo()
    {
        End();
        if (_undo.Last is not { } node) return false;
        _undo.RemoveLast();
        _redo.Push(Swap(node.Value));
        return true;
    }

    public bool Redo()
    {
        End();
        if (!_redo.TryPop(out var s)) return false;
        _undo.AddLast(Swap(s));
        return true;
    }

    /// <summary>Forgets every step (a new or opened picture).</summary>
    public void Clear()
    {
        _open = null;
        _undo.Clear();
        _redo.Clear();
        Bytes = 0;
        _tilesAcross = Across(_canvas.Width);
        _baseState = ++_lastState;
    }

    /// <summary>Puts a step's pixels into the picture and returns the step that puts back what they replaced.</summary>
    private Step Swap(Step s)
    {
        var back = new Step { State = s.State };
        if (s.Whole is { } whole)
        {
            back.Whole = new PixelPicture(_canvas.Pixels, _canvas.Width, _canvas.Height);
            back.Bytes = _canvas.Pixels.Length * 4L;
            _canvas.Take(whole.Pixels, whole.Width, whole.Height);
            _tilesAcross = Across(_canvas.Width);
        }
        else
        {
            foreach (var (key, kept) in s.Tiles)
            {
                int tx = key % _tilesAcross, ty = key / _tilesAcross;
                var now = Read(tx, ty);
                back.Tiles[key] = now;
                back.Bytes += now.Length * 4L + 48;
                Write(tx, ty, kept);
            }
        }
        Bytes += back.Bytes - s.Bytes;
        return back;
    }

    private PixelRect TileRect(int tx, int ty) => new PixelRect(tx * Tile, ty * Tile, Tile, Tile).Intersect(_canvas.Bounds);

    private uint[] Read(int tx, int ty)
    {
        var r = TileRect(tx, ty);
        var px = _canvas.Pixels;
        uint first = px[r.Y * _canvas.Width + r.X];
        bool same = true;
        for (int y = r.Y; y < r.Bottom && same; y++)
        {
            int row = y * _canvas.Width;
            for (int x = r.X; x < r.Right; x++)
                if (px[row + x] != first) { same = false; break; }
        }
        return same ? new[] { first } : _canvas.Copy(r);
    }

    private void Write(int tx, int ty, uint[] kept)
    {
        var r = TileRect(tx, ty);
        var px = _canvas.Pixels;
        for (int y = 0; y < r.Height; y++)
        {
            int row = (r.Y + y) * _canvas.Width + r.X;
            if (kept.Length == 1) Array.Fill(px, kept[0], row, r.Width);
            else Array.Copy(kept, y * r.Width, px, row, r.Width);
        }
        _canvas.Changed(r);
    }
}
