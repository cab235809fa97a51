using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Content.Level;

/// <summary>A notification area: a trigger volume and the message shown while the truck is inside.</summary>
public sealed record HintArea(AreaVolume Area, string Message, float WaitTime = 60f);
