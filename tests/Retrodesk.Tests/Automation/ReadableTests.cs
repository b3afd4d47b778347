using Retrodesk.Engine;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Automation;

/// <summary>Keeps one count to itself and shows another, which only it sets, to scripts.</summary>
public sealed class countPair : Component
{
    private int kept;
    public int shown { get; private set; }

    public void tick()
    {
        kept++;
        shown = kept * 10;
    }
}

/// <summary>Scripts read what a component makes public, and nothing it keeps to itself.</summary>
public class ReadableTests
{
    [Fact]
    public void A_script_reads_a_public_property_but_not_a_private_field()
    {
        using var host = new TestHost("engine readable");
        host.Run("""
            call @countPair tick
            call @countPair tick
            expect @countPair.shown == 20
            expect @countPair.TypeName == "countPair"
            """);
        var (status, _, stderr) = host.Script("get @countPair.kept");
        Assert.Equal(2, status);
        Assert.Contains("countPair has no field \"kept\"", stderr);
    }

    /// <summary>The names that scripts reach today, in the tests, the docs and the content; scripts kept elsewhere use them too.</summary>
    [Theory]
    [InlineData("calculadora", "resultado", "lblTempo", "operacion", "valor1", "valor2", "operacionActual")]
    [InlineData("escribirNumeros", "textoimprimir")]
    [InlineData("getimage", "picture")]
    [InlineData("porcentagem", "porcent", "delay")]
    [InlineData("porcentagemTelabot", "porcent", "step2")]
    [InlineData("userName", "nome", "Next")]
    [InlineData("checkUser", "menu")]
    [InlineData("bootMenu", "selected")]
    [InlineData("backScene", "SceneToBack")]
    [InlineData("backToscene", "SceneToBack")]
    [InlineData("weblinux", "Url", "UrlInitial", "UrlLocker", "Locker", "webView")]
    [InlineData("SampleWebView", "Url", "UrlInitial", "UrlLocker", "Locker", "webView")]
    [InlineData("gameonlineview", "Url", "UrlInitial", "UrlLocker", "Locker", "webView")]
    [InlineData("FileExplorer", "IDwindow")]
    [InlineData("Loadwall", "url")]
    [InlineData("appLayer", "windows")]
    [InlineData("shearch", "palavra")]
    public void Every_name_scripts_read_today_stays_readable(string type, params string[] names)
    {
        Assert.True(ComponentRegistry.Default.TryGetEntry(type, out var entry), $"no component {type}");
        var component = entry.Create();
        foreach (var name in names)
            Assert.True(ComponentRegistry.TryRead(component, name, out _), $"scripts can no longer read {type}.{name}");
    }
}
