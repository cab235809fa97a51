using Haulroad.Game.Missions;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>The parts of a built map panel.</summary>
public sealed record MapPanel(TogglePanel Window, RectTransform Frame, Image Picture, mapscript Map);
