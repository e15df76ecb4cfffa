namespace Corvale.LocalServer;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Corvale.LocalServer");
        return 0;
    }
}
