/*
 * Drops a box with a bodyterrain onto the fixture's ground and checks that the terrain is lowered
 * beneath its area transform, and only when the linked wheel reports mud.
 */
using System.Numerics;
using Haulroad.Game.Terrains;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Terrains;

public class BodyTerrainTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_part_landing_on_terrain_digs_once_under_its_area_while_its_wheel_is_in_mud(bool inMud)
    {
        var f = MudFixture.Create();
        if (inMud) f.Everywhere("mud");
        f.Step(2);
        Assert.Equal(inMud, f.Deform.onmud);

        var part = f.Scene.CreateObject("Axle", new Vector3(10, 11f, 10));
        part.AddComponent<BoxCollider>().Size = new Vector3(1, 0.4f, 1);
        part.AddComponent<RigidBody>().Mass = 100f;
        var area = f.Scene.CreateObject("Under", part.Transform);
        // The offset puts the area at X 15, Z 10, away from the box's own centre, so a dig under
        // the box itself would miss the expected sample.
        area.Transform.LocalPosition = new Vector3(5, -0.2f, 0);
        var body = part.AddComponent<bodyterrain>();
        body.area = area.Transform;
        body.fwheel = f.Deform;
        f.Step(100); // lands and rests for about a second and a half

        var lowered = f.Lowered();
        // 15 / 64 * 65 is 15.23 and 10 / 64 * 65 is 10.16, which truncate to sample (15, 10).
        var under = ((int)(15f / 64 * 65), (int)(10f / 64 * 65));
        Assert.Equal(inMud, lowered.ContainsKey(under));
        if (inMud)
        {
            Assert.Equal(0.0007f, lowered[under], 6); // one dig for the one contact
            Assert.Equal(under, (body.posXInTerrain, body.posYInTerrain));
            Assert.Equal(65, body.hmWidth);
        }
    }
}
