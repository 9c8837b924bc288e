using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace HarbourIsles.Engine.Tests.Navigation;

/// <summary>Compares points by distance, so assertion messages show both points.</summary>
internal sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    public int GetHashCode([DisallowNull] Vector3 obj) => 0;
}
