using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Startup;

/// <summary>
/// A boot loader's menu. Up and Down move the highlight over the entries, Enter boots the highlighted entry at once,
/// and with no key pressed the highlighted entry boots by itself when the countdown runs out. Moving the highlight
/// stops the countdown and takes its line away, so the user decides. Booting shows <see cref="next"/> and hides the
/// menu's own element.
/// </summary>
public sealed class bootMenu : Component
{
    /// <summary>The entries, top to bottom: each a bar whose first label is its text.</summary>
    public List<Element?> entries = new();
    /// <summary>The countdown line; <see cref="countdownText"/> with "{0}" standing for the seconds left.</summary>
    public Label? countdown;
    public string countdownText = "{0}";
    /// <summary>Seconds before the highlighted entry boots by itself.</summary>
    public int seconds = 5;
    /// <summary>Shown when an entry boots.</summary>
    public Element? next;
    public Rgba barColor = new(0.83f, 0.83f, 0.83f, 1), barText = Rgba.Black, plainText = new(0.78f, 0.78f, 0.78f, 1);

    /// <summary>The highlighted entry, from 0 at the top.</summary>
    public int selected;
    /// <summary>Whether a key has stopped the countdown.</summary>
    public bool stopped;

    protected internal override void Load()
    {
        selected = Math.Clamp(selected, 0, Math.Max(0, entries.Count - 1));
        Paint();
        StartRoutine(CountDown());
    }

    private IEnumerator<Wait> CountDown()
    {
        for (int left = Math.Max(0, seconds); left > 0; left--)
        {
            if (stopped) yield break;
            if (countdown != null) countdown.Text = countdownText.Replace("{0}", left.ToString(System.Globalization.CultureInfo.InvariantCulture));
            yield return Wait.ForSeconds(1);
        }
        if (!stopped) Boot();
    }

    protected internal override void Frame()
    {
        int move = (Input.KeyWentDown(Key.Down, repeat: true) ? 1 : 0) - (Input.KeyWentDown(Key.Up, repeat: true) ? 1 : 0);
        if (move != 0)
        {
            stopped = true;
            countdown?.Hide();
            selected = Math.Clamp(selected + move, 0, Math.Max(0, entries.Count - 1));
            Paint();
        }
        if (Input.KeyWentDown(Key.Enter)) Boot();
    }

    /// <summary>Boots the highlighted entry.</summary>
    public void Boot()
    {
        if (!Element.Shown) return;
        stopped = true;
        next?.Show();
        Element.Hide();
    }

    private void Paint()
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e == null) continue;
            bool on = i == selected;
            e.Color = on ? barColor : Rgba.Clear;
            var label = e as Label ?? e.Children.OfType<Label>().FirstOrDefault();
            if (label != null) label.TextColor = on ? barText : plainText;
        }
    }
}
