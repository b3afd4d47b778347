using Retrodesk.Engine;

namespace Retrodesk.Startup;

/// <summary>
/// A timed bar: after its wait it shows the start button (when <see cref="isIniciar"/> is set) and hides its own
/// element. <see cref="StartTime"/> starts another wait alongside any under way; the first to end reveals, and
/// hiding the element ends the others.
/// </summary>
public sealed class bartime : Component
{
    /// <summary>Seconds to wait.</summary>
    public float delay = 5;
    /// <summary>Whether <see cref="bntIni"/> is shown at the end.</summary>
    public bool isIniciar;
    /// <summary>The start button.</summary>
    public Element? bntIni;

    protected internal override void Load() => StartRoutine(LoadLevelAfterDelay(delay));

    /// <summary>Starts another wait with the current delay; nothing while the element is hidden.</summary>
    public void StartTime() => StartRoutine(LoadLevelAfterDelay(delay));

    private IEnumerator<Wait> LoadLevelAfterDelay(float wait)
    {
        yield return Wait.ForSeconds(wait);
        if (isIniciar) bntIni?.Show();
        Element.Hide();
    }
}

/// <summary>Waits, then shows the next step and hides its own element.</summary>
public sealed class timeExecute : Component
{
    /// <summary>Seconds to wait.</summary>
    public float delay;
    /// <summary>Shown at the end.</summary>
    public Element? step2;

    protected internal override void Load() => Start();

    /// <summary>Starts the wait (the load handler).</summary>
    public void Start() => StartRoutine(LoadLevelAfterDelay(delay));

    private IEnumerator<Wait> LoadLevelAfterDelay(float wait)
    {
        yield return Wait.ForSeconds(wait);
        step2?.Show();
        Element.Hide();
    }
}
