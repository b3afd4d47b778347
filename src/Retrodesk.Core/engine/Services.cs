using Retrodesk.Platform;

namespace Retrodesk.Engine;

/// <summary>The platform services a run uses, picked once at start-up by the host.</summary>
public sealed class Services
{
    public required IPreferenceStore Prefs { get; init; }
    private IInput _input = null!;
    /// <summary>What the user did this frame (less the keys something took this frame, see <see cref="IKeyboardFocus.Take"/>).</summary>
    public required IInput Input { get => _input; init => _input = value; }
    public required IClipboard Clipboard { get; init; }
    public required IScreen Screen { get; init; }
    public required INetwork Network { get; init; }
    public required ILocalClock LocalClock { get; init; }
    public required IDebugLog Log { get; init; }
    public required IAssets Assets { get; init; }
    public required ITextMeasurer Text { get; init; }
    public required IVideoService Video { get; init; }
    public required IAudioService Audio { get; init; }
    /// <summary>The user's music and videos, for the media player.</summary>
    public required IMediaService Media { get; init; }
    public required IDownloader Downloader { get; init; }
    public required ISystemBrowser Browser { get; init; }
    public required IWebViewService WebViews { get; init; }
    public required IAdvertising Ads { get; init; }
    public required ISettings Settings { get; init; }
    /// <summary>The simulated user's own files.</summary>
    public required IUserFiles Files { get; init; }
    /// <summary>Reads and writes the pictures of the programs that edit them.</summary>
    public required IPictureCodec Pictures { get; init; }
    /// <summary>Every random choice comes from here, so that a seeded run repeats exactly.</summary>
    public required IRandom Random { get; init; }
    /// <summary>The web catalog's entries (content/catalog.yaml).</summary>
    public Web.WebCatalog Catalog { get; init; } = Web.WebCatalog.Empty;
    /// <summary>The program's version as the About pages show it.</summary>
    public string ProgramVersion { get; init; } = "";
    /// <summary>A sign-out's word to the boot it returns to.</summary>
    public State.SignInHandOff SignIn { get; } = new();
    /// <summary>The double-click time and the swapped buttons, as the user chose them.</summary>
    public PointerChoices Pointer { get; } = new();

    // Filled in by the runtime that owns these services.
    public ISceneManager Scenes { get; internal set; } = null!;
    public IFrameClock Clock { get; internal set; } = null!;
    public IMainThread MainThread { get; internal set; } = null!;
    /// <summary>Which element takes the keyboard.</summary>
    public IKeyboardFocus Keyboard { get; internal set; } = null!;
    /// <summary>How large text and its controls are drawn, in percent.</summary>
    public IDisplayScale DisplayScale { get; internal set; } = null!;

    /// <summary>Puts the runtime's filter of taken keys in front of the host's input, once.</summary>
    internal TakenKeysInput TakeKeys(IFrameClock clock)
    {
        if (_input is TakenKeysInput taken) return taken;
        taken = new TakenKeysInput(_input, clock);
        _input = taken;
        return taken;
    }
}

/// <summary>
/// The keyboard focus: the element that has the keyboard, the innermost open scope (menu, flyout, dialog, active
/// window; see <see cref="IFocusScope"/>) whose controls Tab cycles through, and whether the focus is drawn.
/// The runtime keeps it: Tab and Shift+Tab move the focus within the innermost scope, Escape closes that scope when
/// it is a menu, flyout or dialog, a scope newly on top takes the focus and gives it back where it was when it
/// closes. A component that acts on a key others might also act on takes it (<see cref="Take"/>).
/// </summary>
public interface IKeyboardFocus
{
    Element? Focused { get; }
    /// <summary>Gives the keyboard to a field or button (null: to nothing).</summary>
    void Focus(Element? element);
    /// <summary>Whether the focus is drawn: the keyboard (Tab, the arrows, the start-menu keys) has been used since
    /// the last press of a pointer button.</summary>
    bool Visible { get; }
    /// <summary>The root element of the innermost open scope, or null where none is open (the bare desktop).</summary>
    Element? Scope { get; }
    /// <summary>The focusable controls of the innermost open scope (or of the scene outside every scope), in Tab order.</summary>
    IReadOnlyList<Element> TabOrder { get; }
    /// <summary>
    /// Takes a key that went down this frame for the caller: true when it went down and nothing took it before;
    /// from then on <see cref="IInput.KeyWentDown"/> reads false for it for everyone else this frame.
    /// </summary>
    bool Take(Key key, bool repeat = false);
    /// <summary>The keyboard is in use (a component moved the focus with keys of its own): draw the focus.</summary>
    void ShowFocus();
}
