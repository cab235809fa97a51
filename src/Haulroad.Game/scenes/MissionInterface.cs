using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>The mission windows of the driving interface, shared by the cargo and passenger missions.</summary>
public sealed record MissionInterface(
    TogglePanel Offer,
    TextLabel OfferText,
    Button CargoStart,
    Button PassengerStart,
    TogglePanel Complete,
    TextLabel CompleteText,
    Button CompleteAdvert,
    Button CompleteOk);
