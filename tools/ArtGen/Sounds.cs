namespace ArtGen;

public static class Sounds
{
    public static void Run() { }
}
