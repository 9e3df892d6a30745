using System.Numerics;

namespace Quillby.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent, and its ordered children.
/// World values are derived through the parent chain and cached until something above or here changes.
/// </summary>
public class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private bool worldDirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public string Name => SceneObject.Name;
    public Transform? Parent { get; private set; }
    public Transform Root => Parent is null ? this : Parent.Root;
    public int ChildCount => children.Count;
    public IReadOnlyList<Transform> Children => children;
    public Transform GetChild(int index) => children[index];
    public int SiblingIndex => Parent?.children.IndexOf(this) ?? SceneObject.Scene?.RootIndex(SceneObject) ?? 0;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as angles in degrees about x, y and z (applied z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEulerDegrees(localRotation);
        set => LocalRotation = Rotations.FromEulerDegrees(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                            Matrix4x4.CreateTranslation(localPosition);
                localToWorld = Parent is null ? local : local * Parent.LocalToWorldMatrix;
                worldDirty = false;
            }
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : localRotation * Parent.Rotation;
        set => LocalRotation = Parent is null ? value : value * Quaternion.Inverse(Parent.Rotation);
    }

    /// <summary>The world scale, exact for unrotated hierarchies (as the 2D scenes are).</summary>
    public Vector3 LossyScale => Parent is null ? localScale : localScale * Parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>Attaches this transform under <paramref name="parent"/> (null: the scene root), keeping its world placement unless told otherwise.</summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p != this) continue;
            SceneObject.Host.Logger.Error($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'; it stays where it is");
            return;
        }

        var world = LocalToWorldMatrix;
        var wasInScene = SceneObject.Scene;
        if (Parent is not null) Parent.children.Remove(this);
        else wasInScene?.RemoveRoot(SceneObject);

        Parent = parent;
        if (parent is not null) parent.children.Add(this);
        else (wasInScene ?? SceneObject.Host.Scenes.ActiveScene).AddRoot(SceneObject);
        if (parent is not null) SceneChanged(parent.SceneObject.Scene);

        if (keepWorldPlacement)
        {
            var local = parent is null ? world : world * parent.WorldToLocalMatrix;
            if (Matrix4x4.Decompose(local, out var s, out var r, out var t))
            {
                localScale = s;
                localRotation = r;
                localPosition = t;
            }
        }
        MarkDirty();
        SceneObject.Host.HierarchyChanged();
        SceneObject.OnParentChanged();
    }

    /// <summary>Moves this transform to the end of its siblings, so it is drawn over them.</summary>
    public void SetAsLastSibling()
    {
        if (Parent is { } parent)
        {
            parent.children.Remove(this);
            parent.children.Add(this);
        }
        else if (SceneObject.Scene is { } scene)
        {
            scene.RemoveRoot(SceneObject);
            scene.AddRoot(SceneObject);
        }
    }

    /// <summary>The direct child with this name, or a descendant when the name is a '/'-separated path. Inactive children count.</summary>
    public Transform? Find(string nameOrPath)
    {
        var current = this;
        foreach (var part in nameOrPath.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.Name != part) continue;
                next = child;
                break;
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    internal void DetachChild(Transform child)
    {
        children.Remove(child);
        SceneObject.Host.HierarchyChanged();
    }

    internal void SceneChanged(Scene? scene)
    {
        SceneObject.Scene = scene;
        foreach (var child in children) child.SceneChanged(scene);
    }

    private void MarkDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        foreach (var child in children) child.MarkDirty();
    }

    public override string ToString() => $"{Name} (Transform)";
}
