using Retrodesk.Engine;

namespace Retrodesk.Tests.Support;

/// <summary>Writes each lifecycle step to the debug log as "name:step@frame", for tests to read back.</summary>
public sealed class probe : Component
{
    public string name = "";
    public bool logFrames;

    private void Note(string step) => Log.Log($"{name}:{step}@{Clock.Frame}");

    protected internal override void EarlyLoad() => Note("early");
    protected internal override void Load() => Note("load");
    protected internal override void Frame() { if (logFrames) Note("frame"); }
    protected internal override void Unload() => Note("unload");

    public void hideSelf() => Element.Hide();
    public void showTarget() => target?.Show();
    public void raiseTarget() => target?.BringToFront();
    public void say(string text) => Note("say " + text);
    public void load(string scene) => SceneManager.LoadScene(scene);

    public Element? target;
}

/// <summary>Runs timed routines: one that waits <see cref="seconds"/> in a loop, noting each step with its frame and time.</summary>
public sealed class waiter : Component
{
    public float seconds;
    public int repeat = 1;
    public string name = "w";

    protected internal override void Load() => StartRoutine(Run());

    public void again() => StartRoutine(Run());

    private IEnumerator<Wait> Run()
    {
        Log.Log($"{name}:start@{Clock.Frame}:{Clock.Time:R}");
        for (int i = 0; i < repeat; i++)
        {
            yield return Wait.ForSeconds(seconds);
            Log.Log($"{name}:step@{Clock.Frame}:{Clock.Time:R}");
        }
    }
}

/// <summary>Does a little work every frame and keeps a routine waiting, as busy scenes do.</summary>
public sealed class busy : Component
{
    public Label? label;
    private int _n;

    protected internal override void Load() => StartRoutine(Loop());

    protected internal override void Frame()
    {
        _n++;
        if (label != null && (_n & 1023) == 0) label.Text = "";
    }

    private IEnumerator<Wait> Loop()
    {
        while (true)
        {
            yield return Wait.ForSeconds(0.25f);
            yield return Wait.NextFrame;
        }
    }
}

/// <summary>Writes each change of the pointer's logical buttons and each turn of the wheel to the log, as "input:WHAT@frame".</summary>
public sealed class inputProbe : Component
{
    protected internal override void Frame()
    {
        foreach (var b in Enum.GetValues<Platform.PointerButton>())
        {
            var name = b.ToString().ToLowerInvariant();
            if (Input.ButtonWentDown(b)) Note($"{name} down");
            if (Input.ButtonWentUp(b)) Note($"{name} up");
            if (Input.ButtonHeld(b)) Note($"{name} held");
        }
        if (Input.Wheel != 0) Note($"wheel {Input.Wheel.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
    }

    private void Note(string what) => Log.Log($"input:{what}@{Clock.Frame}");
}

/// <summary>Draws from the program's random source: <see cref="drawn"/> holds the last draw, as text.</summary>
public sealed class dice : Component
{
    public string drawn = "";

    public void roll() => drawn = string.Join(" ", Enumerable.Range(0, 8).Select(_ => Random.Next(1_000_000)));

    public void shuffle()
    {
        var items = Enumerable.Range(1, 10).ToList();
        Random.Shuffle(items);
        drawn = string.Join(" ", items);
    }
}
