using System.Numerics;

namespace Talvero.Engine;

/// <summary>An object template: builds a fresh object tree each time it is created.</summary>
public sealed class Template
{
    readonly Func<World, SceneObject> _build;

    public Template(string name, Func<World, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }
    /// <summary>Where the template stands when created "at its own stored position".</summary>
    public Vector3 StoredPosition { get; set; }
    public Quaternion StoredRotation { get; set; } = Quaternion.Identity;

    public SceneObject Create(World world) => Create(world, StoredPosition, StoredRotation, null);

    /// <summary>
    /// Creates the tree at a world pose, optionally under a parent. Its components are
    /// created at once (all before any of them starts) and start on the next frame.
    /// </summary>
    public SceneObject Create(World world, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        SceneObject root;
        using (world.BeginBuild())
        {
            root = _build(world);
            if (parent != null) root.SetParent(parent, false);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        return root;
    }

    /// <summary>Creates under a parent at a local pose (local position zero for level containers).</summary>
    public SceneObject CreateLocal(World world, SceneObject parent, Vector3 localPosition)
    {
        SceneObject root;
        using (world.BeginBuild())
        {
            root = _build(world);
            root.SetParent(parent, false);
            root.Transform.LocalPosition = localPosition;
        }
        return root;
    }
}
