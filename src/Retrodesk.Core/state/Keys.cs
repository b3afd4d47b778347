namespace Retrodesk.State;

/// <summary>Every preference key the program reads or writes, spelled exactly as the store holds them.</summary>
public static class PrefKeys
{
    /// <summary>Text: the user's name as typed.</summary>
    public const string Nome = "Nome";
    /// <summary>Text: the general return scene.</summary>
    public const string SceneToBack = "SceneToBack";
    /// <summary>Text: the return scene to a desktop.</summary>
    public const string SceneWindows = "SceneWindows";
    /// <summary>Text: the catalog identifier to open ("ID=" and an entry name). Spelled without an n after the u.</summary>
    public const string Laucher = "Laucher";
    /// <summary>Integer: wallpaper number of the Windows 8 desktop.</summary>
    public const string Backw8 = "backw8";
    /// <summary>Integer: wallpaper number of the Windows 10 desktop.</summary>
    public const string Backw10 = "backw10";
    /// <summary>Integer: wallpaper number of the Windows Vista desktop.</summary>
    public const string Backvista = "backvista";

    /// <summary>Text: what the text editor held before each system kept its own untitled document; each system's
    /// editor starts from it until it has its own. A key of our own.</summary>
    public const string EditorText = "retrodesk.editor.text";

    /// <summary>Text: the untitled document of one system's editor (its theme name: "xp", "win10", ...), kept across
    /// closing its window and restarting. Keys of our own.</summary>
    public static string EditorTextOf(string system) => EditorText + "." + system;

    /// <summary>Text: where the user dragged the icons of the Desktop folder's items on one system's desktop, one a
    /// line ("NAME", a tab, x, a tab, y). Keys of our own.</summary>
    public static string DesktopPlacesOf(string system) => "retrodesk.desktop.places." + system;

    /// <summary>Integer: the size of the desktop's icons on one system, in hundredths of the usual (absent: 100). Keys of our own.</summary>
    public static string DesktopIconSizeOf(string system) => "retrodesk.desktop.iconsize." + system;

    /// <summary>Integer: 1 while a choice of the taskbar's menu on one system is on, 0 while it is off (absent: that
    /// system's own way): a toolbar by its name ("quicklaunch", "desktop"), "locked" for the lock. Keys of our own.</summary>
    public static string TaskbarChoiceOf(string system, string choice) => "retrodesk.taskbar." + choice + "." + system;

    /// <summary>Integer: the clock's hours, 12 or 24, as chosen in the settings (absent: each clock's own way). A key of our own.</summary>
    public const string ClockHours = "retrodesk.clock.hours";

    /// <summary>Integer: the wallpaper number of a desktop that has no key of its own above ("xp", "win7", "linux"). Keys of our own.</summary>
    public static string WallpaperOf(string system) => "retrodesk.wallpaper." + system;

    /// <summary>Text: the wallpaper of one system (its theme name) where it is no numbered one: "web" for the picture
    /// from the web, or the place of a picture among the user's files ("Pictures/sea.png"); empty for the
    /// numbered one. Keys of our own.</summary>
    public static string WallpaperPictureOf(string system) => "retrodesk.wallpaper.picture." + system;

    /// <summary>Integer: the size of one system's desktop icons, in percent of their own (absent: 100). Keys of our own.</summary>
    public static string IconSizeOf(string system) => "retrodesk.icons.size." + system;

    /// <summary>Integer: the number of one system's accent or window colour among its swatches, from 1 (absent: the
    /// system's own colours). Keys of our own.</summary>
    public static string AccentOf(string system) => "retrodesk.accent." + system;

    /// <summary>Integer: 1 while one system's taskbar (the dock of the Linux desktop) hides itself. Keys of our own.</summary>
    public static string TaskbarHidesOf(string system) => "retrodesk.taskbar.hides." + system;

    /// <summary>Integer: the desktop's volume in percent, the player's too (absent: each slider's own). A key of our own.</summary>
    public const string Volume = "retrodesk.sound.volume";

    /// <summary>Integer: 0 while the system sounds (starting, ending, errors) are off (absent: on). A key of our own.</summary>
    public const string SystemSounds = "retrodesk.sound.system";

    /// <summary>Text: the user's picture: "1" to "4" for one of ours, or the place of a picture among the user's files;
    /// empty or absent for the plain one. A key of our own.</summary>
    public const string AccountPicture = "retrodesk.account.picture";

    /// <summary>Integer: the size of text and of the controls that hold it, in percent (100, 125, 150), on every
    /// system alike (absent: 100). A key of our own.</summary>
    public const string DisplayScale = "retrodesk.display.scale";

    public static readonly string[] Systems = { "xp", "vista", "win7", "win8", "win10", "linux" };

    public static readonly string[] All =
    {
        Nome, SceneToBack, SceneWindows, Laucher, Backw8, Backw10, Backvista, EditorText, ClockHours, DisplayScale,
        EditorTextOf("xp"), EditorTextOf("vista"), EditorTextOf("win7"), EditorTextOf("win8"), EditorTextOf("win10"), EditorTextOf("linux"),
        DesktopPlacesOf("xp"), DesktopPlacesOf("vista"), DesktopPlacesOf("win7"), DesktopPlacesOf("win8"), DesktopPlacesOf("win10"),
        DesktopPlacesOf("linux"),
        DesktopIconSizeOf("xp"), DesktopIconSizeOf("vista"), DesktopIconSizeOf("win7"), DesktopIconSizeOf("win8"), DesktopIconSizeOf("win10"),
        DesktopIconSizeOf("linux"),
    };
}

/// <summary>The scene names that components name themselves.</summary>
public static class SceneNames
{
    public const string Bot10 = "bot10";
    public const string Bot8 = "bot8";
    public const string BotWindows7 = "bot windows7";
    public const string BotWindowsXP = "bot windowsXP";
    public const string BotLinux = "bot Linux";
    public const string Vista = "vista";
    public const string Fliperama = "fliperama";

    public static readonly string[] All = { Bot10, Bot8, BotWindows7, BotWindowsXP, BotLinux, Vista, Fliperama };
}
