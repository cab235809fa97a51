using Haulroad.Game.Content.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Content;

/// <summary>How the front wheels hang.</summary>
public enum FrontSuspension
{
    /// <summary>A rigid beam axle on leaf springs, steered through king pins.</summary>
    Beam,
    /// <summary>Each front wheel on its own swinging arm and coil-over, steered by a rack.</summary>
    Independent,
}
