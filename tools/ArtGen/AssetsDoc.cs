namespace ArtGen;

public static class AssetsDoc
{
    public static void Run() { }
}
