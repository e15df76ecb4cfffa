namespace Corvale.Content;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Corvale.Content");
        return 0;
    }
}
