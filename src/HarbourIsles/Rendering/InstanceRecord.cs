using System.Numerics;
using System.Runtime.InteropServices;

namespace HarbourIsles.Rendering;

/// <summary>
/// One instance as the scene programs read it (see <see cref="InstanceData"/>): the first three rows
/// of its column-vector model matrix, then its colour as four bytes. 52 bytes instead of a full
/// matrix and a colour in floats, so the vertex stage fetches less for every corner it shades.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceRecord
{
    /// <summary>World X of a local point p is dot(Row0, (p, 1)); likewise Y and Z.</summary>
    public Vector4 Row0;

    public Vector4 Row1;

    public Vector4 Row2;

    public byte Red;

    public byte Green;

    public byte Blue;

    public byte Alpha;
}
