/*
 * Selects the gearbox kind; under Automatic, mode P applies the service brakes.
 */
using System.Numerics;

namespace Haulroad.Platform.Vehicle;

public enum GearboxType { Manual, Automatic }
