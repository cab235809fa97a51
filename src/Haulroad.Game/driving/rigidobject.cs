using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Driving;

/// <summary>A prop that breaks into its shattered version on a hard contact.</summary>
public sealed class rigidobject : Component
{
    public Template? shatteredobject;
    public SceneObject? newob;
    public Vector3 shatteredobjectscale = Vector3.One;
    public AudioSource? woodbreak;

    /// <summary>Contacts faster than this (m/s, relative) break the prop; exactly this does not.</summary>
    public const float BreakSpeed = 10f;

    public override void OnCollisionEnter(Collision collision)
    {
        if (!(collision.RelativeVelocity.Length() > BreakSpeed)) return;
        woodbreak?.Play();
        SceneObject.SetActive(false);
        if (shatteredobject == null || Scene == null) return;
        newob = Scene.Instantiate(shatteredobject, Transform.Position, Transform.Rotation);
        newob.Transform.LocalScale = shatteredobjectscale;
        // The hitting body's motion carries the pieces along.
        if (newob.GetComponent<Scenes.ShatterBurst>() is { } burst) burst.impact = collision.RelativeVelocity;
    }
}
