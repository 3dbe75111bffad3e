using BenchmarkDotNet.Running;

// Run all with `dotnet run -c Release --project bench/Engine.Benchmarks -- --filter '*'`,
// or one class with `--filter '*TweenBenchmarks*'`.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
