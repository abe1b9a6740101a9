using System.Numerics;
using System.Runtime.CompilerServices;

namespace EchoMaze.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the parent/child links.
/// Axes follow the game's convention: y up, +z forward, +x to the right of a viewer looking along +z;
/// a positive yaw turns +z towards +x. World values are computed from the parent chain on demand.
/// </summary>
public sealed class Transform
{
    // Most transforms never get a child (a stage's projectiles and the parts of its stones): they share
    // one empty list, which is never added to; a list of its own comes with the first child.
    private static readonly List<Transform> NoChildren = [];
    private List<Transform> children = NoChildren;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // World values worked out from the parent chain, each with the HierarchyChangeStamp it was worked out
    // at: any change up the chain makes a newer stamp. A thousand projectiles under one pool object
    // otherwise inverted the pool's matrix for every move. The rotation comes first, so that what a step
    // reads of a moving object (local pose, stamps, world rotation) shares two cache lines.
    private long rotationStamp = -1;
    private Quaternion rotation;

    // The matrices are made on their first request: a stage builds two thousand transforms, and most are
    // not asked for a matrix until they are drawn (a pooled projectile, until it is fired), and only a
    // few parents are ever asked for the inverse (placing a child at a world position).
    private MatrixCache? matrix;
    private MatrixCache? inverse;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    /// <summary>
    /// A stamp from the engine's change counter, renewed whenever this transform's position, rotation, scale
    /// or parent is set; the physics layer reads it to see cheaply whether an object was moved by code.
    /// </summary>
    internal long ChangeStamp { get; private set; }

    /// <summary>
    /// The <see cref="ChangeStamp"/> of the last change to this transform's scale or parent: the physics layer
    /// reads it to skip working out the scale of every moved projectile only to find it as it was.
    /// </summary>
    internal long ScaleStamp { get; private set; }

    /// <summary>
    /// A static collider sits on this transform or below it, so a change here is told to the engine
    /// (<see cref="GameEngine.StaticCarrierMoves"/>). Set by the physics mirror and never cleared: a stale
    /// mark only costs one needless look at the stones.
    /// </summary>
    internal bool CarriesStatic { get; set; }

    /// <summary>
    /// This transform's place in its engine's <see cref="PoseHistory"/>, or −1 while its poses are not kept:
    /// drawing asks it of every shape and of each of its parents, a thousand projectiles' worth a frame.
    /// </summary>
    internal int PoseTrack { get; set; } = -1;

    /// <summary>The newest <see cref="ChangeStamp"/> of this transform and its parents: it grows when the world pose may have changed.</summary>
    internal long HierarchyChangeStamp => NewestUpTheChain(scaleOnly: false);

    /// <summary>The newest <see cref="ScaleStamp"/> of this transform and its parents: it grows when <see cref="LossyScale"/> may have changed.</summary>
    internal long HierarchyScaleStamp => NewestUpTheChain(scaleOnly: true);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private long NewestUpTheChain(bool scaleOnly)
    {
        long stamp = scaleOnly ? ScaleStamp : ChangeStamp;
        for (var p = Parent; p is not null; p = p.Parent)
        {
            long up = scaleOnly ? p.ScaleStamp : p.ChangeStamp;
            if (up > stamp)
            {
                stamp = up;
            }
        }

        return stamp;
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Touch();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            Touch();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Touch();
            ScaleStamp = ChangeStamp;
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll; applied z, x, y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>Local-to-world matrix (row vectors, as System.Numerics: v' = v × M).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var cache = matrix ??= new MatrixCache();
            long stamp = HierarchyChangeStamp;
            if (stamp != cache.Stamp)
            {
                var local = Matrix4x4.CreateScale(localScale)
                    * Matrix4x4.CreateFromQuaternion(localRotation)
                    * Matrix4x4.CreateTranslation(localPosition);
                cache.Matrix = Parent is null ? local : local * Parent.LocalToWorldMatrix;
                cache.Stamp = stamp;
            }

            return cache.Matrix;
        }
    }

