using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Engine;

/// <summary>The first scene built ahead, on another thread, while the window opens: started once it is, built once.</summary>
public class PrebuildTests
{
    [Theory]
    // Built ahead and started: one build, and the scene is the one asked for, attached and laid out.
    [InlineData("desktop10", "desktop10", 1)]
    [InlineData("launcher", "launcher", 1)]
    // Another scene started after all: built again, the one built ahead dropped.
    [InlineData("launcher", "desktop10", 2)]
    // No such scene: nothing built ahead; the start shows what is wrong.
    [InlineData("no such scene", "desktop10", 1)]
    public void The_scene_built_ahead_is_the_one_started(string ahead, string started, int builds)
    {
        using var host = new TestHost();
        var worker = new Thread(() => host.Runtime.Prebuild(ahead));
        worker.Start();
        worker.Join();
        host.Session.Start(started);
        host.Frames(2);
        Assert.Equal(builds, host.Runtime.Library.Builds);
        Assert.Equal(started, host.Runtime.ActiveSceneName);

        // The same picture as a scene started without building ahead.
        using var plain = new TestHost(started);
        plain.Frames(2);
        Assert.Equal(Texts(plain), Texts(host));
        Assert.Equal(plain.Runtime.DrawCalls, host.Runtime.DrawCalls);
    }

    [Fact]
    public void A_scene_built_ahead_is_used_once()
    {
        using var host = new TestHost();
        host.Runtime.Prebuild("launcher");
        host.Session.Start("launcher");
        host.Frames(1);
        host.Runtime.LoadScene("launcher");
        host.Frames(2);
        // The second start builds anew: the scene built ahead is never attached twice.
        Assert.Equal(2, host.Runtime.Library.Builds);
        Assert.Equal("launcher", host.Runtime.ActiveSceneName);
    }

    private static string[] Texts(TestHost host) =>
        host.Scene.Elements().OfType<Retrodesk.Engine.Label>().Where(l => l.Shown).Select(l => $"{l.Id}:{l.Text}").ToArray();
}
