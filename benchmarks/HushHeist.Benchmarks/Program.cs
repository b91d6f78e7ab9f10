using BenchmarkDotNet.Running;

// dotnet run -c Release --project benchmarks/HushHeist.Benchmarks -- --filter '*'
// dotnet run -c Release --project benchmarks/HushHeist.Benchmarks -- allocations
if (args is ["allocations"]) HushHeist.Benchmarks.FrameAllocations.Print(Console.Out);
else BenchmarkSwitcher.FromAssembly(typeof(HushHeist.Benchmarks.FrameBenchmarks).Assembly).Run(args);
