using System.Numerics;

namespace Deadwave.Engine;

public enum Space
{
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. World values are computed
/// through the parent chain and cached until a local value up the chain changes.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    internal readonly List<Transform> ChildList = [];

    // The world cache is checked when read rather than cleared down the tree when a value changes: a transform
    // rebuilds it when its own local values changed, when it has another parent than the cache was built under,
    // or when that parent rebuilt its own since. Moving the root of a deep body then costs nothing until a part of
    // it is read, and only the parts read are visited.
    private bool localDirty = true;
    private int worldVersion;
    private Transform? cachedParent;
    private int cachedParentVersion;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    // The inverse is wanted rarely (points into local space); kept apart, so that the data read every frame stays small.
    private InverseCache? inverse;
    private Quaternion worldRotation = Quaternion.Identity;

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public IReadOnlyList<Transform> Children => ChildList;

    // ---------------------------------------------------------------- local values

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Invalidate();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            Invalidate();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Invalidate();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => localRotation.EulerAngles;
        set => LocalRotation = Quaternion.Euler(value);
    }

    // ---------------------------------------------------------------- world values

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    /// <summary>The world matrix and rotation with one check of the cache up the chain (the physics reads both for every moved collider).</summary>
    internal Matrix4x4 WorldMatrixAndRotation(out Quaternion rotation)
    {
        Refresh();
        rotation = worldRotation;
        return localToWorld;
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            inverse ??= new InverseCache();
            if (inverse.Version != worldVersion)
            {
                if (!Matrix4x4.Invert(localToWorld, out inverse.Matrix))
                {
                    // Zero scale somewhere: invert position and rotation only.
                    inverse.Matrix = Matrix4x4.CreateTranslation(-localToWorld.Translation) *
                                     Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(worldRotation));
                }
                inverse.Version = worldVersion;
            }
            return inverse.Matrix;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotation.EulerAngles;
        set => Rotation = Quaternion.Euler(value);
    }

    /// <summary>Approximate world scale (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Quaternion.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Quaternion.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Quaternion.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        Invalidate();
    }

    // ---------------------------------------------------------------- conversions

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Rotates a direction from local to world axes (scale does not apply).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    // ---------------------------------------------------------------- movement

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    /// <summary>Rotates by Euler angles in degrees, about the own axes or the world axes.</summary>
    public void Rotate(Vector3 eulerAngles, Space relativeTo = Space.Self)
    {
        Quaternion delta = Quaternion.Euler(eulerAngles);
        if (relativeTo == Space.Self) LocalRotation = localRotation * delta;
        else Rotation = delta * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        Quaternion delta = Quaternion.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self) LocalRotation = localRotation * delta;
        else Rotation = delta * Rotation;
    }

    /// <summary>Turns the forward axis toward a world point.</summary>
    public void LookAt(Vector3 worldPosition, Vector3? worldUp = null)
    {
        Vector3 direction = worldPosition - Position;
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = Quaternion.LookRotation(direction, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    // ---------------------------------------------------------------- hierarchy

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: a root of the scene). With
    /// <paramref name="worldPositionStays"/> the world placement is kept, otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (Transform? t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException($"{SceneObject.Path} cannot become a child of its own descendant.");
        if (newParent != null && newParent.SceneObject.IsTemplate != SceneObject.IsTemplate)
            throw new InvalidOperationException("Templates and live objects cannot be parented to each other.");

        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;

        if (parent != null) parent.ChildList.Remove(this);
        else SceneObject.Scene?.RemoveRoot(SceneObject);

        parent = newParent;
        if (newParent != null)
        {
            // Only roots are held; a child follows its parent's activity.
            SceneObject.HoldActivation = false;
            newParent.ChildList.Add(this);
            SetScene(SceneObject, newParent.SceneObject.Scene);
        }
        else
        {
            SceneObject.Scene ??= Runtime.ActiveScene;
            if (!SceneObject.IsTemplate) SceneObject.Scene.AddRoot(SceneObject);
        }

        if (worldPositionStays)
        {
            Vector3 parentScale = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(
                parentScale.X != 0 ? worldScale.X / parentScale.X : worldScale.X,
                parentScale.Y != 0 ? worldScale.Y / parentScale.Y : worldScale.Y,
                parentScale.Z != 0 ? worldScale.Z / parentScale.Z : worldScale.Z);
            Invalidate();
            Rotation = worldRot;
            Position = worldPos;
        }
        else
        {
            Invalidate();
        }

        Lifecycle.RefreshHierarchy(SceneObject);
    }

    private static void SetScene(SceneObject root, Scene? scene)
    {
        foreach (SceneObject o in root.EnumerateTree()) o.Scene = scene;
    }

    /// <summary>A direct child by name, or a path of child names separated by '/'.</summary>
    public Transform? Find(string name)
    {
        if (name.Contains('/'))
        {
            Transform? t = this;
            foreach (string part in name.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                t = t.Find(part);
                if (t == null) return null;
            }
            return t;
        }
        foreach (Transform child in ChildList)
            if (child.SceneObject.Name == name) return child;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Links a freshly built child under a parent without any lifecycle (loading and copying).</summary>
    internal void AttachChildRaw(Transform child)
    {
        child.parent = this;
        ChildList.Add(child);
        child.SceneObject.Scene = SceneObject.Scene;
        child.Invalidate();
    }

    /// <summary>Unlinks this transform from its parent or scene (destruction).</summary>
    internal void DetachRaw()
    {
        if (parent != null) parent.ChildList.Remove(this);
        else SceneObject.Scene?.RemoveRoot(SceneObject);
        parent = null;
    }

    // ---------------------------------------------------------------- cache

    private void Invalidate() => localDirty = true;

    private void Refresh()
    {
        if (parent == null)
        {
            if (!localDirty && cachedParent == null) return;
        }
        else
        {
            parent.Refresh();
            if (!localDirty && cachedParent == parent && cachedParentVersion == parent.worldVersion) return;
        }
        Matrix4x4 local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                          Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.localToWorld;
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            cachedParentVersion = parent.worldVersion;
        }
        cachedParent = parent;
        localDirty = false;
        worldVersion++;
    }

    private sealed class InverseCache
    {
        public Matrix4x4 Matrix;
        public int Version = -1;
    }
}
