namespace ArtGen;

public static class Photos
{
    public static void Run() { }
}
