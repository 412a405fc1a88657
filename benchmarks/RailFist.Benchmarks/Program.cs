using BenchmarkDotNet.Running;

namespace RailFist.Benchmarks;

public static class Program
{
    /// <summary>dotnet run -c Release --project benchmarks/RailFist.Benchmarks -- [BenchmarkDotNet options, e.g. --filter *Ragdoll*]</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
