using Retrodesk.Engine;
using Retrodesk.State;

namespace Retrodesk.Startup;

/// <summary>
/// First-run gate of the start scene. A returning user (a name is stored) goes straight to the default system's
/// boot; a first-time user watches the intro clip, after which the clip's screen gives way to the menu.
/// </summary>
public sealed class checkUser : Component
{
    /// <summary>The player of the intro clip.</summary>
    public VideoSurface? videoPlayer;
    /// <summary>The clip's screen, hidden when the clip ends.</summary>
    public Element? screnBot;
    /// <summary>Shown when the clip ends.</summary>
    public Element? menu;

    /// <summary>Runs ahead of every other load handler of the start scene.</summary>
    protected internal override void EarlyLoad()
    {
        if (Prefs.HasKey(PrefKeys.Nome)) SceneManager.LoadScene(SceneNames.Bot10);
        // Asked again on purpose: exactly one of the two steps acts, and the load above only takes place once
        // this frame is over.
        if (!Prefs.HasKey(PrefKeys.Nome)) VideoCheck();
    }

    private void VideoCheck()
    {
        if (videoPlayer == null) return;
        videoPlayer.EndReached += LoadScene;
    }

    private void LoadScene(VideoSurface _)
    {
        screnBot?.Hide();
        menu?.Show();
    }
}

/// <summary>Swaps a clip's screen for a menu element every time the clip ends.</summary>
public sealed class LoadSceneAfterVideoEnd : Component
{
    public VideoSurface? videoPlayer;
    public Element? screnBot;
    public Element? menu;
    /// <summary>The step a sign-out returns to, without the clip (the menu unless given).</summary>
    public Element? signIn;

    protected internal override void Load()
    {
        if (Services.SignIn.Take(SceneManager.ActiveSceneName))
        {
            screnBot?.Hide();
            (signIn ?? menu)?.Show();
            return;
        }
        if (videoPlayer == null) return;
        videoPlayer.EndReached += LoadScene;
    }

    private void LoadScene(VideoSurface _)
    {
        screnBot?.Hide();
        menu?.Show();
    }
}

/// <summary>Loads the next scene every time its boot clip ends. Records no return scene.</summary>
public sealed class linuxbotvideo : Component
{
    /// <summary>The scene to load when the clip ends.</summary>
    [SceneName]
    public string sceneToLoad = "";
    public VideoSurface? videoPlayer;

    protected internal override void Load()
    {
        if (videoPlayer == null) return;
        videoPlayer.EndReached += LoadScene;
    }

    private void LoadScene(VideoSurface _) => SceneManager.LoadScene(sceneToLoad);
}
