using Retrodesk.Platform;

namespace Retrodesk.Engine;

/// <summary>The platform services a run uses, picked once at start-up by the host.</summary>
public sealed class Services
{
    public required IPreferenceStore Prefs { get; init; }
    public required IInput Input { get; init; }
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

    // Filled in by the runtime that owns these services.
    public ISceneManager Scenes { get; internal set; } = null!;
    public IFrameClock Clock { get; internal set; } = null!;
    public IMainThread MainThread { get; internal set; } = null!;
    /// <summary>Which element takes the keyboard.</summary>
    public IKeyboardFocus Keyboard { get; internal set; } = null!;
    /// <summary>How large text and its controls are drawn, in percent.</summary>
    public IDisplayScale DisplayScale { get; internal set; } = null!;
}

/// <summary>The element that has the keyboard, and giving it to another.</summary>
public interface IKeyboardFocus
{
    Element? Focused { get; }
    /// <summary>Gives the keyboard to a field or button (null: to nothing).</summary>
    void Focus(Element? element);
}
