namespace Corvale;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Corvale");
        return 0;
    }
}
