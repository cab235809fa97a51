/*
 * Carries the finished widgets of the driving interface to the code that wires them into the
 * level's components; each property is required and init-only, so omitting one fails to compile
 * and none can be reassigned after construction.
 */
using Haulroad.Game.Driving;
using Haulroad.Game.Level;

namespace Haulroad.Game.Scenes;

/// <summary>The widgets of the driving interface that the level's components are wired to.</summary>
public sealed class DrivingLevelWidgets
{
    public required Canvas Canvas { get; init; }
    public required TextLabel Money { get; init; }
    public required TogglePanel Offer { get; init; }
    public required TextLabel OfferText { get; init; }
    public required TextLabel OfferPrice { get; init; }
    public required Button OfferPay { get; init; }
    public required Button OfferAdvert { get; init; }
    public required NotificationPanel Notification { get; init; }
    /// <summary>
    /// A generated country's greeting goes into the TextLabel on this object's "Title" child;
    /// without that child the greeting is skipped.
    /// </summary>
    public required SceneObject Intro { get; init; }
    public required Toggle IntroNeverShow { get; init; }
    public required Button IntroClose { get; init; }
    public required TogglePanel PausePanel { get; init; }
    public required DrivingControls Controls { get; init; }
    public required MissionInterface Missions { get; init; }
    public required MapPanel Map { get; init; }
    public required DrivingHud Hud { get; init; }
}
