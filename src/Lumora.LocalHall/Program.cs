namespace Lumora.LocalHall;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Lumora local hall");
        return 0;
    }
}
