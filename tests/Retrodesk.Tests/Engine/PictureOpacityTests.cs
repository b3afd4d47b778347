using Retrodesk.Platform;

namespace Retrodesk.Tests.Engine;

/// <summary>Where a picture is opaque, read from its pixels: what lies under it need not be laid there.</summary>
public class PictureOpacityTests
{
    // side, how far in from the edges the pixels are see-through, which pixel is see-through besides (-1: none), inset
    public static TheoryData<int, int, int, int> Pictures => new()
    {
        { 4, 0, -1, 0 },
        // A frame: an 8-pixel see-through border round an opaque body.
        { 32, 8, -1, 8 },
        // One see-through pixel in a corner, or on the middle of an edge.
        { 16, 0, 0, 1 },
        { 16, 0, 7, 1 },
        // A hole in the middle: no opaque middle at all.
        { 16, 0, 8 * 16 + 8, -1 },
        { 8, 4, -1, -1 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_opaque_middle_of_a_picture_is_found(int side, int border, int hole, int inset)
    {
        var rgba = new byte[side * side * 4];
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                bool edge = Math.Min(Math.Min(x, y), Math.Min(side - 1 - x, side - 1 - y)) < border;
                rgba[(y * side + x) * 4 + 3] = (byte)(edge || y * side + x == hole ? 200 : 255);
            }
        Assert.Equal(inset, Picture.OpaqueInsetOf(rgba, side, side));
    }
}
