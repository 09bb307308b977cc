using BenchmarkDotNet.Running;

namespace ShopYard.Bench;

/// <summary>Benchmarks, run by hand: <c>dotnet run -c Release --project bench/ShopYard.Bench -- --filter *</c>.</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
