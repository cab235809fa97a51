/*
 * Selects whether engine torque reaches the gearbox through friction or a slipping converter.
 */
using System.Numerics;

namespace Haulroad.Platform.Vehicle;

public enum ClutchType { FrictionDisc, TorqueConverterLimited }
