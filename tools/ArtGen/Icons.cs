namespace ArtGen;

public static class Icons
{
    public static void Run() { }
}
