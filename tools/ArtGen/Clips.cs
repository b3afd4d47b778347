namespace ArtGen;

public static class Clips
{
    public static void Run() { }
}
