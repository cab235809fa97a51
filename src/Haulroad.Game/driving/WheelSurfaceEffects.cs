using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;
using Haulroad.Game.Terrains;
using Haulroad.Platform;

namespace Haulroad.Game.Driving;

/// <summary>
/// Puts the mud and surface effects on a truck's wheels: each wheel collider's object gets a
/// <see cref="terraindeform"/> with its four emitters (mud thrown off the tread, water spray, road dust,
/// dry-ground dust), the shared paint materials it dirties and washes, and the tyre material whose tread
/// texture it switches between mud and dry ground.
/// </summary>
public static class WheelSurfaceEffects
{
    public static void Add(WheelCollider[] wheels, soundeffects? sounds, VehicleMaterials materials)
    {
        foreach (var w in wheels)
        {
            var o = w.SceneObject;
            float r = w.radius;
            var deform = o.AddComponent<terraindeform>();
            deform.carpaint = materials.CarPaint;
            deform.carpaint2 = materials.WheelPaint;
            deform.audi = sounds;
            // The ground switch: the tyres show mud after mud and dust after dry ground.
            deform.glob = materials.Tyre;
            deform.mudtexture = materials.TyreMud;
            deform.terrintexture = materials.TyreDust;
            deform.change = true;
            // Emitters sit where the tyre meets the ground; negative start speeds throw backwards along -Z.
            var contact = new Vector3(0, -r * 0.85f, -r * 0.3f);
            deform.dirtthroweffect = Emitter(o, "mud throw", contact, new Color(0.24f, 0.17f, 0.1f), 1.2f, 1f, 0.9f);
            deform.waterthroweffect = Emitter(o, "water spray", contact, new Color(0.78f, 0.85f, 0.9f, 0.75f), 0.8f, 0.6f, 0.7f);
            deform.dust = Emitter(o, "road dust", contact, new Color(0.62f, 0.58f, 0.5f, 0.45f), 2.2f, 0.05f, 0.5f);
            deform.dustemmitr = true;
            deform.terraindust = Emitter(o, "ground dust", contact, new Color(0.55f, 0.45f, 0.32f, 0.5f), 2.5f, 0.05f, 0.6f);
            deform.terraindustemitter = true;
        }
    }

    private static ParticleSystem Emitter(SceneObject wheel, string name, Vector3 at, Color color, float lifetime, float gravity, float drag)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(wheel.Transform, false);
        o.Transform.LocalPosition = at;
        var p = o.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.EmissionRate = 0;
        p.StartColor = color;
        p.StartLifetime = lifetime;
        p.GravityModifier = gravity;
        p.Drag = drag;
        p.EndSizeMultiplier = 2.2f;
        p.ConeAngle = 30f;
        p.MaxParticles = 300;
        return p;
    }
}
