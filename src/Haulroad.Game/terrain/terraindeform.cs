using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;
using Haulroad.Game.Driving;
using Haulroad.Game.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Terrains;

/// <summary>
/// On each truck wheel, next to its wheel collider. Every physics step it reads what the wheel stands on
/// and which "mud" and "water" zones it is in: it digs ruts into the level terrain while the wheel moves
/// through mud, slows the truck and makes it heavy there, dirties the paint in mud and washes it in water,
/// throws dirt, water and dust, switches a ground material between its mud and dry textures, and starts
/// and stops the truck's gravel, mud and water sounds.
/// </summary>
public sealed class terraindeform : Component
{
    /// <summary>Float property of the paint materials holding the dirt amount (0 clean).</summary>
    public const string DirtProperty = VehicleMaterials.DirtProperty;

    public Terrain? terr;
    /// <summary>The level's terrain reset, whose original heights bound the ruts; found at start.</summary>
    public terainreset? reset;
    public int hmWidth;
    public int hmHeight;
    public int posXInTerrain;
    public int posYInTerrain;
    /// <summary>Side of the square block of height samples lowered per dig.</summary>
    public int size = 1;
    public WheelCollider? colliderr;
    public Vector3 lastwheelpos;
    /// <summary>A dig is due at the next step in mud.</summary>
    public bool dig = true;
    /// <summary>Dirt amount this wheel wrote last.</summary>
    public float dirtval;
    public Material? carpaint;
    public Material? carpaint2;
    public ParticleSystem? dirtthroweffect;
    public ParticleSystem? waterthroweffect;
    public bool dustemmitr;
    public ParticleSystem? dust;
    public carmotorscript? carmanager;
    public soundeffects? audi;
    public bool onmud;
    public bool onwater;
    /// <summary>The truck's normal top speed, mph.</summary>
    public float topspped;
    public bool terraindustemitter;
    public ParticleSystem? terraindust;
    public Material? glob;
    public Texture2D? mudtexture;
    public Texture2D? terrintexture;
    public bool change;
    /// <summary>The dirt particles are set up for mud.</summary>
    public bool ismud;

    public override void Start()
    {
        dirtval = 0;
        carpaint?.SetFloat(DirtProperty, 0);
        carpaint2?.SetFloat(DirtProperty, 0);

        terr = Scene?.ActiveTerrain;
        reset = Scene?.FindObjectOfType<terainreset>();
        if (terr?.TerrainData is { } data)
        {
            hmWidth = data.HeightmapResolution;
            hmHeight = data.HeightmapResolution;
        }
        colliderr = GetComponent<WheelCollider>();

        lastwheelpos = Transform.Position;
        carmanager = GetComponentInParent<carmotorscript>();
        audi ??= GetComponentInParent<soundeffects>();

        Engine.Render.TargetFrameRate = 60;

        ismud = true;
        // The catalogue figure itself, so the copy does not depend on whether the drive controller has
        // already loaded it when this wheel starts.
        var record = carmanager?.GetComponent<cardata>();
        topspped = record != null ? record.topspeed : carmanager?.topspeed ?? 0f;

        // Leaving mud restores the body's own road load rather than a fixed 0.01: the trucks are tuned
        // with a drag that makes their torque and top speed mean what the catalogue says.
        var body = carmanager?.m_Rigidbody ?? GetComponentInParent<RigidBody>();
        if (body != null) normaldrag = body.Drag;
    }

    /// <summary>The body's drag out of mud, read at start (0.01 when there is no body then).</summary>
    public float normaldrag = 0.01f;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "mud") onmud = true;
        else if (other.Tag == "water") onwater = true;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Tag == "mud") onmud = false;
        else if (other.Tag == "water") onwater = false;
    }

    public override void FixedUpdate()
    {
        var wheel = colliderr;
        if (wheel == null || !wheel.isGrounded)
        {
            audi?.gravel?.Stop();
            return;
        }
        wheel.GetGroundHit(out var hit);
        string ground = hit.collider != null ? hit.collider.Tag : "";
        float speed = carmanager?.CurrentSpeed ?? 0f;
        float rpm = wheel.rpm;

        if (speed > 15 && ground == "road")
        {
            if (dustemmitr) dust?.Emit(1);
            audi?.graveaudio(true);
        }
        else
        {
            audi?.gravel?.Stop();
        }

        if (onwater && rpm > 10)
        {
            if (waterthroweffect != null) waterthroweffect.StartSpeedMultiplier = -Math.Clamp((rpm + 1) / 500000f, 0f, 8f);
            float d = Math.Clamp(Dirt() - 0.008f, 0f, 10f);
            SetDirt(d);
            audi?.wateraudio(true);
            waterthroweffect?.Emit(1);
        }

        if (ground != "terrain") return;

        if (!onmud && rpm > 20)
        {
            if (ismud)
            {
                ismud = false;
                SetUp(dirtthroweffect, 0.005f, 0.5f, 100);
                if (change && glob != null) glob.MainTexture = terrintexture;
            }
            dirtthroweffect?.Emit(1);
            if (terraindustemitter && speed > 10) terraindust?.Emit(1);
        }

        var body = carmanager?.m_Rigidbody;
        if (rpm > 20 && onmud)
        {
            float d = dirtval < 1
                ? Math.Clamp(Dirt() + 0.005f, 0f, 4f)
                : Math.Clamp(Dirt() + 0.001f, 0f, 10f);
            SetDirt(d);
            if (carmanager != null) carmanager.topspeed = topspped / 7f;
            if (body != null) body.Drag = speed > topspped / 7f ? 5f : normaldrag;
            audi?.mudaudio(true);
            if (!ismud)
            {
                ismud = true;
                float startSpeed = -Math.Clamp((rpm + 1) / 200f, -5f, 5f);
                SetUp(dirtthroweffect, startSpeed, Engine.Random.Range(1f, 2f), 1000);
                if (change && glob != null) glob.MainTexture = mudtexture;
            }
            dirtthroweffect?.Emit(1);
        }
        else
        {
            if (carmanager != null) carmanager.topspeed = topspped;
            if (body != null) body.Drag = normaldrag;
            audi?.mud?.Stop();
        }

        var here = Transform.Position;
        if (dig && onmud)
        {
            TerrainDig.Dig(terr, hmWidth, hmHeight, size, here, out posXInTerrain, out posYInTerrain, reset);
            lastwheelpos = here;
            dig = false;
        }
        else if (onmud && Vector3.Distance(here, lastwheelpos) > 0.2f)
        {
            dig = true;
        }
    }

    /// <summary>The paint's dirt amount now; with no body paint, what this wheel wrote last.</summary>
    private float Dirt() => carpaint?.GetFloat(DirtProperty) ?? dirtval;

    private void SetDirt(float d)
    {
        dirtval = d;
        carpaint?.SetFloat(DirtProperty, d);
        carpaint2?.SetFloat(DirtProperty, d);
    }

    /// <summary>The dirt particles' set-up for one surface; each lives half a second.</summary>
    private static void SetUp(ParticleSystem? p, float speedMultiplier, float startSize, int maxParticles)
    {
        if (p == null) return;
        p.StartSpeedMultiplier = speedMultiplier;
        p.StartSize = startSize;
        p.StartSizeMax = 0; // one size for every particle
        p.MaxParticles = maxParticles;
        p.StartLifetime = 0.5f;
    }
}
