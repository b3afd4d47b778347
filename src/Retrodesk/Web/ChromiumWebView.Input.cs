/*
 * Turns pointer moves, named keys and typed text into input commands for the page. Each method
 * builds its JSON on the calling thread and hands a closure to Do, which runs it at once when the
 * page exists and otherwise queues it in order. Nothing waits for the replies; Fire only observes
 * a failed send. The one state kept between calls is _held, which BrowserStopped also clears.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Retrodesk.Platform;

namespace Retrodesk.Host.Web;

/// <summary>The pointer and the keyboard, sent to the page as the browser's own input events.</summary>
public sealed partial class ChromiumWebView
{
    public void SendPointer(WebPointer kind, float x, float y, float wheel)
    {
        var type = kind switch
        {
            WebPointer.Down => "mousePressed",
            WebPointer.Up => "mouseReleased",
            WebPointer.Wheel => "mouseWheel",
            _ => "mouseMoved",
        };
        // Updated before the event is built, so a press already reports its button as down, and
        // moves until the release count as a drag.
        if (kind == WebPointer.Down) _held = true;
        else if (kind == WebPointer.Up) _held = false;
        // A press gives "left" with buttons 1, a move while held the same, the release "left" with
        // buttons 0, and a plain move "none" with 0.
        var p = new JsonObject
        {
            ["type"] = type, ["x"] = x, ["y"] = y,
            ["button"] = kind is WebPointer.Down or WebPointer.Up || _held ? "left" : "none",
            ["buttons"] = _held || kind == WebPointer.Up ? (kind == WebPointer.Up ? 0 : 1) : 0,
            ["clickCount"] = kind is WebPointer.Down or WebPointer.Up ? 1 : 0,
        };
        // The sign flips because a positive deltaY scrolls down: a wheel of 1 becomes -100.
        if (kind == WebPointer.Wheel) { p["deltaX"] = 0; p["deltaY"] = -wheel * 100; }
        Do((pipe, session) => Fire(pipe.Send(Commands.Mouse(p), session)));
    }

    private static readonly Dictionary<Key, (string key, string code, int vk)> Keys = new()
    {
        [Key.Enter] = ("Enter", "Enter", 13), [Key.Backspace] = ("Backspace", "Backspace", 8), [Key.Delete] = ("Delete", "Delete", 46),
        [Key.Left] = ("ArrowLeft", "ArrowLeft", 37), [Key.Right] = ("ArrowRight", "ArrowRight", 39), [Key.Up] = ("ArrowUp", "ArrowUp", 38),
        [Key.Down] = ("ArrowDown", "ArrowDown", 40), [Key.Home] = ("Home", "Home", 36), [Key.End] = ("End", "End", 35),
        [Key.PageUp] = ("PageUp", "PageUp", 33), [Key.PageDown] = ("PageDown", "PageDown", 34), [Key.Tab] = ("Tab", "Tab", 9),
    };

    public void SendKey(Key key) => SendKey(key, false, false);

    /// <summary>The editing command each Control key asks of the page.</summary>
    private static readonly Dictionary<Key, string> Editing = new()
    {
        [Key.A] = "selectAll", [Key.C] = "copy", [Key.V] = "paste", [Key.X] = "cut",
    };

    /// <summary>
    /// A key in neither table is dropped, as is a letter without Control; plain letters go through
    /// SendText. Control+A yields key "a", code "KeyA" and virtual key 65.
    /// </summary>
    public void SendKey(Key key, bool shift, bool control)
    {
        (string key, string code, int vk) k;
        if (Keys.TryGetValue(key, out var named)) k = named;
        else if (control && Editing.ContainsKey(key)) { var c = key.ToString(); k = (c.ToLowerInvariant(), "Key" + c, c[0]); }
        else return;
        // The protocol's modifier bits: Control 2, Shift 8.
        int modifiers = (control ? 2 : 0) | (shift ? 8 : 0);
        // A rawKeyDown produces no character, so only Enter and Tab, which can carry text, use
        // keyDown.
        var down = new JsonObject
        {
            ["type"] = key == Key.Enter || key == Key.Tab ? "keyDown" : "rawKeyDown", ["key"] = k.key, ["code"] = k.code,
            ["windowsVirtualKeyCode"] = k.vk, ["modifiers"] = modifiers,
        };
        if (key == Key.Enter) { down["text"] = "\r"; down["unmodifiedText"] = "\r"; }
        if (key == Key.Tab && !control) { down["text"] = "\t"; down["unmodifiedText"] = "\t"; }
        if (control && Editing.TryGetValue(key, out var command)) down["commands"] = new JsonArray(command);
        var up = new JsonObject { ["type"] = "keyUp", ["key"] = k.key, ["code"] = k.code, ["windowsVirtualKeyCode"] = k.vk, ["modifiers"] = modifiers };
        // Down and up share one closure, so they are queued or sent as a pair.
        Do((pipe, session) =>
        {
            Fire(pipe.Send(Commands.Key(down), session));
            Fire(pipe.Send(Commands.Key(up), session));
        });
    }

    public void SendText(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        // Walks text elements, not chars, so a surrogate pair or a letter with its combining
        // accent is inserted whole.
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
        {
            var s = e.GetTextElement();
            if (s.Length == 1 && s[0] >= 0x20 && s[0] < 0x7F)
            {
                char c = s[0];
                // 'a' gives 65 and "KeyA", '7' gives 55 and "Digit7"; '!' gives 0 and an empty
                // code, its text still carrying the character.
                int vk = char.IsAsciiLetter(c) ? char.ToUpperInvariant(c) : char.IsAsciiDigit(c) ? c : c == ' ' ? 32 : 0;
                string code = char.IsAsciiLetter(c) ? "Key" + char.ToUpperInvariant(c) : char.IsAsciiDigit(c) ? "Digit" + c : c == ' ' ? "Space" : "";
                var down = new JsonObject { ["type"] = "keyDown", ["key"] = s, ["text"] = s, ["unmodifiedText"] = s, ["code"] = code,
                    ["windowsVirtualKeyCode"] = vk };
                var up = new JsonObject { ["type"] = "keyUp", ["key"] = s, ["code"] = code, ["windowsVirtualKeyCode"] = vk };
                Do((pipe, session) =>
                {
                    Fire(pipe.Send(Commands.Key(down), session));
                    Fire(pipe.Send(Commands.Key(up), session));
                });
            }
            else Do((pipe, session) => Fire(pipe.Send(Commands.InsertText(s), session)));
        }
    }
}
