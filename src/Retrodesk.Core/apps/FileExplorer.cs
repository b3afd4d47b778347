using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Apps;

/// <summary>
/// The file explorer's section switcher: every frame the selected section's content is shown and the nine others
/// hidden. 0 hides them all; any number outside 0 to 10 leaves them as they are.
/// </summary>
public sealed class FileExplorer : Component
{
    public int IDwindow;
    public Element? QuickAcess;
    public Element? Downloads;
    public Element? Desktop;
    public Element? Documents;
    public Element? Pictures;
    public Element? OneDrive;
    public Element? ThisPc;
    public Element? Network;
    public Element? Video;
    public Element? Music;

    public void quickAcess() => IDwindow = 1;
    public void download() => IDwindow = 2;
    public void desktop() => IDwindow = 3;
    public void documents() => IDwindow = 4;
    public void picture() => IDwindow = 5;
    public void onedrive() => IDwindow = 6;
    public void thispc() => IDwindow = 7;
    public void network() => IDwindow = 8;
    public void music() => IDwindow = 9;
    public void video() => IDwindow = 10;

    protected internal override void Frame()
    {
        int id = IDwindow;
        if (id < 0 || id > 10) return;
        Set(QuickAcess, id == 1);
        Set(Downloads, id == 2);
        Set(Desktop, id == 3);
        Set(Documents, id == 4);
        Set(Pictures, id == 5);
        Set(OneDrive, id == 6);
        Set(ThisPc, id == 7);
        Set(Network, id == 8);
        Set(Music, id == 9);
        Set(Video, id == 10);
    }

    private static void Set(Element? e, bool shown) => e?.SetActive(shown);
}

/// <summary>Shows the selected section's icon in the explorer's title bar; for no section it keeps the last one.</summary>
public sealed class iconfilexplorer : Component
{
    public FileExplorer? fileExplorer;
    public ImageElement? pic;
    public Picture? imgQuickAcess;
    public Picture? imgDownloads;
    public Picture? imgDesktop;
    public Picture? imgDocumentos;
    public Picture? imgPictures;
    public Picture? imgOneDrive;
    public Picture? imgThisPc;
    public Picture? imgNetwork;
    public Picture? imgMusic;
    public Picture? imgVideo;

    protected internal override void Frame()
    {
        if (fileExplorer == null || pic == null) return;
        var icon = fileExplorer.IDwindow switch
        {
            1 => imgQuickAcess,
            2 => imgDownloads,
            3 => imgDesktop,
            4 => imgDocumentos,
            5 => imgPictures,
            6 => imgOneDrive,
            7 => imgThisPc,
            8 => imgNetwork,
            9 => imgMusic,
            10 => imgVideo,
            _ => pic.Picture,
        };
        pic.Picture = icon;
    }
}
