using System.Numerics;
using HarbourIsles.Engine.Mathematics;

namespace HarbourIsles.Engine.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the ordered list
/// of its children. Axes: +X right, +Y up, +Z forward. World values are derived from the local
/// ones and cached until a local value somewhere up the chain changes.
/// </summary>
public sealed class Transform
{
    // Most transforms never get a child: they share this empty list until their first one arrives.
    private static readonly List<Transform> NoChildren = new(0);
    private List<Transform> _children = NoChildren;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _worldMatrix = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _worldDirty = true;

    internal Transform(SceneObject sceneObject)
    {
        SceneObject = sceneObject;
    }

    public SceneObject SceneObject { get; }

    /// <summary>
    /// Whether the object has been destroyed, kept here too so that code walking thousands of
    /// transforms a frame (the tweens) need not read each object as well.
    /// </summary>
    internal bool OwnerGone { get; set; }

    /// <summary>
    /// The slot of the most recently started tween of this transform still running, or −1: the head of
    /// its list of tweens, kept here so that starting, ending and cancelling tweens needs no lookup.
    /// </summary>
    internal int FirstTweenSlot { get; set; } = -1;

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>The children in order; read-only view, do not keep it across structural changes.</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>
    /// Makes room for <paramref name="count"/> children, for a transform that objects are parented to
    /// in play (a stack's goods, flying coins): taking them in then allocates nothing.
    /// </summary>
    public void EnsureChildCapacity(int count)
    {
        if (count > _children.Capacity)
            OwnChildren().EnsureCapacity(count);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
                t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkWorldDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkWorldDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkWorldDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (Z applied first, then X, then Y).</summary>
    public Vector3 LocalAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return _worldMatrix.Translation;
        }
        set => LocalPosition = Parent is null ? value : Parent.WorldToLocal(value);
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 WorldAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>The accumulated scale of the chain, ignoring the shear that rotated non-uniform parents give.</summary>
    public Vector3 WorldScale => Parent is null ? _localScale : Parent.WorldScale * _localScale;

    public Matrix4x4 WorldMatrix
    {
        get
        {
            UpdateWorld();
            return _worldMatrix;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Axes.Up, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 LocalToWorld(Vector3 localPoint) => Vector3.Transform(localPoint, WorldMatrix);

    public Vector3 WorldToLocal(Vector3 worldPoint)
    {
        return Matrix4x4.Invert(WorldMatrix, out var inverse)
            ? Vector3.Transform(worldPoint, inverse)
            : Vector3.Zero;
    }

    public Vector3 LocalToWorldDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 WorldToLocalDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Moves by an offset given in the object's own axes.</summary>
    public void Translate(Vector3 offset) => LocalPosition += Vector3.Transform(offset, _localRotation);

    /// <summary>Turns about the object's own axes by Euler angles in degrees.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Rotations.FromEuler(eulerDegrees);

    /// <summary>Turns so that forward points at the world point, with the given up direction.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var direction = worldPoint - Position;
        if (direction.LengthSquared() > 0f)
            Rotation = Rotations.Facing(direction, up);
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Axes.Up);

    /// <summary>Position among the parent's children, or among the scene's top-level objects for a root.</summary>
    public int ChildIndex =>
        Parent is not null ? Parent._children.IndexOf(this) : SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0;

    /// <summary>Moves to that position among its siblings, clamped to the ends.</summary>
    public void MoveToChildIndex(int index)
    {
        if (Parent is null)
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
            return;
        }
        var list = Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        SceneObject.Engine.Scenes.NoteChange();
    }

    public void MoveToLastChild() => MoveToChildIndex(int.MaxValue);

    public void MoveToFirstChild() => MoveToChildIndex(0);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, other))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (or to the top level of its scene
    /// when null) as its last child. With <paramref name="keepWorldPosition"/> the object stays where
    /// it is in the world; otherwise its local values are kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorldPosition = true)
    {
        if (ReferenceEquals(newParent, Parent))
        {
            if (newParent is not null)
                MoveToLastChild();
            return;
        }
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant '{newParent.SceneObject.Name}'.");

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = WorldScale;

        var oldScene = SceneObject.Scene;
        if (Parent is not null)
            Parent.RemoveChild(this);
        else
            oldScene?.RemoveRoot(SceneObject);

        Parent = newParent;
        SceneObject.Engine.Scenes.NoteChange();
        if (newParent is not null)
        {
            newParent.OwnChildren().Add(this);
            if (!ReferenceEquals(newParent.SceneObject.Scene, oldScene))
                SceneObject.SetSceneRecursive(newParent.SceneObject.Scene);
        }
        else
        {
            oldScene?.AddRoot(SceneObject);
        }

        if (keepWorldPosition)
        {
            _localPosition = newParent is null ? worldPosition : newParent.WorldToLocal(worldPosition);
            _localRotation = newParent is null ? worldRotation : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * worldRotation);
            var parentScale = newParent?.WorldScale ?? Vector3.One;
            _localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
        }
        MarkWorldDirty();
        SceneObject.RefreshActivity();
    }

    /// <summary>Detaches from the parent, keeping the world position, and moves to the top level of the scene.</summary>
    public void Detach() => SetParent(null, true);

    /// <summary>Finds a descendant by a slash-separated path of names ("Hull/Mast").</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    internal void AttachWithoutCallbacks(Transform parent)
    {
        Parent = parent;
        parent.OwnChildren().Add(this);
        SceneObject.Engine.Scenes.NoteChange();
        MarkWorldDirty();
    }

    internal void RemoveFromParentList()
    {
        Parent?._children.Remove(this);
        Parent = null;
        SceneObject.Engine.Scenes.NoteChange();
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkWorldDirty();
    }

    /// <summary>
    /// Takes <paramref name="child"/> out of the child list, comparing references only, so the children
    /// searched past are not read: the last child (a pile's top) is tried first, then from the front
    /// (the oldest of the items flying in).
    /// </summary>
    private void RemoveChild(Transform child)
    {
        var children = _children;
        int last = children.Count - 1;
        if (last >= 0 && ReferenceEquals(children[last], child))
        {
            children.RemoveAt(last);
            return;
        }
        for (int i = 0; i < last; i++)
        {
            if (ReferenceEquals(children[i], child))
            {
                children.RemoveAt(i);
                return;
            }
        }
    }

    private List<Transform> OwnChildren() => ReferenceEquals(_children, NoChildren) ? _children = new List<Transform>() : _children;

    private static float SafeDivide(float value, float by) => by == 0f ? value : value / by;

    private void MarkWorldDirty()
    {
        if (_worldDirty)
            return;
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++)
            _children[i].MarkWorldDirty();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty)
            return;
        // Scale, then rotate, then move, written out: the rotation's rows scaled and the position
        // below them, the numbers the three matrices' product gives, without two full products
        // (this runs for every moved object on every frame something reads it).
        var rotation = Matrix4x4.CreateFromQuaternion(_localRotation);
        var scale = _localScale;
        var local = new Matrix4x4(
            rotation.M11 * scale.X, rotation.M12 * scale.X, rotation.M13 * scale.X, 0f,
            rotation.M21 * scale.Y, rotation.M22 * scale.Y, rotation.M23 * scale.Y, 0f,
            rotation.M31 * scale.Z, rotation.M32 * scale.Z, rotation.M33 * scale.Z, 0f,
            _localPosition.X, _localPosition.Y, _localPosition.Z, 1f);
        if (Parent is null)
        {
            _worldMatrix = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _worldMatrix = local * Parent.WorldMatrix;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _worldDirty = false;
    }
}
