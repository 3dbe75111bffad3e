using System.Numerics;
using Delvehold.Engine.Scenes;

namespace Delvehold.Engine.Core;

/// <summary>
/// A recipe for an object: a name and code that adds components and children to a fresh root. Templates
/// stand where an editor would keep prefabs; they are built from primitives and data values.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> build;

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>
    /// Builds the object with its lifecycle held: nothing in it has woken when this returns. The caller
    /// injects references if it wants to, then calls <see cref="GameObject.ReleaseHold"/> to let it wake.
    /// </summary>
    public GameObject BuildHeld(Scene scene, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var root = scene.CreateObject(Name);
        root.Hold();
        if (parent != null)
        {
            root.Transform.SetParent(parent, false);
        }
        root.Transform.SetPositionAndRotation(position, rotation);
        build(root);
        return root;
    }

    /// <summary>Builds the object and lets it wake at once, without any injection.</summary>
    public GameObject Instantiate(Scene scene, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = BuildHeld(scene, position, rotation, parent);
        root.ReleaseHold();
        return root;
    }

    public GameObject Instantiate(Transform parent) =>
        Instantiate(parent.GameObject.Scene, parent.Position, parent.Rotation, parent);

    public override string ToString() => Name;
}
