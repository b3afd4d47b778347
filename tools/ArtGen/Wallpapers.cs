namespace ArtGen;

public static class Wallpapers
{
    public static void Run() { }
}
