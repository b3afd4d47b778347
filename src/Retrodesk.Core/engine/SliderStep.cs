namespace Retrodesk.Engine;

/// <summary>
/// Steps a slider by a fixed amount from buttons or keys, as a drag along it would: the value moves within the
/// slider's range and the slider's change bindings run.
/// </summary>
public sealed class sliderStep : Component
{
    public Slider? slider;
    public float step = 0.1f;

    public void Increase() => By(step);
    public void Decrease() => By(-step);

    private void By(float amount)
    {
        if (slider == null || !slider.Interactable) return;
        float before = slider.Value;
        slider.Value = before + amount;
        if (slider.Value == before) return;
        var changes = slider.Events?.Get(PointerEvent.Change);
        if (changes == null) return;
        foreach (var b in changes) b.Invoke(Log);
    }
}