    public Vector3 Position
    {
        get
        {
            if (Parent is null)
            {
                return localPosition;
            }

            // Under parents that are only moved the parent's matrix is a plain move, so adding its position
            // gives what the matrix gives, bit for bit (the added zero turns a negative zero into the
            // positive one the matrix gives). A stage's thousands of stones, models and projectiles sit
            // under such parents; their matrices cost a product of three matrices each.
            return Parent.OnlyMoves()
                ? localPosition + Parent.Position + Vector3.Zero
                : Vector3.Transform(localPosition, Parent.LocalToWorldMatrix);
        }

        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }

            LocalPosition = Vector3.Transform(value, Parent.WorldToLocalMatrix);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent is null)
            {
                return localRotation;
            }

            long stamp = HierarchyChangeStamp;
            if (stamp != rotationStamp)
            {
                rotation = Quaternion.Normalize(Parent.Rotation * localRotation);
                rotationStamp = stamp;
            }

            return rotation;
        }

        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>The inverse of <see cref="LocalToWorldMatrix"/> (not a number throughout when there is none).</summary>
    internal Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            var cache = inverse ??= new MatrixCache();
            long stamp = HierarchyChangeStamp;
            if (stamp != cache.Stamp)
            {
                Matrix4x4.Invert(LocalToWorldMatrix, out cache.Matrix);
                cache.Stamp = stamp;
            }

            return cache.Matrix;
        }
    }

    /// <summary>Product of the scales up the chain (ignores skew from rotated, non-uniform parents).</summary>
    public Vector3 LossyScale => Parent is null ? localScale : localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (or to the root for null). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");
            }
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;

        Parent?.children.Remove(this);
        Parent = parent;
        parent?.AddChild(this);

        if (worldPositionStays)
        {
            if (parent is not null && parent.OnlyMoves())
            {
                // Under a parent that is only moved, the inverse of its world matrix is the negated
                // move: the same local position without inverting a matrix (stone models, projectiles).
                LocalPosition = worldPosition - parent.Position;
            }
            else
            {
                Position = worldPosition;
            }

            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
        }

        Touch();
        ScaleStamp = ChangeStamp;
        GameObject.Engine.HierarchyVersion++;
        GameObject.OnHierarchyActivityMayHaveChanged(wasActive);
    }

    public Transform GetChild(int index) => children[index];

    /// <summary>This transform and every parent up the chain have no rotation and a scale of one.</summary>
    private bool OnlyMoves()
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t.localRotation != Quaternion.Identity || t.localScale != Vector3.One)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The first direct child with this name, or null.</summary>
    public Transform? Find(string name) => children.FirstOrDefault(c => c.GameObject.Name == name);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>Turns the transform so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => Rotation = Quat.LookRotation(target - Position, Vector3.UnitY);

    /// <summary>Depth-first walk of this transform and everything below it, parents first.</summary>
    public IEnumerable<Transform> SelfAndDescendants()
    {
        yield return this;
        for (int i = 0; i < children.Count; i++)
        {
            foreach (var t in children[i].SelfAndDescendants())
            {
                yield return t;
            }
        }
    }

    internal void DetachAllForDestruction()
    {
        Parent?.children.Remove(this);
        Parent = null;
        Touch();
        ScaleStamp = ChangeStamp;
        GameObject.Engine.HierarchyVersion++;
    }

    private void AddChild(Transform child)
    {
        if (ReferenceEquals(children, NoChildren))
        {
            children = [];
        }

        children.Add(child);
    }

    private void Touch()
    {
        var engine = GameObject.Engine;
        ChangeStamp = engine.NextTransformStamp();
        if (CarriesStatic)
        {
            engine.StaticCarrierMoves++;
        }
    }

    private sealed class MatrixCache
    {
        public long Stamp = -1;
        public Matrix4x4 Matrix;
    }
}
