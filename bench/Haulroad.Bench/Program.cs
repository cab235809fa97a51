using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "handling")
{
    Haulroad.Bench.TruckHandlingReport.Run(args.Skip(1));
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Haulroad.Bench.FrameLoopBench).Assembly).Run(args);
