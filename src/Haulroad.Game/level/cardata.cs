using Haulroad.Platform;

namespace Haulroad.Game.Level;

/// <summary>A truck's catalogue record: pure data set in its template.</summary>
public sealed class cardata : Component
{
    /// <summary>Unique truck name; the saved selection and the paint keys use it.</summary>
    public string carname = "";
    public Color defaultcolor = Color.White;
    public Color defaultwheelcolor = Color.Gray;
    public float smoothness = 0.5f;
    public float wheelsmoothness = 0.3f;
    /// <summary>Garage price in rupees.</summary>
    public int cost;
    /// <summary>Off-road rating, shown only.</summary>
    public int offroadrating;
    /// <summary>Motor torque on every driven wheel, newton-metres.</summary>
    public int torque;
    /// <summary>Top speed, miles per hour.</summary>
    public int topspeed;
    /// <summary>Fuel units used per second of held accelerator.</summary>
    public float fuelefficiency;
}
