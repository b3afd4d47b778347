using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Apps;

/// <summary>The bin's desktop icon: its picture shows the bin empty or holding something, as the disk has it.</summary>
public sealed class binIcon : Component
{
    public ImageElement? picture;
    public Picture? emptyPicture;
    public Picture? fullPicture;
    /// <summary>Seconds between two looks at the bin.</summary>
    public float refreshEvery = 0.5f;

    private long _stamp = long.MinValue;
    private double _lookedAt = double.MinValue;
    private bool _full;

    /// <summary>Whether the bin holds something, as last seen.</summary>
    public bool full => _full;

    protected internal override void Load() => Frame();

    protected internal override void Frame()
    {
        if (Clock.Time - _lookedAt < refreshEvery) return;
        _lookedAt = Clock.Time;
        var stamp = Services.Files.Stamp(RecycleBin.Folder);
        if (stamp == _stamp) return;
        _stamp = stamp;
        _full = !new RecycleBin(Services.Files, Services.LocalClock).IsEmpty;
        var look = _full ? fullPicture : emptyPicture;
        if (picture != null && look != null && !ReferenceEquals(picture.Picture, look)) picture.Picture = look;
    }
}
