using System.Numerics;
using Haulroad.Game.Missions;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>
/// Builds the driving interface's map: a window with the level's picture and its markers, and the
/// <see cref="mapscript"/> that moves them. The markers live in a 100 × 100 unit frame (one unit per
/// 10 m, the level square spanning −50..50 about the centre) scaled up to the window.
/// </summary>
public static class MapPanels
{
    /// <summary>On-screen width of the map picture, reference pixels.</summary>
    public const float PictureSize = 440f;

    /// <summary>
    /// A map window at the top right of <paramref name="canvasRoot"/>, shown at once; the level sets
    /// <c>player</c> and <c>triler</c> on the returned <see cref="mapscript"/> (the level manager does at
    /// level start). Place labels are drawn for <see cref="MapSource.Places"/>. A <paramref name="picture"/>
    /// already painted from the same source (a level built again) is used instead of painting it anew.
    /// </summary>
    public static MapPanel Create(Transform canvasRoot, MapSource source, int pictureSize = 512, Texture2D? picture = null)
    {
        var window = Ui.CreateTogglePanel(canvasRoot, "MapWindow", new Vector2(PictureSize + 24, PictureSize + 24), closeButton: false);
        window.RectTransform.Place(new Vector2(1, 1), new Vector2(-24, -110), new Vector2(PictureSize + 24, PictureSize + 24));
        var frame = Ui.CreateElement(window.Transform, "MapFrame");
        float span = 2 * mapscript.HalfExtent;
        frame.SizeDelta = new Vector2(span, span);
        frame.AnchoredPosition = Vector2.Zero;
        float k = PictureSize / span;
        frame.Transform.LocalScale = new Vector3(k, k, 1);

        var image = frame.SceneObject.AddComponent<Image>();
        image.Texture = picture ?? MapPicture.Render(source, pictureSize);
        image.Color = Color.White;
        image.PointerTarget = false;

        foreach (var place in source.Places)
        {
            var p = mapscript.Project(new Vector3(place.Position.X, 0, place.Position.Y));
            var label = Ui.CreateText(frame.Transform, "Place", place.Name, 3.2f, TextAlignment.MiddleCenter, bold: true);
            label.Shadow = true;
            label.Wrap = false;
            label.RectTransform.SizeDelta = new Vector2(40, 5);
            label.RectTransform.AnchoredPosition = new Vector2(p.X, p.Y + 3.2f);
        }

        var map = frame.SceneObject.AddComponent<mapscript>();
        map.cargoblimp = Marker(frame, "CargoMarker", MissionPoint.CargoColor).SceneObject;
        map.passengerblimp = Marker(frame, "PassengerMarker", MissionPoint.PassengerColor).SceneObject;
        map.destinationblimp = Marker(frame, "DestinationMarker", MissionPoint.DestinationColor).SceneObject;
        map.cargoblimp.SetActive(false);
        map.passengerblimp.SetActive(false);
        map.destinationblimp.SetActive(false);

        var trailer = Ui.CreateImage(frame.Transform, "TrailerMarker", new Color(0.95f, 0.95f, 0.95f), SpriteShape.RoundedRect);
        trailer.CornerRadius = 0.8f;
        trailer.RectTransform.SizeDelta = new Vector2(3.4f, 3.4f);
        trailer.PointerTarget = false;
        var trailerInner = Ui.CreateImage(trailer.Transform, "Fill", new Color(0.45f, 0.3f, 0.85f), SpriteShape.RoundedRect);
        trailerInner.CornerRadius = 0.6f;
        trailerInner.RectTransform.Stretch(0.6f);
        trailerInner.PointerTarget = false;
        map.trailerblimp = trailer.Transform;

        var truck = Ui.CreateImage(frame.Transform, "TruckMarker", new Color(1f, 0.2f, 0.15f), SpriteShape.Triangle);
        truck.RectTransform.SizeDelta = new Vector2(4.2f, 5.6f);
        truck.PointerTarget = false;
        map.blimp = truck.Transform;

        window.TurnOn();
        window.Finish();
        return new MapPanel(window, frame, image, map);
    }

    private static RectTransform Marker(RectTransform frame, string name, Color color)
    {
        var ring = Ui.CreateImage(frame.Transform, name, Color.White, SpriteShape.Circle);
        ring.RectTransform.SizeDelta = new Vector2(5.2f, 5.2f);
        ring.PointerTarget = false;
        var dot = Ui.CreateImage(ring.Transform, "Fill", color, SpriteShape.Circle);
        dot.RectTransform.Stretch(0.7f);
        dot.PointerTarget = false;
        return ring.RectTransform;
    }
}
