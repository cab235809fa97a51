/*
 * Dispatches the command line: the first argument, matched case-sensitively, picks a run that
 * usually receives the remaining arguments, and its result becomes the exit code. Anything
 * unmatched goes whole to the BenchmarkDotNet switcher.
 */
using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "handling")
{
    Haulroad.Bench.TruckHandlingReport.Run(args.Skip(1));
    return 0;
}

if (args.Length > 0 && args[0] == "simdrive")
{
    Haulroad.Bench.SimulatedDriveReport.Run(args[1..]);
    return 0;
}

// Needs two further arguments; with fewer, no later test matches and the switcher receives the
// line.
if (args.Length > 2 && args[0] == "country-plan") return Haulroad.Bench.CountrySurvey.Plan(args[1..]);
if (args.Length > 0 && args[0] == "country-survey") return Haulroad.Bench.CountrySurvey.Run(args[1..]);
if (args.Length > 0 && args[0] == "cloud-load") return Haulroad.Bench.CloudLoadHarness.Run(args.Skip(1));
if (args.Length > 0 && args[0] == "killstorm") return Haulroad.Bench.KillStorm.Run(args[1..]);
if (args.Length > 0 && args[0] == "damaged-saves") return Haulroad.Bench.DamagedSaves.Run(args[1..]);
if (args.Length > 0 && args[0] == "killstorm-game") return Haulroad.Bench.GameKillStorm.Run(args[1..]);
if (args.Length > 1 && args[0] == "killstorm-writer") return Haulroad.Bench.KillStorm.Write(args[1]);

BenchmarkSwitcher.FromAssembly(typeof(Haulroad.Bench.FrameLoopBench).Assembly).Run(args);
return 0;
