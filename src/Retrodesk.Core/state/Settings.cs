namespace Retrodesk.State;

/// <summary>
/// The settings the program reads (web addresses and the like), with their built-in defaults. The settings file
/// may replace any of them; a key it lacks keeps the default here. content/settings.yaml lists the same keys
/// with the same values, and a test keeps the two alike.
/// </summary>
public static class SettingKeys
{
    public const string WallpaperRemote = "wallpaper.remote";
    public const string WallpaperRemote1 = "wallpaper.remote.1";
    public const string WallpaperRemote2 = "wallpaper.remote.2";
    public const string WallpaperRemote3 = "wallpaper.remote.3";
    public const string SocialFollow = "social.follow";
    public const string SocialRate = "social.rate";
    public const string WebNotes = "web.notes";
    public const string WebMaps = "web.maps";
    /// <summary>The unprivileged user the browser runs as when the program runs as root.</summary>
    public const string WebBrowserUser = "web.browserUser";
    /// <summary>"true" lets the browser run without its sandbox where it cannot have one.</summary>
    public const string WebAllowNoSandbox = "web.allowNoSandbox";
    /// <summary>How much memory one page may take, in MiB (at its default, at most a quarter of the machine's).</summary>
    public const string WebPageMemory = "web.pageMemoryMB";

    /// <summary>The keys whose values are not web addresses.</summary>
    public static readonly string[] Browser = { WebBrowserUser, WebAllowNoSandbox, WebPageMemory };

    /// <summary>The key of a catalog entry's page: its identifier after "ID=", with its case.</summary>
    public static string Catalog(string ident) => ident switch
    {
        "onenote" => WebNotes,
        "maps" => WebMaps,
        _ => "web.catalog." + ident,
    };

    /// <summary>The catalog identifiers (after "ID=") whose pages are settings of their own.</summary>
    public static readonly string[] CatalogIdents =
    {
        "edge", "music", "ie", "google", "chess", "solitaire", "cutrope", "rider", "candy", "mine", "nodots",
        "grandPrix", "ParkingTrainner", "venge", "bandLand", "shotTrigger", "basketLeg", "stupiFighters",
    };

    private const string Commons = "https://upload.wikimedia.org/wikipedia/commons/";

    /// <summary>Every key with its default, in the order the settings file lists them.</summary>
    public static readonly IReadOnlyList<KeyValuePair<string, string>> Defaults = new KeyValuePair<string, string>[]
    {
        // Free pictures (their licences are on their pages), served as plain files with no redirect.
        new(WallpaperRemote, Commons + "3/36/Hopetoun_falls.jpg"),
        new(WallpaperRemote1, Commons + "4/42/Shaqi_jrvej.jpg"),
        new(WallpaperRemote2, Commons + "4/41/Sunflower_from_Silesia2.jpg"),
        new(WallpaperRemote3, Commons + "9/9a/Gull_portrait_ca_usa.jpg"),
        // Placeholders on a reserved domain until the project has pages of its own there.
        new(SocialFollow, "https://www.example.org/retrodesk/follow"),
        new(SocialRate, "https://www.example.org/retrodesk/rate"),
        new(WebNotes, "https://app.simplenote.com/login"),
        new(WebMaps, "https://www.openstreetmap.org/"),
        // Pages of the kinds the catalog names; none could be checked from a networked machine here.
        new("web.catalog.edge", "https://duckduckgo.com/"),
        new("web.catalog.music", "https://www.jamendo.com/start"),
        new("web.catalog.ie", "https://www.yahoo.com/"),
        new("web.catalog.google", "https://www.startpage.com/"),
        new("web.catalog.chess", "https://lichess.org/"),
        new("web.catalog.solitaire", "https://solitaired.com/"),
        new("web.catalog.cutrope", "https://www.crazygames.com/embed/cut-the-rope-magic"),
        new("web.catalog.rider", "https://poki.com/en/g/highway-rider-extreme"),
        new("web.catalog.candy", "https://www.crazygames.com/game/candy-rain-5"),
        new("web.catalog.mine", "https://m.crazygames.com/game/minecraft-online"),
        new("web.catalog.nodots", "https://poki.com/en/g/no-dots"),
        new("web.catalog.grandPrix", "https://poki.com/en/g/grand-prix-hero"),
        new("web.catalog.ParkingTrainner", "https://poki.com/en/g/parking-training"),
        new("web.catalog.venge", "https://venge.io/"),
        new("web.catalog.bandLand", "https://www.crazygames.com/embed/badland"),
        new("web.catalog.shotTrigger", "https://html5.gamedistribution.com/shot-trigger/"),
        new("web.catalog.basketLeg", "https://html5.gamedistribution.com/basketball-legends/"),
        new("web.catalog.stupiFighters", "https://html5.gamedistribution.com/stupid-fighters/"),
        // How the browser runs.
        new(WebBrowserUser, "nobody"),
        new(WebAllowNoSandbox, "false"),
        new(WebPageMemory, "1024"),
    };

    private static readonly Dictionary<string, string> Table = Defaults.ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal);

    /// <summary>The built-in default of a key, or null for a key the program does not know.</summary>
    public static string? Default(string key) => Table.TryGetValue(key, out var v) ? v : null;
}
