namespace Shoal.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Shoal Rush: the desktop window is not built yet.");
        return 0;
    }
}
