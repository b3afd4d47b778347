using Retrodesk.Platform;

namespace Retrodesk.Host.Window;

// The keys of a frame taken from the display's ordered stream. Whatever reads the keyboard handles a frame's keys
// before its text, and one key of a kind per frame; so a frame takes at most one key that is not text, then the text
// typed after it, and what follows waits for the next frame: "ab", Enter, "c" typed in one burst arrive as "ab",
// then Enter and "c", in the order they were typed.
public sealed partial class RaylibInput
{
    /// <summary>Whether the keys come, in order, from the window's own key events.</summary>
    public bool OrderedKeys => _keys.Live;

    /// <summary>
    /// Starts reading the window's keys; called as soon as the window is open. A script's first lines may be
    /// answered before any frame runs, and a key typed after such an answer must find the window listening already:
    /// the display hands a key only to the connections that listened when it was typed.
    /// </summary>
    public void ListenForKeys() => _keys.Attach();

    private void TakeStrokes()
    {
        Array.Clear(_down);
        Array.Clear(_repeat);
        _typedBuilder.Clear();
        bool command = false, text = false;
        while (_strokes.Count > 0)
        {
            var s = _strokes.Peek();
            int k = (int)s.Key;
            bool modifier = s.Key is Key.Shift or Key.Control or Key.Alt or Key.Super;
            if (!s.Press)
            {
                // A modifier let go after a key of this frame waits, so that the key keeps it ("Ctrl+A", then "x").
                if ((modifier || s.Key == Key.None) && (command || text)) break;
                _strokes.Dequeue();
                if (s.Key == Key.None) Array.Clear(_held);
                else _held[k] = false;
                continue;
            }
            if (modifier)
            {
                if (!s.Repeat && (command || text)) break;
                _strokes.Dequeue();
                if (!s.Repeat) _down[k] = true;
                _held[k] = true;
                continue;
            }
            bool typing = s.Text.Length > 0 && !XKeys.Commands(s.Modifiers) && !CommandHeld();
            if (!typing && (command || text)) break;
            _strokes.Dequeue();
            if (typing) { text = true; _typedBuilder.Append(s.Text); }
            else command = true;
            if (s.Key != Key.None)
            {
                if (s.Repeat) _repeat[k] = true; else _down[k] = true;
                _held[k] = true;
            }
        }
        _typed = _typedBuilder.Length == 0 ? "" : _typedBuilder.ToString();
        if (_typed.Contains('+')) _down[(int)Key.Plus] = true;
        if (_typed.Contains('*')) _down[(int)Key.Multiply] = true;
    }

    private bool CommandHeld() => _held[(int)Key.Control] || _held[(int)Key.Alt] || _held[(int)Key.Super];
}
