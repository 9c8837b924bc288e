using System.Runtime.CompilerServices;

namespace HarbourIsles.Engine.Tweens;

/// <summary>
/// The <see cref="ArcLengthTable.Size"/> cumulative lengths of one path, held inline so that a
/// path tween's table sits beside the rest of its running data instead of in an array of its own.
/// </summary>
[InlineArray(ArcLengthTable.Size)]
internal struct ArcLengths
{
    private float _first;
}
