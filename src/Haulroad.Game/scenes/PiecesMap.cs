using System.Numerics;
using Haulroad.Game.Missions;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>A road for the map: a polyline of world (x, z) points, metres, and its width in metres.</summary>
public sealed record MapRoad(IReadOnlyList<Vector2> Points, float Width = 7f);

/// <summary>A water area for the map: a closed outline of world (x, z) points, metres.</summary>
public sealed record MapWater(IReadOnlyList<Vector2> Outline);

/// <summary>A named place for the map at world (x, z), metres.</summary>
public sealed record MapPlace(string Name, Vector2 Position);

/// <summary>
/// What the map is drawn from: the terrain's heights in metres (rows along world z, columns along
/// world x, sample [0, 0] at <paramref name="Origin"/>, the last at Origin + Size), the roads, the water
/// and the places of the level.
/// </summary>
public sealed record MapSource(float[,] Heights, Vector2 Origin, Vector2 Size, IReadOnlyList<MapRoad> Roads,
    IReadOnlyList<MapWater> Water, IReadOnlyList<MapPlace> Places)
{
    /// <summary>A source whose heights are a terrain's samples (metres); the terrain's object stands at <paramref name="terrainPosition"/>.</summary>
    public static MapSource FromTerrain(TerrainData data, Vector3 terrainPosition, IReadOnlyList<MapRoad> roads,
        IReadOnlyList<MapWater> water, IReadOnlyList<MapPlace> places)
    {
        int n = data.HeightmapResolution;
        var grid = data.GetHeights(0, 0, n, n);
        for (int r = 0; r < n; r++)
            for (int c = 0; c < n; c++)
                grid[r, c] = grid[r, c] * data.Size.Y + terrainPosition.Y;
        return new MapSource(grid, new Vector2(terrainPosition.X, terrainPosition.Z), new Vector2(data.Size.X, data.Size.Z), roads, water, places);
    }

    /// <summary>Height in metres at world (x, z), bilinear, clamped to the edge.</summary>
    public float HeightAt(float x, float z)
    {
        int rows = Heights.GetLength(0), cols = Heights.GetLength(1);
        if (rows == 0 || cols == 0) return 0;
        float fx = Math.Clamp((x - Origin.X) / Size.X, 0, 1) * (cols - 1);
        float fz = Math.Clamp((z - Origin.Y) / Size.Y, 0, 1) * (rows - 1);
        int x0 = Math.Min((int)fx, cols - 1), z0 = Math.Min((int)fz, rows - 1);
        int x1 = Math.Min(x0 + 1, cols - 1), z1 = Math.Min(z0 + 1, rows - 1);
        float tx = fx - x0, tz = fz - z0;
        float a = Heights[z0, x0] + (Heights[z0, x1] - Heights[z0, x0]) * tx;
        float b = Heights[z1, x0] + (Heights[z1, x1] - Heights[z1, x0]) * tx;
        return a + (b - a) * tz;
    }
}

/// <summary>
/// Paints the level's map: the 1000 × 1000 m square x, z ∈ [0, 1000] seen from above, +x to the right
/// and +z up (texture row 0 is z = 1000), matching <see cref="mapscript.Project"/>. Land is tinted by
/// height and shaded by slope (light from the north-west), water is blue, roads are pale bands with a
/// dark edge, places are white dots.
/// </summary>
public static class MapPicture
{
    public static readonly Color Lowland = new(0.36f, 0.50f, 0.24f);
    public static readonly Color Highland = new(0.62f, 0.56f, 0.40f);
    public static readonly Color Peak = new(0.85f, 0.84f, 0.80f);
    public static readonly Color WaterColor = new(0.22f, 0.45f, 0.72f);
    public static readonly Color RoadColor = new(0.93f, 0.86f, 0.66f);
    public static readonly Color RoadEdge = new(0.28f, 0.22f, 0.16f);
    public static readonly Color PlaceColor = new(1f, 1f, 1f);

