/*
 * Treats vectors within tol as equal; the constant hash keeps such pairs from hashing apart.
 */
using System.Numerics;
using Haulroad.Game.Instruments;
using Haulroad.Platform;
using Xunit;

namespace Haulroad.Tests.Game.Instruments;

internal sealed class Vec2Tolerance(float tol) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tol;
    public int GetHashCode(Vector2 v) => 0;
}
