using Retrodesk.Engine;
using Retrodesk.Platform;
using Retrodesk.State;

namespace Retrodesk.Desktop;

/// <summary>
/// The ends of a desktop session: shut down (the closing screen and sound, then the launcher), restart (the closing
/// screen, then the system's boot), sign out (the windows closed, then the system's sign-in), lock (the lock screen
/// over the desktop, which a click or a key lifts off the desktop as it was) and sleep (a dark screen; a click or a
/// key wakes it to the lock screen). Before the session ends every open window is closed as its close button would:
/// a document with unsaved changes asks first, and a Cancel there keeps the session going.
/// </summary>
public sealed class session : Component, IFocusScope
{
    /// <summary>The scene a shut-down ends in.</summary>
    [SceneName]
    public string launcher = "launcher";
    /// <summary>The system's boot, where a restart goes.</summary>
    [SceneName]
    public string boot = "";
    /// <summary>The system's sign-in, where a sign-out goes (the boot scene, entered at its sign-in step).</summary>
    [SceneName]
    public string signIn = "";

    /// <summary>The closing screen and its words for each way of ending.</summary>
    public Element? closing;
    public Label? closingText;
    public string shutDownText = "Shutting down...";
    public string restartText = "Restarting...";
    public string signOutText = "Logging off...";
    /// <summary>How long the closing screen stays, in seconds.</summary>
    public float closingSeconds = 3;
    /// <summary>Played as the desktop first shows.</summary>
    public SoundElement? startUpSound;
    /// <summary>Whether the screens lie over a desktop. Off for the power button of a sign-in screen: no start-up
    /// sound then, and <see cref="state"/> is "none" while none of the screens is up.</summary>
    public bool desktop = true;
    /// <summary>Played as the closing screen shows: the shut-down sound, and the one of signing out.</summary>
    public SoundElement? shutDownSound;
    public SoundElement? signOutSound;
    /// <summary>The desktop's other system sounds: a message that reports an error, and a file going to the bin
    /// (or the bin emptied). See <see cref="PlayOn"/>.</summary>
    public SoundElement? criticalSound;
    public SoundElement? recycleSound;

    /// <summary>The lock screen with its clock: the time in the culture's short pattern (or the hours chosen in the
    /// settings), the date in its long one.</summary>
    public Element? lockScreen;
    public Label? lockTime;
    public Label? lockDate;
    /// <summary>The dark screen of sleep.</summary>
    public Element? sleepScreen;

    private string _state = "desktop";
    private long _changedAt;

    /// <summary>"desktop", "locked", "asleep", "closing" or "restarting".</summary>
    public string state => !desktop && _state == "desktop" ? "none" : _state;

    /// <summary>Whether a screen of a session covers the desktop of <paramref name="scene"/>: the desktop's own keys
    /// (Alt+Tab, Alt+F4, the start key, an icon's Enter and Delete) then do nothing to it.</summary>
    public static bool Covers(Scene scene)
    {
        foreach (var c in scene.Components)
            if (c is session s && s._state != "desktop") return true;
        return false;
    }

    /// <summary>Plays the desktop's sound <paramref name="name"/> ("critical", "recycle") where the scene has a session.</summary>
    public static void PlayOn(Scene scene, string name)
    {
        foreach (var c in scene.Components)
            if (c is session s)
            {
                PlaySystemSound(name == "critical" ? s.criticalSound : name == "recycle" ? s.recycleSound : null, scene.Services.Prefs);
                return;
            }
    }

    /// <summary>Plays a sound of the system, unless the user turned them off, at the desktop's volume.</summary>
    public static void PlaySystemSound(SoundElement? sound, IPreferenceStore prefs)
    {
        if (sound == null || (prefs.HasKey(PrefKeys.SystemSounds) && prefs.GetInt(PrefKeys.SystemSounds) == 0)) return;
        if (prefs.HasKey(PrefKeys.Volume)) sound.Volume = Math.Clamp(prefs.GetInt(PrefKeys.Volume), 0, 100) / 100f;
        sound.Play();
    }

    /// <summary>Whether the session still takes the ends it offers (not while one is under way).</summary>
    private bool Idle => _state == "desktop" && !_asking;
    private bool _asking;

    public void ShutDown() => End(shutDownText, "closing", shutDownSound, launcher, signingIn: false);

    public void Restart() => End(restartText, "restarting", shutDownSound, boot, signingIn: false);

    public void SignOut() => End(signOutText, "closing", signOutSound, signIn, signingIn: true);

