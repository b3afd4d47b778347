using Retrodesk.Platform;
using Retrodesk.State;

namespace Retrodesk.Engine;

/// <summary>
/// How large the user wants text and the controls that hold it, on every system alike (it is their eyesight):
/// 100, 125 or 150 percent. Layout multiplies the canvas scale of a scene laid out on the room it gets (one with
/// a minScale: the desktops) by it, so every size, font and offset grows as one, as display scaling did; scenes
/// that fit their reference in the window (the launcher, the boots) stay fitted. At 100 percent nothing changes.
/// </summary>
public interface IDisplayScale
{
    /// <summary>The chosen scale in percent.</summary>
    int Percent { get; }
    /// <summary>The factor the last layout drew the scene at: the chosen one, less in a window without room for it,
    /// 1 in a scene fitted to the window.</summary>
    float Applied { get; }
    /// <summary>Chooses a scale of <see cref="DisplayScale.Choices"/>, kept in the store; another number changes nothing.</summary>
    void Choose(int percent);
}

/// <summary>The choices of the display scale and the one now chosen, read from and written to the store.</summary>
public sealed class DisplayScale : IDisplayScale
{
    public static readonly int[] Choices = { 100, 125, 150 };

    private readonly IPreferenceStore _prefs;

    public DisplayScale(IPreferenceStore prefs)
    {
        _prefs = prefs;
        Reload();
    }

    /// <summary>Reads the store again (a reset empties it; the next scene is then drawn at 100 percent).</summary>
    public void Reload()
    {
        int stored = _prefs.GetInt(PrefKeys.DisplayScale);
        Percent = Array.IndexOf(Choices, stored) >= 0 ? stored : 100;
    }

    public int Percent { get; private set; }

    /// <summary>Screen pixels of the canvas per pixel it would have at 100 percent.</summary>
    public float Factor => Percent / 100f;

    /// <summary>The factor the last layout drew the scene at (1 for a scene fitted to the window).</summary>
    public float Applied { get; internal set; } = 1;

    /// <summary>
    /// The factor for a scene whose room at 100 percent is <paramref name="width"/> × <paramref name="height"/>
    /// reference units: the chosen one, as far as the room stays at least the reference's size at the largest
    /// choice (as those systems offered only the scales a screen had room for). A window of the reference's shape
    /// and size or larger takes every choice; a small one takes less, and never less than 100 percent.
    /// </summary>
    public float FactorFor(float width, float height, Vector2Ref reference)
    {
        if (Percent == 100) return 1;
        float largest = Choices[^1] / 100f;
        float most = MathF.Min(width * largest / reference.Width, height * largest / reference.Height);
        return MathF.Max(1, MathF.Min(Factor, most));
    }

    public void Choose(int percent)
    {
        if (Array.IndexOf(Choices, percent) < 0) return;
        _prefs.SetInt(PrefKeys.DisplayScale, percent);
        Percent = percent;
    }
}
