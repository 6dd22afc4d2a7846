namespace Brimtoll.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Brimtoll Cards: the desktop window is not built yet.");
        return 0;
    }
}
