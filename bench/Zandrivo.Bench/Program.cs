using BenchmarkDotNet.Running;

namespace Zandrivo.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Zandrivo.Bench -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
