using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "handling")
{
    Haulroad.Bench.TruckHandlingReport.Run(args.Skip(1));
    return 0;
}

if (args.Length > 0 && args[0] == "cloud-load") return Haulroad.Bench.CloudLoadHarness.Run(args.Skip(1));

BenchmarkSwitcher.FromAssembly(typeof(Haulroad.Bench.FrameLoopBench).Assembly).Run(args);
return 0;
