/*
 * Prints one fixed line and returns 0, whatever arguments it gets.
 */
namespace Koiyomi;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("koiyomi");
        return 0;
    }
}
