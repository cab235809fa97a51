using Haulroad.Platform;

namespace Haulroad.Game.Driving;

/// <summary>The broken copy of a prop: destroyed after its lifetime.</summary>
public sealed class shatteredscript : Component
{
    public float lifetime = 8f;

    public override void Start() => Scene!.Destroy(SceneObject, lifetime);
}
