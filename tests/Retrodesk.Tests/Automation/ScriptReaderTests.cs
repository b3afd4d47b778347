using Retrodesk.Host.Automation;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Automation;

/// <summary>A script read ahead on a thread of its own, as standard input is beside the real input.</summary>
public class ScriptReaderTests
{
    /// <summary>
    /// Input that gives its lines and then waits for more, as a pipe left open does. Like standard input it is
    /// locked for as long as a read lasts.
    /// </summary>
    private sealed class OpenPipe(string text) : TextReader
    {
        private int _at;
        public readonly ManualResetEventSlim Waiting = new(), More = new();
        public volatile bool Closed;

        public override int Read()
        {
            if (_at < text.Length) return text[_at++];
            Waiting.Set();
            More.Wait();
            return -1;
        }

        protected override void Dispose(bool disposing)
        {
            Closed = true;
            base.Dispose(disposing);
        }
    }

    [Fact]
    public async Task Closing_the_script_while_its_input_waits_for_a_line_does_not_wait_for_one()
    {
        var pipe = new OpenPipe("scene\n");
        var source = new ScriptSource(TextReader.Synchronized(pipe), "the pipe");
        source.ReadAhead();
        Assert.Equal("scene", source.ReadLine(1, () => true));
        Assert.True(await Eventually.HoldsAsync(() => pipe.Waiting.IsSet), "the reader never came to wait for the next line");

        // The program ends its script (a line failed) while no more input comes.
        var closing = Task.Run(source.Dispose);
        var first = await Task.WhenAny(closing, Task.Delay(TimeSpan.FromSeconds(Eventually.Limit)));
        Assert.True(first == closing, "closing the script waits for the next line of its input");
        Assert.False(pipe.Closed);

        // The reader is closed once its read returns.
        pipe.More.Set();
        Assert.True(await Eventually.HoldsAsync(() => pipe.Closed), "the input was never closed");
    }
}
