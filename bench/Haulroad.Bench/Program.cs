using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Haulroad.Bench.FrameLoopBench).Assembly).Run(args);
