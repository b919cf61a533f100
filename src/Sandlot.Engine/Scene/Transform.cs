/*
 * Stores position, rotation and scale relative to the parent, and works out world values on demand
 * by recursing up the Parent chain, so nothing world-space is cached here. World setters convert
 * into the parent's space and go through the local setters, which refuse bad values and mark the
 * whole subtree changed. SetWorldPose and SetParent write the fields directly and do their own
 * marking. Each object sits in exactly one list, its parent's children or the world's roots, and
 * SetParent moves it between them before telling the scene object to recompute its activity.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;

namespace Sandlot.Engine.Scene;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the world pose derived from them.
/// Children are kept in sibling order, which depth-first searches follow.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    /// <summary>
    /// Starts true, so a new transform already counts as moved, and a watcher hears nothing until
    /// the flag has been cleared and set again.
    /// </summary>
    private bool _hasChanged = true;

    /// <summary>Set on every change of this transform or of one above it; whoever caches a pose clears it.</summary>
    public bool HasChanged
    {
        get => _hasChanged;
        set
        {
            // Only the turn from false to true notifies, so many moves between two clears cost one
            // call. The flag is set first, so a change made inside TransformChanged does not
            // notify again.
            if (value && !_hasChanged)
            {
                _hasChanged = true;
                Watcher?.TransformChanged();
                return;
            }

            _hasChanged = value;
        }
    }

    /// <summary>Told when <see cref="HasChanged"/> turns on, so a body's physics learns of moves without looking at every transform.</summary>
    internal ITransformWatcher? Watcher { get; set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (!MathEx.IsFinite(value))
            {
                SceneObject.World.Log.Error($"Refused a non-finite position for \"{SceneObject.Name}\"");
                return;
            }

            _localPosition = value;
            MarkChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // A near-zero quaternion has no direction to normalize. The limit is on the squared
            // length, so it refuses lengths below 1e-6 and the old rotation stays.
            if (!MathEx.IsFinite(value) || value.LengthSquared() < 1e-12f)
            {
                SceneObject.World.Log.Error($"Refused an invalid rotation for \"{SceneObject.Name}\"");
                return;
            }

            _localRotation = Quaternion.Normalize(value);
            MarkChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!MathEx.IsFinite(value))
            {
                SceneObject.World.Log.Error($"Refused a non-finite scale for \"{SceneObject.Name}\"");
                return;
            }

            _localScale = value;
            MarkChanged();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => LocalRotation = MathEx.Euler(value);
    }

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Parent.TransformPoint(_localPosition);
        // Goes through LocalPosition for its finite check and change marking. On an axis where the
        // parent's scale is 0, the local value becomes 0 whatever was asked for.
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // The local rotation applies first, then the parent's. The setter undoes this by
        // multiplying with the parent's inverse on the left.
        get => Parent == null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.Euler(value);
    }

    /// <summary>The product of the scales above and including this one (exact while no parent is rotated against a non-uniform scale).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathEx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        // The new rotation is computed from the given direction alone, so the present one,
        // including any roll about this axis, is replaced rather than turned.
        set => Rotation = MathEx.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = MathEx.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>The matrix that takes local points to world points (row-vector convention: p' = p * M).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            // With row vectors the leftmost factor applies first: scale, rotation, translation,
            // then the parent's matrix. This order must match TransformPoint.
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return Parent == null ? local : local * Parent.LocalToWorldMatrix;
        }
    }

    /// <summary>
    /// Each setter checks its own value, so one can be refused while the other is applied, and the
    /// subtree is marked once for each accepted value.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// The physics writing a body's pose after a step: children are marked changed, this transform is not (its body
    /// already has this pose), and its watcher is not told.
    /// </summary>
    internal void SetWorldPose(Vector3 position, Quaternion rotation)
    {
        // Bad input takes the ordinary setters so that their checks log and refuse it. On this
        // path a valid other half is still applied and does mark this transform changed.
        if (!MathEx.IsFinite(position) || !MathEx.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f)
        {
            SetPositionAndRotation(position, rotation);
            return;
        }

        if (Parent == null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            // The fields are written directly because the setters would raise HasChanged and
            // report the physics engine's own result back to it as a move.
            _localPosition = Parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
        }

        // Children did move in the world, so their flags are raised and their watchers told.
        MarkChildrenChanged();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        LocalPosition = position;
        LocalRotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 point)
    {
        // Scales, rotates and offsets, then lets each ancestor do the same up to the root. With
        // scale 2, no rotation and position (5, 0, 0), the point (1, 0, 0) becomes (7, 0, 0).
        var p = _localPosition + Vector3.Transform(point * _localScale, _localRotation);
        return Parent == null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 point)
    {
        // Undoes TransformPoint in reverse, so the ancestors are undone first. With scale 2 and
        // position (5, 0, 0), (7, 0, 0) becomes (2, 0, 0) and then (1, 0, 0). An axis with zero
        // scale gives 0, so the round trip is lost there.
        var p = Parent == null ? point : Parent.InverseTransformPoint(point);
        return SafeDivide(Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation)), _localScale);
    }

    /// <summary>Rotates a direction into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Rotates and scales a vector into world space; position does not apply.</summary>
    public Vector3 TransformVector(Vector3 vector)
    {
        var v = Vector3.Transform(vector * _localScale, _localRotation);
        return Parent == null ? v : Parent.TransformVector(v);
    }

    public Vector3 InverseTransformVector(Vector3 vector)
    {
        var v = Parent == null ? vector : Parent.InverseTransformVector(vector);
        return SafeDivide(Vector3.Transform(v, Quaternion.Inverse(_localRotation)), _localScale);
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var direction = worldTarget - Position;
        // A target closer than about 1e-6 gives no usable direction, so the rotation is left as it
        // is.
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = MathEx.LookRotation(direction, worldUp);
        }
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Rotates by Euler angles in degrees, about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self) => Rotate(MathEx.Euler(eulerDegrees), space);

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self) => Rotate(MathEx.AngleAxis(degrees, axis), space);

    private void Rotate(Quaternion delta, Space space)
    {
        if (space == Space.Self)
        {
            // On the right, delta applies before the existing rotation and so turns about the
            // object's own axes; on the left, as below, it applies last and turns about the
            // world's axes.
            LocalRotation = _localRotation * delta;
        }
        else
        {
            Rotation = delta * Rotation;
        }
    }

    /// <summary>
    /// A Self translation is rotated but not scaled, so its length is in world units even under a
    /// scaled parent.
    /// </summary>
    public void Translate(Vector3 translation, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(translation) : translation;

    /// <summary>Moves this transform under <paramref name="parent"/> (or to the scene root), keeping its world pose or its local values.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent)
        {
            return;
        }

        // The walk starts at the new parent itself, so parenting an object to itself is refused
        // too. A cycle would make every walk up the Parent chain, such as Root, run without end.
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                SceneObject.World.Log.Error($"Refused to parent \"{SceneObject.Name}\" under its own child \"{parent!.SceneObject.Name}\"");
                return;
            }
        }

        if (parent != null && parent.SceneObject.World != SceneObject.World)
        {
            SceneObject.World.Log.Error($"Refused to parent \"{SceneObject.Name}\" under an object of another world");
            return;
        }

        // The world pose must be read before the links change, because all three values are
        // derived through Parent.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var oldParent = Parent;
        if (oldParent != null)
        {
            oldParent._children.Remove(this);
        }
        else
        {
            SceneObject.World.RemoveRoot(SceneObject);
        }

        Parent = parent;
        if (parent != null)
        {
            // The object becomes the last sibling; use SetSiblingIndex afterwards for another
            // place.
            parent._children.Add(this);
        }
        else
        {
            SceneObject.World.AddRoot(SceneObject);
        }

        if (keepWorldPose)
        {
            // Solves for the local values that give the old world pose under the new parent. A
            // world scale of 2 under a parent scale of 4 becomes 0.5. Without keepWorldPose the
            // local values stand and the world pose follows the new parent.
            _localPosition = parent == null ? position : parent.InverseTransformPoint(position);
            _localRotation = parent == null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            _localScale = parent == null ? scale : SafeDivide(scale, parent.LossyScale);
        }

        // Marks the subtree even when the world pose was kept, since the local values or the
        // parent have changed.
        MarkChanged();
        // Comes last because a change of activity can run component callbacks, which must see the
        // finished links and pose.
        SceneObject.OnParentChanged();
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? SceneObject.World.RootIndex(SceneObject);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            SceneObject.World.SetRootIndex(SceneObject, index);
            return;
        }

        var list = Parent._children;
        list.Remove(this);
        // The index counts places after the removal: moving A to 1 in A, B, C gives B, A, C.
        // Clamping lets int.MaxValue mean the end and turns negatives into 0.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The direct child with this name, or null.</summary>
    public Transform? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.SceneObject.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>
    /// A transform counts as a child of itself, since the walk starts here.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Removes only the list entry; the child's own Parent is left set.
    /// </summary>
    internal void DetachChild(Transform child) => _children.Remove(child);

    private void MarkChanged()
    {
        HasChanged = true;
        MarkChildrenChanged();
    }

    /// <summary>
    /// Visits the whole subtree even below nodes already flagged, because a descendant's flag may
    /// have been cleared separately.
    /// </summary>
    private void MarkChildrenChanged()
    {
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MarkChanged();
        }
    }

    /// <summary>
    /// Works per axis and gives 0 for a zero divisor, which keeps infinities and NaN from flattened
    /// scales out of the stored values.
    /// </summary>
    private static Vector3 SafeDivide(Vector3 value, Vector3 by) => new(
        by.X == 0f ? 0f : value.X / by.X,
        by.Y == 0f ? 0f : value.Y / by.Y,
        by.Z == 0f ? 0f : value.Z / by.Z);
}
