/*
 * Packs a number or a scene object into one small value without boxing the number. The factories,
 * which the implicit conversions call, set the kind together with its payload; the readers check
 * that kind before touching the payload, and fail through one shared exception builder.
 */
using System.Globalization;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Core;

/// <summary>
/// One dynamically typed client event argument: a 32-bit integer, a 32-bit float or a scene-object
/// reference (possibly none). Reading it as another type than it holds is a programming error and throws.
/// </summary>
public readonly struct ClientEventArg
{
    /// <summary>
    /// Holds an integer as it is or a float's raw bit pattern, so it means nothing without the
    /// kind; 0 for a scene object.
    /// </summary>
    private readonly int _bits;
    private readonly SceneObject? _sceneObject;

    private ClientEventArg(ClientEventArgKind kind, int bits, SceneObject? sceneObject)
    {
        Kind = kind;
        _bits = bits;
        _sceneObject = sceneObject;
    }

    /// <summary>
    /// A default value reads as the integer 0, because Integer is the enum's zero member.
    /// </summary>
    public ClientEventArgKind Kind { get; }

    public static ClientEventArg FromInt(int value) => new(ClientEventArgKind.Integer, value, null);

    /// <summary>
    /// Reinterprets the bits rather than rounding: 1f is stored as 1065353216 and comes back as
    /// exactly 1f.
    /// </summary>
    public static ClientEventArg FromFloat(float value) => new(ClientEventArgKind.Float, BitConverter.SingleToInt32Bits(value), null);

    public static ClientEventArg FromSceneObject(SceneObject? value) => new(ClientEventArgKind.SceneObject, 0, value);

    public static implicit operator ClientEventArg(int value) => FromInt(value);

    public static implicit operator ClientEventArg(float value) => FromFloat(value);

    public static implicit operator ClientEventArg(SceneObject? value) => FromSceneObject(value);

    public int AsInt() => Kind == ClientEventArgKind.Integer ? _bits : throw Mismatch(ClientEventArgKind.Integer);

    /// <summary>
    /// No numeric conversion happens: an argument made from the int 1 throws here instead of giving
    /// 1f.
    /// </summary>
    public float AsFloat() => Kind == ClientEventArgKind.Float ? BitConverter.Int32BitsToSingle(_bits) : throw Mismatch(ClientEventArgKind.Float);

    public SceneObject? AsSceneObject() => Kind == ClientEventArgKind.SceneObject ? _sceneObject : throw Mismatch(ClientEventArgKind.SceneObject);

    public override string ToString() => Kind switch
    {
        ClientEventArgKind.Integer => _bits.ToString(CultureInfo.InvariantCulture),
        ClientEventArgKind.Float => BitConverter.Int32BitsToSingle(_bits).ToString(CultureInfo.InvariantCulture),
        _ => _sceneObject is null ? "none" : _sceneObject.Name,
    };

    private InvalidCastException Mismatch(ClientEventArgKind wanted) =>
        new($"The client event argument holds {Kind} ({this}), not {wanted}.");
}
