namespace Quillby;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine($"Quillby {typeof(Program).Assembly.GetName().Version?.ToString(3)}: the game window is not built yet; run the tests to see the engine at work.");
        return 0;
    }
}
