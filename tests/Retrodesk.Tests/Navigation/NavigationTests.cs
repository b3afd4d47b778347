using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Navigation;

public class NavigationTests
{
    [Fact]
    public void Back_follows_one_return_name_without_a_history()
    {
        using var host = new TestHost("nav A");
        host.Run("""
            frames 1
            click #toB
            frames 1
            expect #toB.text == "to C"
            click #toB
            frames 1
            key Escape
            frames 1
            """);
        Assert.Equal("nav B", host.Runtime.ActiveSceneName);
        // "SceneToBack" names B since C was requested, so Back in B loads B again.
        host.Run("key Escape\nframes 1");
        Assert.Equal("nav B", host.Runtime.ActiveSceneName);
    }
}
