/*
 * Treats 3D vectors within tol as equal; the constant hash keeps such pairs from hashing apart.
 */
using System.Numerics;
using Haulroad.Game.Instruments;
using Haulroad.Platform;
using Xunit;

namespace Haulroad.Tests.Game.Instruments;

internal sealed class Vec3Tolerance(float tol) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tol;
    public int GetHashCode(Vector3 v) => 0;
}
