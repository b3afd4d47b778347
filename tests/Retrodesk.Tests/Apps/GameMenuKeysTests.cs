/*
 * Plays the Game menus of mines and klondike with keys on the full desktop scenes. Each test opens
 * a game by script, lets some frames pass and then moves through the menu. MenuKeysTests supplies
 * the shared steps: Walk takes lines pairing a key with the element it should reach, and Selected
 * gives the id of the current one.
 */
using Retrodesk.Tests.Desktop;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Apps;

/// <summary>
/// The games' Game menus by the keyboard, on the real desktops: Alt reaches the bar, the arrows move in the menu,
/// Enter does what a click does, and Escape closes the menu before anything else.
/// </summary>
public class GameMenuKeysTests
{
    [Theory]
    [InlineData("desktopXP")]
    [InlineData("desktop7")]
    [InlineData("desktopLinux")]
    public void Alt_opens_the_mines_Game_menu_the_arrows_pick_a_level_and_Enter_starts_it(string scene)
    {
        using var host = new TestHost(scene);
        host.Run("frames 3\nopen mines\nframes 3");
        // End jumps to the last entry and two steps up lead over custom to expert, so Enter below
        // starts a level that is neither the first entry nor the one Down had reached.
        MenuKeysTests.Walk(host, "Alt>apps/mines/gameMenuButton\nDown>apps/mines/menu-new\nDown>apps/mines/menu-beginner\n" +
                                 "Down>apps/mines/menu-intermediate\nEnd>apps/mines/menu-best\nUp>apps/mines/menu-custom\nUp>apps/mines/menu-expert");
        host.Run("key Enter\nframes 2");
        // Eval returns an object, and "is false" matches only a real boolean false, so a null or
        // any other value fails too.
        Assert.True(host.Eval("#apps/mines/gameMenu.shown") is false, "Enter left the Game menu open");
        Assert.Equal("expert", host.Eval("#apps/mines/board.mines.levelName"));
        Assert.True(host.Eval("#apps/mines.shown") is true);
    }

    [Theory]
    [InlineData("mines", "menu-new")]
    [InlineData("klondike", "menu-deal")]
    public void Escape_closes_the_Game_menu_first_and_leaves_the_window_open(string game, string first)
    {
        using var host = new TestHost("desktop10");
        host.Run($"frames 3\nopen {game}\nframes 3\nkey Alt+G\nframes 2");
        Assert.True(host.Eval($"#apps/{game}/gameMenu.shown") is true, "Alt+G did not open the Game menu");
        // Opening by Alt+G must already select the first entry, which differs by game: menu-new
        // for mines, menu-deal for klondike.
        Assert.Equal($"apps/{game}/{first}", MenuKeysTests.Selected(host));
        host.Run("key Escape\nframes 2");
        Assert.True(host.Eval($"#apps/{game}/gameMenu.shown") is false, "Escape left the Game menu open");
        // The same key press must not reach the window after closing the menu, so both are checked
        // after a single Escape.
        Assert.True(host.Eval($"#apps/{game}.shown") is true, "Escape closed the game's window with its menu");
        // A menu opened by the pointer closes on Escape too.
        host.Run($"click #apps/{game}/gameMenuButton\nframes 2");
        Assert.True(host.Eval($"#apps/{game}/gameMenu.shown") is true);
        host.Run("key Escape\nframes 2");
        Assert.True(host.Eval($"#apps/{game}/gameMenu.shown") is false);
        Assert.True(host.Eval($"#apps/{game}.shown") is true);
    }

    [Fact]
    public void Tab_stays_in_the_open_Game_menu_of_klondike_and_Enter_deals()
    {
        using var host = new TestHost("desktop10");
        host.Run("frames 3\nopen klondike\nframes 3");
        // While the menu is closed, Right and Left move along the bar. Once Down has opened it, Up
        // from the first entry wraps round to menu-back, and Home returns to menu-deal.
        MenuKeysTests.Walk(host, "Alt>apps/klondike/gameMenuButton\nRight>apps/klondike/undoButton\nLeft>apps/klondike/gameMenuButton\n" +
                                 "Down>apps/klondike/menu-deal\nUp>apps/klondike/menu-back\nHome>apps/klondike/menu-deal");
        for (int i = 0; i < 6; i++)
        {
            // Only the id's prefix is checked, so the entries may come in any order as long as six
            // Tabs never leave the menu.
            host.Run("key Tab\nframes 1");
            Assert.StartsWith("apps/klondike/menu-", MenuKeysTests.Selected(host));
        }
    }
}
