/*
 * Drives the truck ten times along one line through the first mud area, then compares the live
 * heightmap with the height grid held in the store. `Deepest` is a local function, so each call
 * reads the terrain as it is at that moment. The result must lie between 90% of `rutdepth` and
 * `rutdepth` plus a millimetre, which shows both that digging stops at the limit and that the
 * passes reach it.
 */
using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;
using Haulroad.Game.Terrains;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.EndToEnd;

/// <summary>Ruts in the level's mud deepen pass after pass, down to a floor below the original ground.</summary>
public class RutDepthTests
{
    [Fact]
    public void Ten_passes_through_a_mud_patch_dig_no_deeper_than_the_level_allows()
    {
        using var s = new LevelSession();
        s.Manager.closeintro();
        s.Run(0.5f);
        var reset = s.Engine.ActiveScene.FindObjectOfType<terainreset>()!;
        var original = s.Store.LoadFloatGrid(terainreset.HeightsKey)!;
        var data = s.Engine.ActiveScene.ActiveTerrain!.TerrainData!;
        int res = data.HeightmapResolution;
        float Deepest()
        {
            var now = data.GetHeights(0, 0, res, res);
            float most = 0;
            // Heights are fractions of the terrain's height, so multiplying by `Size.Y` turns the
            // largest drop into metres; raised ground counts as zero.
            for (int r = 0; r < res; r++)
                for (int c = 0; c < res; c++)
                    most = MathF.Max(most, (original[r, c] - now[r, c]) * data.Size.Y);
            return most;
        }

        // The farm track's patch, driven straight through along the track, the same line every time.
        var mud = LevelContent.Default.Layout.MudAreas[0];
        var along = Vector3.Transform(Vector3.UnitZ, mud.Rotation);
        // Starts 12 m before the patch and finishes 6 m past it: for a patch 20 m long, from 22 m
        // before the centre to 16 m beyond.
        var from = mud.Center - along * (mud.Size.Z * 0.5f + 12f);
        for (int pass = 0; pass < 10; pass++)
        {
            s.MoveRig(from, mud.Rotation);
            s.Run(0.5f);
            s.Engine.Input.SetKey(Key.W, true);
            bool through = s.RunUntil(() => Vector3.Dot(s.TruckBody.Transform.Position - mud.Center, along) > mud.Size.Z * 0.5f + 6f, 40f);
            s.Engine.Input.SetKey(Key.W, false);
            Assert.True(through, $"pass {pass + 1} gets through the mud (ruts {Deepest():F2} m deep)");
        }

        float deepest = Deepest();
        Assert.True(deepest <= reset.rutdepth + 1e-3f, $"a rut {deepest:F2} m deep, the level allows {reset.rutdepth} m");
        Assert.True(deepest > reset.rutdepth * 0.9f, $"ten passes dig down to the floor ({deepest:F2} m)");
    }
}
