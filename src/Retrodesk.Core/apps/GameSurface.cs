using System.Numerics;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Apps;

/// <summary>What draws a game's board and takes the pointer over it.</summary>
internal interface IGamePainter
{
    /// <summary>Draws the board into <paramref name="rect"/>; <paramref name="scale"/> is screen pixels per reference pixel.</summary>
    void Paint(IRenderer r, ScreenRect rect, float scale);
    /// <summary>A pointer event over the board, at screen position <paramref name="at"/>.</summary>
    void Pointer(PointerEvent kind, Vector2 at);
}

/// <summary>
/// The element a game draws its board on: it spans its parent and hands its drawing and the pointer events that
/// reach it (through the normal hit test, so a window on top keeps them) to the game.
/// </summary>
internal sealed class GameSurface : Element
{
    private readonly IGamePainter _painter;
    private readonly IInput _input;

    public GameSurface(IGamePainter painter, IInput input)
    {
        _painter = painter;
        _input = input;
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = Vector2.Zero;
        Raycast = true;
    }

    public override string Kind => "panel";

    internal override bool TakesPointerByDefault => true;

    internal override bool Handles(PointerEvent kind) =>
        kind is PointerEvent.Down or PointerEvent.Up or PointerEvent.Click or PointerEvent.DoubleClick or PointerEvent.Context
            or PointerEvent.BeginDrag or PointerEvent.Drag or PointerEvent.EndDrag || base.Handles(kind);

    internal override bool OnPointer(PointerEvent kind, Runtime rt)
    {
        _painter.Pointer(kind, _input.PointerPosition);
        return true;
    }

    internal override void Draw(IRenderer r, ScreenRect rect, Rgba tint)
    {
        base.Draw(r, rect, tint);
        r.PushClip(rect);
        _painter.Paint(r, rect, ComputedScale);
        r.PopClip();
    }

    /// <summary>Puts a surface over <paramref name="host"/>, under the host's own children.</summary>
    public static GameSurface Over(Element host, IGamePainter painter, IInput input)
    {
        var s = new GameSurface(painter, input) { Id = host.Id == null ? null : host.Id + "/surface", Scene = host.Scene };
        host.InsertChild(0, s);
        return s;
    }
}
