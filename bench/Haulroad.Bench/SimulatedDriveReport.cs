/*
 * Steps trucks at full throttle on a proving ground and prints what it reads after each fixed
 * step, so times are simulated seconds and not wall clock. Without arguments, each truck runs
 * twice, on a fresh ground each time, and yields one table row per run; with a name, only that
 * truck's simulated drivetrain is traced. In both paths the drivetrain is fitted, stepped once,
 * switched on and run for 2 s before the throttle opens.
 */
using System.Globalization;
using Haulroad.Game.Driving;
using Haulroad.Platform;

namespace Haulroad.Bench;

/// <summary>
/// Every catalogue truck's pull-away on the proving ground's flat, with the direct wheel torques and
/// with the simulated drivetrain: <c>dotnet run -c Release --project bench/Haulroad.Bench -- simdrive</c>.
/// Measurements of the driving models, not timings.
/// </summary>
public static class SimulatedDriveReport
{
    public static void Run(string[] args)
    {
        if (args.Length > 0)
        {
            Trace(args[0]);
            return;
        }
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("truck      | mode      | 0-30 km/h s | 0-50 km/h s | km/h at 40 s | top km/h (60 s) | top engine rpm | min engine rpm");
        foreach (var c in TruckTuning.All)
            foreach (bool simulated in new[] { false, true })
            {
                var g = ProvingGround.Create(c);
                SimulatedDrive? drive = null;
                if (simulated)
                {
                    drive = SimulatedDrive.Fit(g.Truck.Root);
                    g.Step();
                    drive.ToggleIgnition();
                    // These 2 s pass before the measuring loop starts counting, so starting the
                    // engine adds nothing to the times.
                    g.Run(2f);
                }
                g.Motor.accelerator(true);
                // NaN marks a speed not reached yet and prints as n/a; minRpm starts at the
                // maximum so that the first sample replaces it.
                float to30 = float.NaN, to50 = float.NaN, at40 = 0, top = 0, maxRpm = 0, minRpm = float.MaxValue;
                for (int i = 1; i <= 60 * 50; i++)
                {
                    g.Step();
                    float kmh = g.ForwardSpeed * 3.6f, t = i * GameTime.FixedStep;
                    // The NaN test keeps only the first crossing: reaching 30 km/h at step 250
                    // records 250 × 0.02 = 5 s, and later dips change nothing.
                    if (float.IsNaN(to30) && kmh >= 30) to30 = t;
                    if (float.IsNaN(to50) && kmh >= 50) to50 = t;
                    if (i == 40 * 50) at40 = kmh;
                    top = MathF.Max(top, kmh);
                    // Direct mode has no drive, so the rpm extremes keep their starting values and
                    // the row leaves both columns blank.
                    if (drive?.vehicle is { } v)
                    {
                        // The channel holds thousandths: 850000 reads as 850 rpm.
                        float rpm = v.data.Get(1, Haulroad.Platform.Vehicle.VehicleId.EngineRpm) / 1000f;
                        maxRpm = MathF.Max(maxRpm, rpm);
                        minRpm = MathF.Min(minRpm, rpm);
                    }
                }
                string F(float v, string f = "0.0") => float.IsNaN(v) ? "n/a" : v.ToString(f, inv);
                Console.WriteLine($"{c.Name,-10} | {(simulated ? "simulated" : "direct"),-9} | {F(to30),11} | {F(to50),11} | {F(at40),12} | {F(top),15} | {(simulated ? F(maxRpm, "0") : ""),14} | {(simulated ? F(minRpm, "0") : ""),14}");
            }
    }

    /// <summary><c>-- simdrive NAME</c>: the simulated truck's state every half second of a full-throttle pull.</summary>
    private static void Trace(string name)
    {
        var c = TruckTuning.Find(name) ?? throw new ArgumentException($"No truck '{name}'.");
        var g = ProvingGround.Create(c);
        var drive = SimulatedDrive.Fit(g.Truck.Root);
        g.Step();
        drive.ToggleIgnition();
        g.Run(2f);
        g.Motor.accelerator(true);
        var v = drive.vehicle!;
        Console.WriteLine($"peak torque {v.engine.peakTorque:0} N·m, final {v.gearbox.finalRatio:0.00}");
        for (int i = 1; i <= 40 * 50; i++)
        {
            g.Step();
            // Both tests must pass: up to step 100 every 25th step prints (0.5 s), after that only
            // multiples of 50 (1 s), so 125 is skipped and 150 prints.
            if (i % 10 != 0 && i > 100) continue;
            if (i % 25 != 0 && i > 0) continue;
            var w = g.Truck.Wheels[0];
            w.GetGroundHit(out var hit);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"t {i * GameTime.FixedStep,5:0.00} kmh {g.ForwardSpeed * 3.6f,6:0.0} gear {v.engagedGear} rpm {v.data.Get(1, Haulroad.Platform.Vehicle.VehicleId.EngineRpm) / 1000f,6:0} eng {v.engineTorque,7:0} box {v.gearboxTorque,7:0} lock {v.data.Get(1, Haulroad.Platform.Vehicle.VehicleId.ClutchLock),4} slip {hit.forwardSlip,6:0.00} wrpm {w.rpm,6:0}"));
        }
    }
}
