using System.Globalization;
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Game.Instruments;

/// <summary>Hides its object at start, so a dialog built visible starts hidden.</summary>
public sealed class CloseOnStart : Component
{
    public override void Start() => SceneObject.SetActive(false);
}
