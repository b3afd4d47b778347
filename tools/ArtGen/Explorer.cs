namespace ArtGen;

public static class Explorer
{
    public static void Run() { }
}
