namespace Haulroad.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Bit i of entry j set: layers i and j do not collide.</summary>
    private readonly uint[] _ignoredLayers = new uint[32];

    /// <summary>Makes colliders on two layers (0..31) pass through each other, or collide again.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31) throw new ArgumentOutOfRangeException(nameof(layerA), layerA, "Layers are 0..31.");
        if ((uint)layerB > 31) throw new ArgumentOutOfRangeException(nameof(layerB), layerB, "Layers are 0..31.");
        if (ignore)
        {
            _ignoredLayers[layerA] |= 1u << layerB;
            _ignoredLayers[layerB] |= 1u << layerA;
        }
        else
        {
            _ignoredLayers[layerA] &= ~(1u << layerB);
            _ignoredLayers[layerB] &= ~(1u << layerA);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA <= 31 && (uint)layerB <= 31 && (_ignoredLayers[layerA] & (1u << layerB)) != 0;

    internal bool LayersCollide(int a, int b) => (uint)a > 31 || (uint)b > 31 || (_ignoredLayers[a] & (1u << b)) == 0;
}
