using BenchmarkDotNet.Running;

// dotnet run -c Release --project benchmarks/HushHeist.Benchmarks -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(HushHeist.Benchmarks.FrameBenchmarks).Assembly).Run(args);
