using BenchmarkDotNet.Running;

namespace Zandrivo.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Zandrivo.Bench -- --filter '*'
    // dotnet run -c Release --project bench/Zandrivo.Bench -- levels   (a quick timing of every level, no BenchmarkDotNet)
    public static void Main(string[] args)
    {
        if (args is ["levels"])
        {
            LevelRuns.Quick();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
