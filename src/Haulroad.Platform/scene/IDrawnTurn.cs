namespace Haulroad.Platform.Scenes;

/// <summary>
/// Something that turns a node about its own X axis between physics steps, for drawing only: a wheel's
/// model rolls on from the latest step's angle to the angle blended between the last two steps.
/// </summary>
public interface IDrawnTurn
{
    /// <summary>Radians to turn the node about its own X axis where it is drawn this frame (0 draws the step's pose).</summary>
    float DrawnTurn { get; }
}
