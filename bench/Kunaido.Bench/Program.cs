using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Kunaido.Bench.TemplateBenchmarks).Assembly).Run(args);
