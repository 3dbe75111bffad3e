using BenchmarkDotNet.Running;

// The game's own frame-time scenarios. Run with `dotnet run -c Release --project bench/Game.Benchmarks -- --filter '*'`.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
