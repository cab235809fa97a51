/*
 * Deactivates its own scene object when Start runs, so it must begin active.
 */
using System.Globalization;
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Game.Instruments;

/// <summary>Hides its object at start.</summary>
public sealed class HideOnStart : Component
{
    public override void Start() => SceneObject.SetActive(false);
}
