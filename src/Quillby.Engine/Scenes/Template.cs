using System.Numerics;

namespace Quillby.Engine;

/// <summary>
/// A recipe for a scene-object tree. The builder fills in a fresh root; the created and enabled handlers of every
/// component in the tree run after the whole tree is built, so each sees its fields and neighbours as authored.
/// </summary>
public sealed class Template(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;

    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var host = EngineHost.Current;
        SceneObject root;
        using (host.Components.Batch())
        {
            root = new SceneObject(Name, parent);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            build(root);
        }
        return root;
    }

    public SceneObject Instantiate() => Instantiate(Vector3.Zero, Quaternion.Identity);

    public override string ToString() => $"{Name} (Template)";
}
