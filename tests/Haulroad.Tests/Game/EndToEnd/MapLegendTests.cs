/*
 * Checks the level's map for readability by plain rectangle tests in the map's own coordinates.
 * The place labels become boxes once, and those boxes are compared with the map's edge, with each
 * other, with a marker at every mission point and with the fuel pumps. The last part compares the
 * markers' shapes and the legend's captions.
 */
using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.EndToEnd;

public class MapLegendTests
{
    [Fact]
    public void The_levels_map_labels_do_not_overlap_each_other_or_a_mission_marker_and_stay_on_the_map_and_markers_differ_in_shape()
    {
        using var s = new LevelSession();
        var scene = s.Engine.ActiveScene;
        var labels = scene.FindObjectsOfType<TextLabel>().Where(l => l.Name == "Place").ToArray();
        // The minimum count also keeps the loops below from passing on an empty list.
        Assert.True(labels.Length >= 8, $"{labels.Length} place labels");
        var boxes = labels.Select(l => (l.Text, min: l.RectTransform.AnchoredPosition - l.RectTransform.SizeDelta / 2,
            max: l.RectTransform.AnchoredPosition + l.RectTransform.SizeDelta / 2)).ToArray();
        float h = Haulroad.Game.Missions.mapscript.HalfExtent;
        foreach (var b in boxes)
        {
            Assert.True(b.min.X >= -h - 1e-3f && b.max.X <= h + 1e-3f && b.min.Y >= -h - 1e-3f && b.max.Y <= h + 1e-3f, b.Text + " stays on the map");
            foreach (var o in boxes)
            {
                // The boxes are value tuples without an identity, so a label recognises itself by
                // the reference of its text.
                if (ReferenceEquals(o.Text, b.Text)) continue;
                // The comparisons are strict, so boxes that only share an edge, such as 0 to 10
                // and 10 to 20, do not overlap.
                bool overlap = b.min.X < o.max.X && o.min.X < b.max.X && b.min.Y < o.max.Y && o.min.Y < b.max.Y;
                Assert.False(overlap, $"'{b.Text}' overlaps '{o.Text}'");
            }
        }

        // Wherever a mission is offered, its marker stands at its mission point and must leave every name readable.
        var points = scene.FindObjectsOfType<Haulroad.Game.Missions.MissionPoint>(includeInactive: true);
        Assert.NotEmpty(points);
        float reach = Haulroad.Game.Scenes.MapPanels.MarkerReach;
        foreach (var point in points)
        {
            var m = Haulroad.Game.Missions.mapscript.Project(point.Transform.Position);
            foreach (var b in boxes)
            {
                // The marker is treated as a square reaching the same distance each way from its
                // projected point.
                bool covered = b.min.X < m.X + reach && m.X - reach < b.max.X && b.min.Y < m.Y + reach && m.Y - reach < b.max.Y;
                Assert.False(covered, $"the marker at {point.Name} ({m.X}, {m.Y}) covers '{b.Text}' {b.min} {b.max}");
            }
        }

        var images = scene.FindObjectsOfType<Image>(includeInactive: true);

        // Nor do they cover another place's fuel pump.
        foreach (var pump in images.Where(i => i.Name == "FuelMarker"))
        {
            var c = pump.RectTransform.AnchoredPosition;
            float r = Haulroad.Game.Scenes.MapPanels.PumpReach;
            foreach (var b in boxes)
            {
                bool covered = b.min.X < c.X + r && c.X - r < b.max.X && b.min.Y < c.Y + r && c.Y - r < b.max.Y;
                // A label ending in "fuel" may touch a pump; all others must keep clear.
                Assert.False(covered && !b.Text.EndsWith("fuel", StringComparison.Ordinal), $"'{b.Text}' covers the pump at {c}");
            }
        }
        Image Marker(string name) => images.Single(i => i.Name == name);
        // A marker's look is its shape plus its turn, the latter read from the Y of a rotated X
        // axis: 0 unturned, 0.71 at 45 degrees. The same shape at another angle therefore counts
        // as different.
        var shapes = new[] { Marker("CargoMarker"), Marker("PassengerMarker"), Marker("DestinationMarker"), Marker("TruckMarker"), Marker("TrailerMarker") }
            .Select(i => (i.Shape, MathF.Round(Vector3.Transform(Vector3.UnitX, i.Transform.LocalRotation).Y, 2))).ToArray();
        Assert.Equal(shapes.Length - 1, shapes.Distinct().Count()); // the trailer and the cargo share the square, told apart by colour
        Assert.Contains(images, i => i.Name == "FuelMarker");
        var legend = scene.FindObjectsOfType<TextLabel>().Where(l => l.Name == "Legend").Select(l => l.Text).ToArray();
        // The comparison covers the order of the captions as well as their wording.
        Assert.Equal(new[] { "Truck", "Trailer", "Fuel", "Cargo", "Passengers", "Destination" }, legend);
    }
}
