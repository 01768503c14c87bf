namespace Herdline.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Herdline: the game window comes with the desktop build.");
        return 0;
    }
}
