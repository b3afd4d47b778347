using System.Globalization;
using Retrodesk.Engine;

namespace Retrodesk.Startup;

/// <summary>
/// A bare boot percentage: counts 1 to 100 in an uneven rhythm (its own wait changes at 20, 80 and 85), then shows
/// the next step and hides its own element.
/// </summary>
public sealed class porcentagem : Component
{
    /// <summary>Seconds before the next tick; the counter overwrites it as it goes.</summary>
    public float delay;
    /// <summary>Shown when the count reaches 100.</summary>
    public Element? step2;
    /// <summary>The count so far.</summary>
    public int porcent { get; private set; }
    /// <summary>Shows the count.</summary>
    public Label? texto;

    protected internal override void Load() => Start();

    /// <summary>Starts the count (the load handler).</summary>
    public void Start() => StartRoutine(ActivateOnTimer());

    private IEnumerator<Wait> ActivateOnTimer()
    {
        while (true)
        {
            yield return Wait.ForSeconds(delay);
            porcent++;
            if (texto != null) texto.Text = porcent.ToString(CultureInfo.InvariantCulture) + "%";
            if (porcent == 20) delay = 0.4f;
            if (porcent == 80) delay = 1f;
            if (porcent == 85) delay = 0.4f;
            if (porcent == 100)
            {
                step2?.Show();
                Element.Hide();
                yield break;
            }
        }
    }
}

/// <summary>
/// A device set-up screen: "Getting Devices ready N%" from 1 to 100, then "Getting ready" for five more ticks,
/// then the next step. Its own wait changes at 3, 80, 85 and 99.
/// </summary>
public sealed class porcentagemTelabot : Component
{
    /// <summary>Seconds before the next tick; the counter overwrites it as it goes.</summary>
    public float delay;
    /// <summary>Shown at tick 106.</summary>
    public Element? next;
    /// <summary>The count so far.</summary>
    public int porcent { get; private set; }
    /// <summary>Shows the progress text.</summary>
    public Label? texto;
    private bool step1;
    /// <summary>Whether the second phase of the count has begun.</summary>
    public bool step2 { get; private set; }

    protected internal override void Load() => Start();

    /// <summary>Starts the count (the load handler).</summary>
    public void Start()
    {
        step1 = true;
        StartRoutine(ActivateOnTimer());
    }

    private IEnumerator<Wait> ActivateOnTimer()
    {
        while (true)
        {
            yield return Wait.ForSeconds(delay);
            porcent++;
            if (step1 && texto != null)
                texto.Text = "Getting Devices ready " + porcent.ToString(CultureInfo.InvariantCulture) + "%";
            if (porcent == 3) delay = 0.1f;
            if (porcent == 80) delay = 0.4f;
            if (porcent == 85) delay = 0.1f;
            if (porcent == 99) delay = 1f;
            if (porcent > 100)
            {
                step1 = false;
                step2 = true;
                bool done = porcent == 106;
                if (done)
                {
                    next?.Show();
                    Element.Hide();
                }
                if (texto != null) texto.Text = "Getting ready";
                if (done) yield break;
            }
        }
    }
}
