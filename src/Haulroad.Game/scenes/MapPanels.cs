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
        var window = Ui.Window(canvasRoot, new(UiAnchor.TopRight, -24, -110, PictureSize + 24, PictureSize + 24), "MapWindow", closeButton: false);
        float span = 2 * mapscript.HalfExtent;
        var frame = Ui.CreateElement(window.Transform, "MapFrame").Place(new(UiAnchor.Center, 0, 0, span, span));
        float k = PictureSize / span;
        frame.Transform.LocalScale = new Vector3(k, k, 1);

        var image = frame.SceneObject.AddComponent<Image>();
        image.Texture = picture ?? MapPicture.Render(source, pictureSize);
        image.Color = Color.White;
        image.PointerTarget = false;

        foreach (var place in source.Places)
        {
            if (!IsFuel(place)) continue;
            var p = mapscript.Project(new Vector3(place.Position.X, 0, place.Position.Y));
            var pump = Ui.Image(frame.Transform, new(UiAnchor.Center, p.X, p.Y, 2 * PumpReach, 2 * PumpReach), "FuelMarker", UiTheme.MapPump, SpriteShape.RoundedRect);
            pump.CornerRadius = 0.5f;
            pump.PointerTarget = false;
            Ui.Fill(pump.Transform, "F", UiTheme.MapFuelSign, "F");
        }
        foreach (var (place, at, size) in PlaceLabels(source.Places, source.MarkerSpots))
        {
            var label = Ui.Text(frame.Transform, new(UiAnchor.Center, at.X, at.Y, size.X, size.Y), place.Name, UiTheme.MapPlace, "Place");
            label.Shadow = true;
            label.Wrap = false;
        }

        var map = frame.SceneObject.AddComponent<mapscript>();
        map.cargoblimp = Marker(frame, "CargoMarker", MissionPoint.CargoColor, SpriteShape.RoundedRect).SceneObject;
        map.passengerblimp = Marker(frame, "PassengerMarker", MissionPoint.PassengerColor).SceneObject;
        map.destinationblimp = Marker(frame, "DestinationMarker", MissionPoint.DestinationColor, SpriteShape.RoundedRect, 45).SceneObject;
        map.cargoblimp.SetActive(false);
        map.passengerblimp.SetActive(false);
        map.destinationblimp.SetActive(false);

        var trailer = Ui.Image(frame.Transform, new(UiAnchor.Center, 0, 0, 3.4f, 3.4f), "TrailerMarker", UiTheme.MapTrailerRim, SpriteShape.RoundedRect);
        trailer.CornerRadius = 0.8f;
        trailer.PointerTarget = false;
        var trailerInner = Ui.CreateImage(trailer.Transform, "Fill", UiTheme.MapTrailer, SpriteShape.RoundedRect);
        trailerInner.CornerRadius = 0.6f;
        trailerInner.RectTransform.Stretch(0.6f);
        trailerInner.PointerTarget = false;
        map.trailerblimp = trailer.Transform;

        var truck = Ui.Image(frame.Transform, new(UiAnchor.Center, 0, 0, 4.2f, 5.6f), "TruckMarker", UiTheme.MapTruck, SpriteShape.Triangle);
        truck.PointerTarget = false;
        map.blimp = truck.Transform;

        window.TurnOn();
        window.Finish();
        return new MapPanel(window, frame, image, map);
    }

    /// <summary>Text height of the place labels in map units (readable at 1280 × 720).</summary>
    public static float LabelSize => UiTheme.MapPlace.Size;

    /// <summary>How far a mission marker reaches from its point, map units (the turned destination diamond's tip).</summary>
    public const float MarkerReach = 3.7f;

    /// <summary>Half the side of a fuel station's "F" pump on the map, map units.</summary>
    public const float PumpReach = 1.6f;

    private static bool IsFuel(MapPlace place) => place.Name.EndsWith("fuel", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Where each place's label goes, in map units: above its point, else below, right or left of it,
    /// whichever first overlaps no label placed before and no mission marker standing at one of
    /// <paramref name="markerSpots"/> (world x, z), so a marker never hides a name (places in a fixed order, so
    /// the layout repeats). A label that fits nowhere keeps the spot that overlaps least. Labels stay inside the map.
    /// </summary>
    public static IReadOnlyList<(MapPlace place, Vector2 at, Vector2 size)> PlaceLabels(IReadOnlyList<MapPlace> places, IReadOnlyList<Vector2>? markerSpots = null)
    {
        var placed = new List<(MapPlace, Vector2, Vector2)>();
        // What a label must keep off, each with the place it belongs to: its own fuel pump may touch it.
        var boxes = new List<(Vector2 min, Vector2 max, MapPlace? owner)>();
        foreach (var spot in markerSpots ?? [])
        {
            var m = mapscript.Project(new Vector3(spot.X, 0, spot.Y));
            var centre = new Vector2(m.X, m.Y);
            boxes.Add((centre - new Vector2(MarkerReach), centre + new Vector2(MarkerReach), null));
        }
        foreach (var pump in places.Where(IsFuel))
        {
            var m = mapscript.Project(new Vector3(pump.Position.X, 0, pump.Position.Y));
            var centre = new Vector2(m.X, m.Y);
            boxes.Add((centre - new Vector2(PumpReach), centre + new Vector2(PumpReach), pump));
        }
        float h = mapscript.HalfExtent;
        foreach (var place in places)
        {
            var p3 = mapscript.Project(new Vector3(place.Position.X, 0, place.Position.Y));
            var p = new Vector2(p3.X, p3.Y);
            var size = new Vector2(place.Name.Length * LabelSize * 0.62f + 1f, LabelSize * 1.3f);
            Vector2[] tries =
            {
                p + new Vector2(0, LabelSize * 0.95f), p - new Vector2(0, LabelSize * 0.95f),
                p + new Vector2(size.X / 2 + 2.2f, 0), p - new Vector2(size.X / 2 + 2.2f, 0),
                p + new Vector2(0, LabelSize * 2f), p - new Vector2(0, LabelSize * 2f),
                p + new Vector2(0, MarkerReach + size.Y / 2), p - new Vector2(0, MarkerReach + size.Y / 2),
                p + new Vector2(size.X / 2 + MarkerReach, 0), p - new Vector2(size.X / 2 + MarkerReach, 0),
                p + new Vector2(0, 2 * MarkerReach + size.Y / 2), p - new Vector2(0, 2 * MarkerReach + size.Y / 2),
                p + new Vector2(size.X / 2 + MarkerReach, MarkerReach + size.Y / 2), p + new Vector2(-size.X / 2 - MarkerReach, MarkerReach + size.Y / 2),
                p + new Vector2(size.X / 2 + MarkerReach, -MarkerReach - size.Y / 2), p + new Vector2(-size.X / 2 - MarkerReach, -MarkerReach - size.Y / 2),
                p + new Vector2(size.X / 2 + 2 * MarkerReach, 0), p - new Vector2(size.X / 2 + 2 * MarkerReach, 0),
            };
            Vector2 best = tries[0];
            float bestOverlap = float.MaxValue;
            foreach (var t in tries)
            {
                var c = new Vector2(Math.Clamp(t.X, -h + size.X / 2, h - size.X / 2), Math.Clamp(t.Y, -h + size.Y / 2, h - size.Y / 2));
                float overlap = boxes.Where(b => b.owner != place).Sum(b => Overlap((b.min, b.max), (c - size / 2, c + size / 2)));
                if (overlap < bestOverlap - 1e-4f)
                {
                    bestOverlap = overlap;
                    best = c;
                }
                if (overlap <= 0) break;
            }
            boxes.Add((best - size / 2, best + size / 2, null));
            placed.Add((place, best, size));
        }
        return placed;
    }

    private static float Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b)
    {
        float w = MathF.Min(a.max.X, b.max.X) - MathF.Max(a.min.X, b.min.X);
        float hh = MathF.Min(a.max.Y, b.max.Y) - MathF.Max(a.min.Y, b.min.Y);
        return w > 0 && hh > 0 ? w * hh : 0;
    }

    /// <summary>
    /// The map's legend beside its window: each marker's shape and colour with its meaning, one a row.
    /// </summary>
    public static RectTransform CreateLegend(Transform canvasRoot, RectTransform mapWindow)
    {
        var box = Ui.CreateImage(canvasRoot, "MapLegend", UiTheme.HudPanel, SpriteShape.RoundedRect);
        box.CornerRadius = 14;
        box.PointerTarget = false;
        var entries = new (string text, SpriteShape shape, Color color, float turn)[]
        {
            ("Truck", SpriteShape.Triangle, UiTheme.MapTruck, 0),
            ("Trailer", SpriteShape.RoundedRect, UiTheme.MapTrailer, 0),
            ("Fuel", SpriteShape.RoundedRect, UiTheme.MapFuel, 0),
            ("Cargo", SpriteShape.RoundedRect, MissionPoint.CargoColor, 0),
            ("Passengers", SpriteShape.Circle, MissionPoint.PassengerColor, 0),
            ("Destination", SpriteShape.RoundedRect, MissionPoint.DestinationColor, 45),
        };
        for (int i = 0; i < entries.Length; i++)
        {
            var (text, shape, color, turn) = entries[i];
            float x = 12, y = -12 - i * 42;
            var icon = Ui.Image(box.Transform, new(UiAnchor.TopLeft, x + 12, y - 20, 20, 20), "Key " + text, color, shape);
            icon.CornerRadius = 3;
            icon.PointerTarget = false;
            // It turns about its own middle.
            icon.RectTransform.Pivot = UiAnchor.Center.Point();
            if (turn != 0) icon.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180);
            var label = Ui.Text(box.Transform, new(UiAnchor.TopLeft, x + 30, y - 4, 140, 32), text, UiTheme.Legend, "Legend");
            label.Wrap = false;
        }
        return box.RectTransform;
    }

    /// <summary>A mission marker: white-rimmed, its shape telling the kind (cargo square, passengers round, destination diamond).</summary>
    private static RectTransform Marker(RectTransform frame, string name, Color color, SpriteShape shape = SpriteShape.Circle, float turn = 0)
    {
        var ring = Ui.Image(frame.Transform, new(UiAnchor.Center, 0, 0, 5.2f, 5.2f), name, Color.White, shape);
        ring.CornerRadius = 0.8f;
        ring.PointerTarget = false;
        if (turn != 0) ring.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180);
        var dot = Ui.CreateImage(ring.Transform, "Fill", color, shape);
        dot.CornerRadius = 0.5f;
        dot.RectTransform.Stretch(0.7f);
        dot.PointerTarget = false;
        return ring.RectTransform;
    }
}