    /// <summary>World metres across the picture.</summary>
    public const float WorldSize = 2 * mapscript.HalfExtent * mapscript.MetresPerUnit;

    /// <summary>The world (x, z) at the centre of pixel (px, py) of a square picture of <paramref name="size"/> pixels.</summary>
    public static Vector2 WorldOfPixel(int px, int py, int size)
    {
        float m = WorldSize / size;
        float x0 = mapscript.CentreMetres - WorldSize / 2;
        return new Vector2(x0 + (px + 0.5f) * m, x0 + WorldSize - (py + 0.5f) * m);
    }

    public static Texture2D Render(MapSource source, int size = 512)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var tex = new Texture2D(size, size, "Map") { Repeat = false, Mipmaps = false };
        float m = WorldSize / size;
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var h in source.Heights)
        {
            lo = MathF.Min(lo, h);
            hi = MathF.Max(hi, h);
        }
        if (!(hi > lo)) hi = lo + 1;
        var light = Vector3.Normalize(new Vector3(-1, 1.6f, 1));
        // Each pixel depends on the heights alone, so the rows paint on all cores and give the same picture.
        Parallel.For(0, size, py =>
        {
            for (int px = 0; px < size; px++)
            {
                var w = WorldOfPixel(px, py, size);
                float h = source.HeightAt(w.X, w.Y);
                float t = (h - lo) / (hi - lo);
                var c = t < 0.6f ? Mix(Lowland, Highland, t / 0.6f) : Mix(Highland, Peak, (t - 0.6f) / 0.4f);
                float dx = source.HeightAt(w.X + m, w.Y) - source.HeightAt(w.X - m, w.Y);
                float dz = source.HeightAt(w.X, w.Y + m) - source.HeightAt(w.X, w.Y - m);
                var normal = Vector3.Normalize(new Vector3(-dx, 2 * m, -dz));
                float shade = Math.Clamp(0.55f + 0.6f * Vector3.Dot(normal, light), 0.45f, 1.15f);
                c = new Color(c.r * shade, c.g * shade, c.b * shade);
                foreach (var water in source.Water)
                    if (Inside(water.Outline, w)) { c = WaterColor; break; }
                tex.SetPixel(px, py, c);
            }
        });
        foreach (var road in source.Roads) PaintRoad(tex, road, m);
        foreach (var place in source.Places) PaintDot(tex, place.Position, m, 6f * m);
        tex.MarkChanged();
        return tex;
    }

    private static Color Mix(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t);
    }

    /// <summary>Even-odd test of a point against a closed outline.</summary>
    public static bool Inside(IReadOnlyList<Vector2> outline, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
        {
            var a = outline[i];
            var b = outline[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static void PaintRoad(Texture2D tex, MapRoad road, float metresPerPixel)
    {
        // At least 3 pixels wide, so a narrow track still reads on a small map.
        float half = MathF.Max(road.Width / 2, 1.5f * metresPerPixel);
        float edge = half + 1.2f * metresPerPixel;
        for (int i = 0; i + 1 < road.Points.Count; i++)
        {
            PaintSegment(tex, road.Points[i], road.Points[i + 1], edge, metresPerPixel, RoadEdge, onlyOutside: half);
        }
        for (int i = 0; i + 1 < road.Points.Count; i++)
            PaintSegment(tex, road.Points[i], road.Points[i + 1], half, metresPerPixel, RoadColor, onlyOutside: -1);
    }

    private static void PaintSegment(Texture2D tex, Vector2 a, Vector2 b, float radius, float m, Color color, float onlyOutside)
    {
        int size = tex.Width;
        var (min, max) = (Vector2.Min(a, b) - new Vector2(radius), Vector2.Max(a, b) + new Vector2(radius));
        var (p0, p1) = (PixelOf(new Vector2(min.X, max.Y), size, m), PixelOf(new Vector2(max.X, min.Y), size, m));
        uint packed = Texture2D.Pack(color);
        uint fill = Texture2D.Pack(RoadColor);
        for (int py = Math.Max(0, p0.y); py <= Math.Min(size - 1, p1.y); py++)
            for (int px = Math.Max(0, p0.x); px <= Math.Min(size - 1, p1.x); px++)
            {
                var w = WorldOfPixel(px, py, size);
                float d = DistanceToSegment(w, a, b);
                if (d > radius) continue;
                // The dark edge never paints over road already drawn, so crossings stay clean.
                if (onlyOutside >= 0 && tex.Pixels[py * size + px] == fill) continue;
                tex.Pixels[py * size + px] = packed;
            }
    }

    private static void PaintDot(Texture2D tex, Vector2 at, float m, float radius)
    {
        int size = tex.Width;
        var (p0, p1) = (PixelOf(at + new Vector2(-radius - m, radius + m), size, m), PixelOf(at + new Vector2(radius + m, -radius - m), size, m));
        for (int py = Math.Max(0, p0.y); py <= Math.Min(size - 1, p1.y); py++)
            for (int px = Math.Max(0, p0.x); px <= Math.Min(size - 1, p1.x); px++)
            {
                float d = Vector2.Distance(WorldOfPixel(px, py, size), at);
                if (d <= radius) tex.SetPixel(px, py, PlaceColor);
                else if (d <= radius + m * 1.2f) tex.SetPixel(px, py, RoadEdge);
            }
    }

    private static (int x, int y) PixelOf(Vector2 world, int size, float m)
    {
        float x0 = mapscript.CentreMetres - WorldSize / 2;
        return ((int)MathF.Floor((world.X - x0) / m), (int)MathF.Floor((x0 + WorldSize - world.Y) / m));
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
        return Vector2.Distance(p, a + ab * t);
    }
}

/// <summary>The parts of a built map panel.</summary>
public sealed record MapPanel(TogglePanel Window, RectTransform Frame, Image Picture, mapscript Map);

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
            if (!IsFuel(place)) continue;
            var p = mapscript.Project(new Vector3(place.Position.X, 0, place.Position.Y));
            var pump = Ui.CreateImage(frame.Transform, "FuelMarker", new Color(0.1f, 0.1f, 0.12f), SpriteShape.RoundedRect);
            pump.CornerRadius = 0.5f;
            pump.PointerTarget = false;
            pump.RectTransform.SizeDelta = new Vector2(3.2f, 3.2f);
            pump.RectTransform.AnchoredPosition = new Vector2(p.X, p.Y);
            var f = Ui.CreateText(pump.Transform, "F", "F", 2.6f, TextAlignment.MiddleCenter, bold: true);
            f.Color = FuelColor;
            f.RectTransform.Stretch();
        }
        foreach (var (place, at, size) in PlaceLabels(source.Places))
        {
            var label = Ui.CreateText(frame.Transform, "Place", place.Name, LabelSize, TextAlignment.MiddleCenter, bold: true);
            label.Shadow = true;
            label.Wrap = false;
            label.RectTransform.SizeDelta = size;
            label.RectTransform.AnchoredPosition = at;
        }

        var map = frame.SceneObject.AddComponent<mapscript>();
        map.cargoblimp = Marker(frame, "CargoMarker", MissionPoint.CargoColor, SpriteShape.RoundedRect).SceneObject;
        map.passengerblimp = Marker(frame, "PassengerMarker", MissionPoint.PassengerColor).SceneObject;
        map.destinationblimp = Marker(frame, "DestinationMarker", MissionPoint.DestinationColor, SpriteShape.RoundedRect, 45).SceneObject;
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

    /// <summary>Text height of the place labels in map units (readable at 1280 × 720).</summary>
    public const float LabelSize = 3.8f;

    public static readonly Color FuelColor = new(1f, 0.8f, 0.2f);

    private static bool IsFuel(MapPlace place) => place.Name.EndsWith("fuel", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Where each place's label goes, in map units: above its point, else below, right or left of it,
    /// whichever first overlaps no label placed before (places in a fixed order, so the layout repeats).
    /// A label that fits nowhere keeps the spot that overlaps least. Labels stay inside the map.
    /// </summary>
    public static IReadOnlyList<(MapPlace place, Vector2 at, Vector2 size)> PlaceLabels(IReadOnlyList<MapPlace> places)
    {
        var placed = new List<(MapPlace, Vector2, Vector2)>();
        var boxes = new List<(Vector2 min, Vector2 max)>();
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
            };
            Vector2 best = tries[0];
            float bestOverlap = float.MaxValue;
            foreach (var t in tries)
            {
                var c = new Vector2(Math.Clamp(t.X, -h + size.X / 2, h - size.X / 2), Math.Clamp(t.Y, -h + size.Y / 2, h - size.Y / 2));
                float overlap = boxes.Sum(b => Overlap(b, (c - size / 2, c + size / 2)));
                if (overlap < bestOverlap - 1e-4f)
                {
                    bestOverlap = overlap;
                    best = c;
                }
                if (overlap <= 0) break;
            }
            boxes.Add((best - size / 2, best + size / 2));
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
        var box = Ui.CreateImage(canvasRoot, "MapLegend", new Color(0.08f, 0.09f, 0.11f, 0.78f), SpriteShape.RoundedRect);
        box.CornerRadius = 14;
        box.PointerTarget = false;
        var entries = new (string text, SpriteShape shape, Color color, float turn)[]
        {
            ("Truck", SpriteShape.Triangle, new Color(1f, 0.2f, 0.15f), 0),
            ("Trailer", SpriteShape.RoundedRect, new Color(0.45f, 0.3f, 0.85f), 0),
            ("Fuel", SpriteShape.RoundedRect, FuelColor, 0),
            ("Cargo", SpriteShape.RoundedRect, MissionPoint.CargoColor, 0),
            ("Passengers", SpriteShape.Circle, MissionPoint.PassengerColor, 0),
            ("Destination", SpriteShape.RoundedRect, MissionPoint.DestinationColor, 45),
        };
        for (int i = 0; i < entries.Length; i++)
        {
            var (text, shape, color, turn) = entries[i];
            float x = 12, y = -12 - i * 42;
            var icon = Ui.CreateImage(box.Transform, "Key " + text, color, shape);
            icon.CornerRadius = 3;
            icon.PointerTarget = false;
            icon.RectTransform.Place(new Vector2(0, 1), new Vector2(x + 12, y - 20), new Vector2(20, 20));
            icon.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            if (turn != 0) icon.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180);
            var label = Ui.CreateText(box.Transform, "Legend", text, 22, TextAlignment.MiddleLeft);
            label.Wrap = false;
            label.RectTransform.Place(new Vector2(0, 1), new Vector2(x + 30, y - 4), new Vector2(140, 32));
        }
        return box.RectTransform;
    }

    /// <summary>A mission marker: white-rimmed, its shape telling the kind (cargo square, passengers round, destination diamond).</summary>
    private static RectTransform Marker(RectTransform frame, string name, Color color, SpriteShape shape = SpriteShape.Circle, float turn = 0)
    {
        var ring = Ui.CreateImage(frame.Transform, name, Color.White, shape);
        ring.CornerRadius = 0.8f;
        ring.RectTransform.SizeDelta = new Vector2(5.2f, 5.2f);
        ring.PointerTarget = false;
        if (turn != 0) ring.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180);
        var dot = Ui.CreateImage(ring.Transform, "Fill", color, shape);
        dot.CornerRadius = 0.5f;
        dot.RectTransform.Stretch(0.7f);
        dot.PointerTarget = false;
        return ring.RectTransform;
    }
}
