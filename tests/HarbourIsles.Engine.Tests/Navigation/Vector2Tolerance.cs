using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace HarbourIsles.Engine.Tests.Navigation;

/// <summary>Compares points by distance, so assertion messages show both points.</summary>
internal sealed class Vector2Tolerance(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

    public int GetHashCode([DisallowNull] Vector2 obj) => 0;
}
