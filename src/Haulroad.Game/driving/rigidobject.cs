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
}
