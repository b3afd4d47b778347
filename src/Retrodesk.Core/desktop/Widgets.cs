using Retrodesk.Engine;
using Retrodesk.Platform;
using Retrodesk.State;

namespace Retrodesk.Desktop;

/// <summary>
/// The network icon of a taskbar or panel: every frame its picture and two status elements follow the network's
/// reachability. Mobile data and a local network both count as connected, whether or not anything answers.
/// </summary>
public sealed class Checknetwork : Component
{
    private Element? myImageComponent;
    /// <summary>The icon while a network is reachable.</summary>
    public Picture? myFirstImage;
    /// <summary>The icon while none is.</summary>
    public Picture? mySecondImage;
    /// <summary>Shown while a network is reachable.</summary>
    public Element? conectado;
    /// <summary>Shown while none is.</summary>
    public Element? desconectado;

    protected internal override void Load() => myImageComponent = Element;

    protected internal override void Frame()
    {
        if (Services.Network.Reachability != Reachability.NotReachable)
        {
            if (myImageComponent != null) myImageComponent.Picture = myFirstImage;
            conectado?.Show();
            desconectado?.Hide();
        }
        else
        {
            conectado?.Hide();
            desconectado?.Show();
            if (myImageComponent != null) myImageComponent.Picture = mySecondImage;
        }
    }
}

/// <summary>
/// The volume slider: a change of the slider sets the sound's volume (0 silent, 1 full). It is the desktop's
/// volume, kept for every desktop (the player and the settings move it too): the desktop opens at the level kept.
/// </summary>
public sealed class volumecontrol : Component
{
    public Slider? volumeSlider;
    public SoundElement? volumeAudio;

    protected internal override void Load() => Restore();

    /// <summary>Takes the kept level (the desktop calls it as it opens, for a slider in a panel not yet shown).</summary>
    public void Restore()
    {
        if (volumeSlider == null) return;
        if (Prefs.HasKey(PrefKeys.Volume)) volumeSlider.Value = Math.Clamp(Prefs.GetInt(PrefKeys.Volume), 0, 100) / 100f;
        if (volumeAudio != null) volumeAudio.Volume = volumeSlider.Value;
    }

    public void VolumeController()
    {
        if (volumeSlider == null) return;
        if (volumeAudio != null) volumeAudio.Volume = volumeSlider.Value;
        int percent = (int)MathF.Round(volumeSlider.Value * 100);
        if (!Prefs.HasKey(PrefKeys.Volume) || Prefs.GetInt(PrefKeys.Volume) != percent) Prefs.SetInt(PrefKeys.Volume, percent);
    }
}

/// <summary>
/// The speaker pictures of the tray and the volume panel follow the slider: the muted picture while it stands at
/// 0 (untinted, so that its mark keeps its colour), each picture's own otherwise.
/// </summary>
public sealed class mutedLook : Component
{
    public Slider? volumeSlider;
    public List<ImageElement?> images = new();
    public Picture? mutedPicture;
    /// <summary>The muted look of each image, paired by position, where it is not <see cref="mutedPicture"/>: a
    /// dark speaker for a light panel, for instance.</summary>
    public List<Picture?> mutedPictures = new();

    private readonly List<(Picture? picture, Rgba tint)> _sound = new();

    protected internal override void Load()
    {
        foreach (var i in images) _sound.Add((i?.Picture, i?.Tint ?? Rgba.White));
        Frame();
    }

    protected internal override void Frame()
    {
        if (volumeSlider == null) return;
        bool muted = volumeSlider.Value <= 0;
        for (int k = 0; k < images.Count && k < _sound.Count; k++)
        {
            if (images[k] is not { } i) continue;
            i.Picture = muted ? (k < mutedPictures.Count && mutedPictures[k] != null ? mutedPictures[k] : mutedPicture) : _sound[k].picture;
            i.Tint = muted ? Rgba.White : _sound[k].tint;
        }
    }
}

/// <summary>Every press of the pointer, anywhere, plays the click from its start, in the frame it went down.</summary>
public sealed class playaudio : Component
{
    public SoundElement? sound;

    protected internal override void Frame()
    {
        if (Input.PrimaryWentDown) sound?.Play();
    }
}

/// <summary>The desktop's search box: a text field that takes typing and starts nothing.</summary>
public sealed class shearch : Component
{
    public TextInput? palavra;
}

/// <summary>
/// "Follow us" and "Rate Retrodesk": each hands its address (the settings "social.follow" and "social.rate") to
/// the system browser; the scene stays as it is.
/// </summary>
public sealed class followsocial : Component
{
    public void follow() => Open(SettingKeys.SocialFollow);
    public void rate() => Open(SettingKeys.SocialRate);

    private void Open(string key)
    {
        var url = Services.Settings.Get(key);
        if (url.Length == 0) { Log.Log($"followsocial: no address under \"{key}\""); return; }
        Services.Browser.Open(url);
    }
}

/// <summary>
/// A bar that lays itself out for a narrow window: while the bar spans fewer than <see cref="below"/> reference
/// pixels, the <see cref="wide"/> elements are hidden and the <see cref="narrow"/> ones shown in their place, and
/// the <see cref="moved"/> elements sit <see cref="shift"/> pixels along x from where the data puts them.
/// </summary>
public sealed class narrowBar : Component
{
    public float below;
    public List<Element?> wide = new();
    public List<Element?> narrow = new();
    public List<Element?> moved = new();
    public float shift;

    private readonly List<float> _x = new();
    private int _narrow = -1;

    protected internal override void Load()
    {
        foreach (var e in moved) _x.Add(e?.Offset.X ?? 0);
        Frame();
    }

    protected internal override void Frame()
    {
        float scale = Element.ComputedScale;
        if (scale <= 0 || Element.Rect.Width <= 0) return;
        int isNarrow = Element.Rect.Width / scale < below ? 1 : 0;
        if (isNarrow == _narrow) return;
        _narrow = isNarrow;
        foreach (var e in wide) e?.SetActive(isNarrow == 0);
        foreach (var e in narrow) e?.SetActive(isNarrow == 1);
        for (int i = 0; i < moved.Count && i < _x.Count; i++)
            if (moved[i] is { } e) e.Offset = new System.Numerics.Vector2(_x[i] + isNarrow * shift, e.Offset.Y);
    }
}
