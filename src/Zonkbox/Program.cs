namespace Zonkbox;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Zonkbox");
        return 0;
    }
}