    public void Lock()
    {
        if (_state is not ("desktop" or "asleep")) return;
        Cover();
        sleepScreen?.Hide();
        lockScreen?.Show();
        lockScreen?.BringToFront();
        Set("locked");
        WriteClock();
    }

    public void Unlock()
    {
        if (_state != "locked" || Clock.Frame == _changedAt) return;
        lockScreen?.Hide();
        Set("desktop");
    }

    public void Sleep()
    {
        if (_state is not ("desktop" or "locked")) return;
        Cover();
        lockScreen?.Hide();
        sleepScreen?.Show();
        sleepScreen?.BringToFront();
        Set("asleep");
    }

    /// <summary>A press or a key wakes a sleeping session to the lock screen.</summary>
    public void Wake()
    {
        if (_state != "asleep" || Clock.Frame == _changedAt) return;
        sleepScreen?.Hide();
        _state = "desktop";
        Lock();
    }

    private string? _hours;

    protected internal override void Load()
    {
        Refresh();
        if (desktop) PlaySystemSound(startUpSound, Prefs);
    }

    /// <summary>Reads the chosen hours again (after the settings changed them); the lock screen's clock follows them.</summary>
    public void Refresh() => _hours = ClockHours.Pattern(Prefs);

    protected internal override void Frame()
    {
        if (_state == "locked") WriteClock();
        if (Clock.Frame == _changedAt || !(AnyKey() || Input.PrimaryWentDown || Input.SecondaryWentDown)) return;
        if (_state == "locked") Unlock();
        else if (_state == "asleep") Wake();
    }

    private bool AnyKey() =>
        Input.TypedText.Length > 0 || Input.KeyWentDown(Key.Enter) || Input.KeyWentDown(Key.Space)
        || (_state is "locked" or "asleep" && Services.Keyboard.Take(Key.Escape));

    // While a screen covers the desktop, the keyboard stays off what lies under it.
    Element IFocusScope.ScopeRoot => Element;
    bool IFocusScope.ScopeOpen => _state != "desktop";
    Element? IFocusScope.FirstFocus => null;
    bool IFocusScope.Dismiss() => false;

    private void WriteClock()
    {
        var clock = Services.LocalClock;
        var now = clock.Now;
        if (lockTime != null) lockTime.Text = now.ToString(_hours ?? "t", clock.Culture);
        if (lockDate != null) lockDate.Text = now.ToString("D", clock.Culture);
    }

    /// <summary>Before a screen covers the desktop: menus put away, the keyboard taken from the desktop, the screens on top.</summary>
    private void Cover()
    {
        foreach (var c in Scene.Components)
            if (c is popupMenu { IsOpen: true } menu) menu.Close();
        Services.Keyboard.Focus(null);
        Element.BringToFront();
    }

    private void Set(string state)
    {
        _state = state;
        _changedAt = Clock.Frame;
    }

    private void End(string words, string state, SoundElement? sound, string scene, bool signingIn)
    {
        if (!Idle) return;
        if (scene.Length == 0) { Log.Log($"session on {Element}: no scene to go to"); return; }
        StartRoutine(Ending(words, state, sound, scene, signingIn));
    }

    private IEnumerator<Wait> Ending(string words, string state, SoundElement? sound, string scene, bool signingIn)
    {
        // Every window closes as its close button would; one whose document asks holds the end until it is answered.
        _asking = true;
        foreach (var window in OpenWindows())
        {
            window.Close();
            if (!window.IsOpen) continue;
            yield return Wait.Until(() => !window.IsOpen || !Asking());
            if (window.IsOpen) { _asking = false; yield break; }
        }
        _asking = false;
        Cover();
        if (closingText != null) closingText.Text = words;
        closing?.Show();
        closing?.BringToFront();
        Set(state);
        PlaySystemSound(sound, Prefs);
        yield return Wait.ForSeconds(closingSeconds);
        if (signingIn) Services.SignIn.Enter(scene);
        Prefs.SetString(PrefKeys.SceneToBack, SceneManager.ActiveSceneName);
        SceneManager.LoadScene(scene);
    }

    private List<appWindow> OpenWindows()
    {
        var open = new List<appWindow>();
        foreach (var c in Scene.Components)
            if (c is appWindow w && w.IsOpen) open.Add(w);
        return open;
    }

    private bool Asking()
    {
        foreach (var c in Scene.Components)
            if (c is IModal { IsOpen: true }) return true;
        return false;
    }
}
