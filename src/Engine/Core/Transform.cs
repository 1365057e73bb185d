/*
 * Holds local position, rotation and scale together with the parent and child links, and derives
 * world values from them. A changed local value marks the transform and its subtree dirty, and the
 * world matrix is rebuilt when next read, pulling in the parent's matrix on the way. Re-parenting
 * goes through SetParent, which also keeps the scene's root list, the object's scene and its
 * active state in step. A transform without a parent is ordered by its scene's root list instead
 * of a child list. Subclasses can react to moves and hierarchy changes through two virtual hooks.
 */
using System.Numerics;

namespace Blushbox.Engine;

/// <summary>
/// Position, z rotation (degrees, counter-clockwise) and scale of a scene object, relative to its parent,
/// plus the hierarchy itself. World values are derived through cached matrices.
/// </summary>
public class Transform
{
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    /// <summary>
    /// Valid only while _worldDirty is false; read it through WorldMatrix.
    /// </summary>
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;

    /// <summary>
    /// Set by the SceneObject constructor. Until then it is null, and members that need the scene,
    /// the name or the active state cannot be used.
    /// </summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;
    public Transform Root => _parent == null ? this : _parent.Root;

    /// <summary>Bumped whenever this transform or an ancestor moves; renderers use it to skip work.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        // Setting an equal value is ignored, which spares the subtree a needless rebuild and
        // Version bump.
        set { if (_localPosition != value) { _localPosition = value; MarkDirty(); } }
    }

    /// <summary>Local rotation about z in degrees.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { if (_localRotation != value) { _localRotation = value; MarkDirty(); } }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (_localScale != value) { _localScale = value; MarkDirty(); } }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        // A world position is stored as a point in the parent's space, so the result depends on
        // the parent's matrix and not on this transform's own rotation or scale.
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        // Angles are added and not wrapped: a parent at 350 and a local 20 give 370. Setting world
        // 30 under a parent at 90 stores -60.
        get => _parent == null ? _localRotation : _parent.Rotation + _localRotation;
        set => LocalRotation = _parent == null ? value : value - _parent.Rotation;
    }

    /// <summary>The product of the scales up the hierarchy (exact when nothing is rotated by other than 90° steps).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>
    /// System.Numerics uses row vectors, so the leftmost factor applies first: scale, then
    /// rotation, then translation. Another order would let the scale or rotation affect the offset.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) *
        Matrix4x4.CreateRotationZ(_localRotation * MathF.PI / 180f) *
        Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // Local goes on the left so that it applies before the parent. Reading the
                // parent's WorldMatrix rebuilds dirty ancestors first.
                _world = _parent == null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    /// <summary>
    /// A matrix with a zero scale on an axis has no inverse, so the fallback only subtracts the
    /// position. With this transform at (10, 0, 0) and scale zero, world (13, 0, 0) gives (3, 0,
    /// 0).
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(WorldMatrix, out var inv) ? Vector3.Transform(world, inv) : world - Position;

    /// <summary>
    /// Applies rotation and scale but not translation, as suits directions and offsets.
    /// </summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, WorldMatrix);

    public void Translate(Vector3 delta) => LocalPosition += delta;

    public int SiblingIndex
    {
        // A root asks its scene for its place; with no scene the answer is 0.
        get => _parent != null ? _parent._children.IndexOf(this) : SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;
        set => SetSiblingIndex(value);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent != null)
        {
            _parent._children.Remove(this);
            // The clamp uses the count after removal. Moving A in [A, B, C] to 5 clamps to 2 and
            // gives [B, C, A], which is also why int.MaxValue means last.
            _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
            OnHierarchyChanged();
        }
        else SceneObject.Scene?.MoveRoot(SceneObject, index);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // Climbs from the new parent to its root. Meeting this transform there would close a loop
        // and make the upward walks endless, so it throws before anything has changed.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");

        // World values and the active state must be read while the old parent is still linked.
        var worldPos = Position;
        var worldRot = Rotation;
        var lossy = LossyScale;

        var wasActive = SceneObject.ActiveInHierarchy;
        if (_parent != null) _parent._children.Remove(this);
        else SceneObject.Scene?.RemoveRoot(SceneObject);

        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            SceneObject.MoveToScene(parent.SceneObject.Scene, asRoot: false);
        }
        else SceneObject.MoveToScene(SceneObject.Scene ?? Scenes.ActiveScene, asRoot: true);

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var parentLossy = parent?.LossyScale ?? Vector3.One;
            // Dividing by the new parent's scale keeps the product unchanged: a world scale of 3
            // under a parent of 2 becomes 1.5.
            LocalScale = new Vector3(Div(lossy.X, parentLossy.X), Div(lossy.Y, parentLossy.Y), Div(lossy.Z, parentLossy.Z));
        }
        // Needed even if the local values stayed equal, since the same local values give another
        // world matrix under a new parent.
        MarkDirty();
        OnHierarchyChanged();
        if (wasActive != SceneObject.ActiveInHierarchy) SceneObject.PropagateActiveChange();
    }

    /// <summary>
    /// A parent scale of zero cannot be divided out, so the world scale is used as the local one.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Button").</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            // Takes the first child with the name and does not go back to try a later namesake if
            // the rest of the path fails. An empty path returns this transform.
            foreach (var c in current._children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var p = this; p != null; p = p._parent)
            if (p == other) return true;
        return false;
    }

    /// <summary>Called when this transform or an ancestor moved.</summary>
    protected virtual void OnTransformChanged() { }

    /// <summary>Called when the parent or the sibling order changed.</summary>
    protected virtual void OnHierarchyChanged() { }

    /// <summary>
    /// Reaches the whole subtree, since descendants' world matrices depend on this one. The hook
    /// runs after this transform is marked but before its children are.
    /// </summary>
    protected void MarkDirty()
    {
        _worldDirty = true;
        Version++;
        OnTransformChanged();
        foreach (var c in _children) c.MarkDirty();
    }

    /// <summary>
    /// This and ClearParentForDestroy cut the two ends of one link separately, without hooks, dirty
    /// marks or scene changes, unlike SetParent.
    /// </summary>
    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);
    internal void ClearParentForDestroy() => _parent = null;
}
