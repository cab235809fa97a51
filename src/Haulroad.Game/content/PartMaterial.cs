using System.Numerics;
using Haulroad.Game.Content.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Content;

/// <summary>Which material a mesh part is drawn with.</summary>
public enum PartMaterial
{
    /// <summary>The body paint material shared by all trucks.</summary>
    BodyPaint,
    /// <summary>The wheel paint material shared by all trucks.</summary>
    WheelPaint,
    /// <summary>Fixed colours carried as vertex colours (chassis, chrome, interior, trailers, loads).</summary>
    Trim,
    Tyre,
    /// <summary>Tinted transparent window glass.</summary>
    Glass,
    /// <summary>Unlit: head lamps, marker lamps.</summary>
    Lamp,
    /// <summary>Unlit red: brake lamps (shown while braking).</summary>
    BrakeLamp,
}
