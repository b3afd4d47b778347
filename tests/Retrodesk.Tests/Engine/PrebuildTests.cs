using System.Numerics;
using Retrodesk.Engine;
using Retrodesk.Platform;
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

    /// <summary>The pictures a renderer is asked to prepare for a new scene, and those each frame draws.</summary>
    private sealed class PictureRecorder : IRenderer, IPreparesPictures
    {
        public readonly List<HashSet<Picture>> Prepared = new();
        public readonly HashSet<Picture> Drawn = new();
        public void Prepare(IReadOnlyCollection<Picture> now, IReadOnlyCollection<Picture> later) => Prepared.Add(now.ToHashSet());
        public void DrawPicture(Picture picture, ScreenRect rect, Rgba tint, Vector4 slice, bool preserveAspect) => Drawn.Add(picture);
        public void FillRect(ScreenRect rect, Rgba color) { }
        public void DrawText(string text, ScreenRect rect, in TextStyle style) { }
        public void DrawFrame(object frame, int width, int height, ScreenRect rect, Rgba tint) { }
        public void PushClip(ScreenRect rect) { }
        public void PopClip() { }
        public float MeasureWidth(ReadOnlySpan<char> text, FontAsset? font, float size) => text.Length * size / 2;
        public float LineHeight(FontAsset? font, float size) => size;
    }

    [Theory]
    // The intro clip comes first: the welcome menu's wallpaper and marks behind it are not decoded ahead.
    [InlineData("start", 0)]
    [InlineData("launcher", 1)]
    [InlineData("desktop10", 1)]
    public void The_pictures_decoded_ahead_are_the_ones_the_first_frame_draws(string scene, int atLeast)
    {
        using var host = new TestHost();
        var recorder = new PictureRecorder();
        host.Runtime.Renderer = recorder;
        host.Runtime.Prebuild(scene);
        var ahead = host.Runtime.PrebuiltPictures().ToHashSet();
        host.Session.Start(scene);
        host.Frames(1);

        Assert.True(ahead.Count >= atLeast, $"{ahead.Count} pictures decoded ahead");
        // Exactly what the scene's start prepares at once; of those, the first frame may leave out a few small looks of
        // the bars, never a wallpaper or a photo.
        Assert.Equal(recorder.Prepared[0].Select(p => p.Path).Order(), ahead.Select(p => p.Path).Order());
        Assert.All(ahead.Except(recorder.Drawn), p => Assert.True(p.Width * p.Height <= 64 * 64, $"{p} is decoded ahead but not drawn"));
    }

    private static string[] Texts(TestHost host) =>
        host.Scene.Elements().OfType<Retrodesk.Engine.Label>().Where(l => l.Shown).Select(l => $"{l.Id}:{l.Text}").ToArray();
}
