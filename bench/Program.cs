using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

namespace PaintArena.Benchmarks;

public static class Program
{
    // dotnet run -c Release --project bench -- --filter '*'
    public static void Main(string[] args)
    {
        // Measure with the runtime settings the game ships with (src/Desktop/Desktop.csproj): no profiling
        // tier, hot code recompiled at once.
        var shipped = Job.Default
            .WithEnvironmentVariable("DOTNET_TieredPGO", "0")
            .WithEnvironmentVariable("DOTNET_TC_CallCountingDelayMs", "0")
            .WithEnvironmentVariable("DOTNET_TC_CallCountThreshold", "300");
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly)
            .Run(args, DefaultConfig.Instance.AddJob(shipped.AsDefault()));
    }
}
