namespace Zandrivo.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine($"Zandrivo {typeof(Program).Assembly.GetName().Version}");
        return 0;
    }
}
