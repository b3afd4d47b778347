/*
 * Runs the program through scripts handed to WindowRun and judges it from outside, by exit status,
 * printed output and saved screenshots. A failed script surfaces as a non-zero status, with both
 * output streams as the message.
 */
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Engine;

[Trait("Category", "Window")]
public class WindowTests
{
    [Fact]
    public void Window_draws_every_kind_and_takes_clicks_and_typing()
    {
        var dir = WindowRun.ScreenshotDir("engine");
        var shot = Path.Combine(dir, "showcase.png");
        var typed = Path.Combine(dir, "showcase-typed.png");
        // Removed first, so the size and reference checks below cannot pass on a picture left by
        // an earlier run.
        File.Delete(shot);
        var (status, stdout, stderr) = WindowRun.Script($"""
            frames 3
            screenshot "{shot}"
            click #name
            type "Zoë 日本"
            key Left
            screenshot "{typed}"
            expect #name.text == "Zoë 日本"
            expect #name.focused == true
            click #close
            """, "--scene", "engine showcase");
        Assert.True(status == 0, stderr + stdout);
        Assert.True(new FileInfo(shot).Length > 10_000, "the screenshot is empty");
        Assert.True(File.Exists(typed));
        Reference.AssertMatches(shot, "showcase");
    }
}

[Trait("Category", "Window")]
public class ClipDecoderTests
{
    [Theory]
    [InlineData("desktop10", false)]
    [InlineData("launcher", false)]
    [InlineData("bot10", true)]
    public void The_clip_decoder_is_loaded_only_for_a_scene_that_plays_clips(string scene, bool loaded)
    {
        var (status, stdout, stderr) = WindowRun.Script("frames 10\nlog", "--scene", scene);
        Assert.True(status == 0, stderr + stdout);
        // The log prints its entries in quotes, so the opening quote is part of the prefix; one
        // such line is enough to count as loaded.
        Assert.Equal(loaded, stdout.Split('\n').Any(l => l.StartsWith("\"video: ", StringComparison.Ordinal)));
    }
}
