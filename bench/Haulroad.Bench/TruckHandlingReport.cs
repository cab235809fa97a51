using System.Globalization;
using Haulroad.Game.Driving;

namespace Haulroad.Bench;

/// <summary>
/// Prints every catalogue truck's handling figures, measured headless on the proving ground:
/// <c>dotnet run -c Release --project bench/Haulroad.Bench -- handling [name...]</c>.
/// These are measurements of the driving model, not timings.
/// </summary>
public static class TruckHandlingReport
{
    public static void Run(IEnumerable<string> names)
    {
        var wantedNames = names.ToList();
        if (wantedNames.Count > 0 && wantedNames[0] == "climb")
        {
            Climb();
            return;
        }
        var wanted = wantedNames.ToHashSet(StringComparer.OrdinalIgnoreCase);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"braking law from 50 km/h: at most {HandlingFigures.BrakingLawMetres.ToString("0.0", inv)} m, at least 5 m/s² mean");
        Console.WriteLine("truck      | 0-50 km/h s | top mph | brake 50 m | decel m/s² | circle m | 20% km/h (m in 20 s) | handbrake 10% creep m | 40 km/h curve roll° lift | rest drift m | empty still | empty steers+brakes");
        foreach (var c in TruckTuning.All)
        {
            if (wanted.Count > 0 && !wanted.Contains(c.Name)) continue;
            var f = HandlingProbe.Measure(c);
            string F(float v, string fmt = "0.00") => float.IsNaN(v) ? "n/a" : v.ToString(fmt, inv);
            Console.WriteLine($"{f.Truck,-10} | {F(f.ZeroTo50Seconds),11} | {F(f.TopSpeedMph, "0.0"),7} | {F(f.Brake50Metres),10} | {F(f.Brake50MeanDeceleration),10} | {F(f.TurningCircleMetres),8} | {F(f.Grade20SpeedKmh, "0.0") + " (" + F(f.Grade20ClimbedMetres, "0.0") + ")",20} | {F(f.HandbrakeCreep10Metres, "0.0000"),21} | {F(f.Curve40MaxRollDegrees, "0.0") + (f.Curve40WheelLifted ? " lifted" : " no"),24} | {F(f.RestDriftMetres, "0.0000"),12} | {f.EmptyTankStill,11} | {f.EmptyTankSteersAndBrakes}");
        }
    }

    /// <summary>
    /// <c>-- handling climb</c>: for every truck with every trailer carrying its heaviest load, the steepest
    /// grade on which the pair starts from rest and reaches 10 km/h.
    /// </summary>
    private static void Climb()
    {
        var trailers = Haulroad.Game.Content.TrailerCatalogue.All;
        Console.WriteLine("steepest start to 10 km/h with a loaded trailer, % grade");
        Console.WriteLine("truck      | " + string.Join(" | ", trailers.Select(t => t.Name.PadLeft(8))));
        for (int i = 0; i < TruckTuning.All.Count; i++)
            Console.WriteLine($"{TruckTuning.All[i].Name,-10} | " + string.Join(" | ",
                Enumerable.Range(0, trailers.Count).Select(t => HandlingProbe.SteepestStartWithTrailer(i, t).ToString().PadLeft(8))));
    }
}
