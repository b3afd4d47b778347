using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Startup;

/// <summary>Small helpers shared by the start-up tests.</summary>
internal static class StartupHost
{
    /// <summary>
    /// A content folder of its own holding only the given start-up fixtures (and the clip list), so that scenes
    /// such as "bot10" or the systems' boots do not exist in it.
    /// </summary>
    public static string BareContent(params string[] fixtures)
    {
        var root = Repo.TempDir("bare-content");
        var scenes = Path.Combine(root, "scenes");
        Directory.CreateDirectory(scenes);
        foreach (var f in fixtures)
            File.Copy(Path.Combine(Repo.FixtureScenes, "startup", f), Path.Combine(scenes, f));
        Directory.CreateDirectory(Path.Combine(root, "clips"));
        foreach (var clip in new[] { "index.yaml", "test-garbage.webm" })
            File.Copy(Path.Combine(Repo.Content, "clips", clip), Path.Combine(root, "clips", clip));
        return root;
    }

    /// <summary>Runs frames until the condition holds; false if it never did within the frames given.</summary>
    public static bool FramesUntil(this TestHost host, Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            host.Frames(1);
        }
        return condition();
    }
}
