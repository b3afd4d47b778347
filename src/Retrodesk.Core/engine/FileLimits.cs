namespace Retrodesk.Engine;

/// <summary>
/// How large, and how deeply nested, each kind of file the program reads may be. Every reader takes its bound
/// from here, so the limits can be read, and changed, in one place.
/// </summary>
public static class FileLimits
{
    /// <summary>Scenes, prefabs, themes, catalogs and the other YAML tables under content/.</summary>
    public const long DataBytes = 1 << 20;

    /// <summary>Levels of lists and mappings inside any YAML file.</summary>
    public const int DataDepth = 200;

    /// <summary>Settings are a few dozen addresses; anything much larger is not a settings file.</summary>
    public const long SettingsBytes = 64 * 1024;

    /// <summary>One line of a script.</summary>
    public const int ScriptLineChars = 64 * 1024;

    /// <summary>A picture file (wallpaper, icon, a user's photo) before it is decoded.</summary>
    public const long PictureBytes = 64L << 20;

    /// <summary>A picture's side, and its pixels in all, as its header declares them.</summary>
    public const int PictureSide = 8192;
    public const long PicturePixels = 40_000_000;

    /// <summary>A font file.</summary>
    public const long FontBytes = 32L << 20;

    /// <summary>A sound file, decoded whole into memory.</summary>
    public const long SoundBytes = 64L << 20;

    /// <summary>A video clip handed to the decoder.</summary>
    public const long ClipBytes = 4L << 30;

    /// <summary>Levels of folders inside a folder of the user's that is copied.</summary>
    public const int FolderDepth = 128;

    /// <summary>A user's file opened whole by an app, unless the app asks for less.</summary>
    public const long UserFileBytes = 64L << 20;
}
