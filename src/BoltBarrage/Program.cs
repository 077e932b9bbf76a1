namespace BoltBarrage;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Bolt Barrage");
        return 0;
    }
}
