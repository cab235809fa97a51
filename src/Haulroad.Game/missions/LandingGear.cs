using Haulroad.Platform;

namespace Haulroad.Game.Missions;

/// <summary>
/// A trailer's landing legs: down (their collider on) while the trailer stands parked or unhooked, so
/// its front rests on them; wound up (collider off) while a truck carries the kingpin, so they neither
/// drag on the ground nor touch the truck.
/// </summary>
public sealed class LandingGear : Component
{
    public trailerscript? trailer;
    public Collider? legs;

    /// <summary>Whether the legs are down now.</summary>
    public bool IsDown => legs?.Enabled == true;

    public override void FixedUpdate()
    {
        if (trailer == null || legs == null) return;
        var carrier = trailer.trailerjoint?.ConnectedBody;
        bool hooked = carrier != null && carrier != trailer.dummy;
        if (legs.Enabled == hooked) legs.Enabled = !hooked;
    }
}
