using BenchmarkDotNet.Attributes;
using Retrodesk.Apps.Paint;
using Retrodesk.Platform;

namespace Retrodesk.Bench;

/// <summary>
/// The painting program's work on a 4000×4000 picture: one frame's piece of a brush stroke with what the history
/// keeps of it, what the screen then takes (the changed rectangle, copied out row by row as the window's upload
/// does), and the undo of a stroke.
/// </summary>
[MemoryDiagnoser]
public class PaintBenchmarks
{
    private CanvasPixels _canvas = null!;
    private History _history = null!;
    private int _i;

    [GlobalSetup]
    public void Setup()
    {
        _canvas = new CanvasPixels(4000, 4000, CanvasPixels.Pack(255, 255, 255));
        _history = new History(_canvas);
    }

    [Benchmark(Description = "4000x4000: a frame of a brush stroke (40 px, size 8) with its undo tiles")]
    public void StrokePiece()
    {
        int x = 100 + _i++ * 37 % 3700, y = 100 + _i * 53 % 3700;
        _history.Begin();
        PaintOps.BrushLine(_canvas, _history, x, y, x + 40, y + 10, 8, CanvasPixels.Pack((byte)_i, 0, 0));
        _history.End();
    }

    [Benchmark(Description = "4000x4000: the changed rectangle of a stroke piece copied for upload")]
    public uint[] UploadPiece()
    {
        PaintOps.BrushLine(_canvas, _history, 500, 500, 540, 510, 8, CanvasPixels.Pack(0, 0, 255));
        var d = _canvas.TakeDirty();
        return _canvas.Copy(d);
    }

    [Benchmark(Description = "4000x4000: a stroke, then its undo")]
    public void StrokeAndUndo()
    {
        _history.Begin();
        PaintOps.BrushLine(_canvas, _history, 1000, 1000, 1400, 1200, 8, CanvasPixels.Pack(0, 128, 0));
        _history.End();
        _history.Undo();
    }
}
