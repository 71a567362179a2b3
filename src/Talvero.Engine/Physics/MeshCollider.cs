using System.Numerics;

namespace Talvero.Engine;

/// <summary>
/// A volume shaped after the object's mesh. It stands in for a true mesh shape with the box
/// around the mesh (the object's own renderer, else its children's), or an explicit size.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3 _center;
    Vector3? _size;

    /// <summary>Used only with an explicit <see cref="Size"/>.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; MarkShapeDirty(); } }
    }

    /// <summary>Explicit size in local units; null takes the mesh bounds.</summary>
    public Vector3? Size
    {
        get => _size;
        set { if (_size != value) { _size = value; MarkShapeDirty(); } }
    }

    internal override void GetLocalBox(out Vector3 center, out Vector3 size)
    {
        if (_size is Vector3 s)
        {
            center = _center;
            size = s;
            return;
        }
        var own = Object.GetComponent<MeshRenderer>();
        if (own?.Mesh != null)
        {
            var b = own.Mesh.Bounds;
            center = b.Center;
            size = b.Size;
            return;
        }
        // no mesh of its own: the box around the children's meshes, in this object's space
        bool any = false;
        Bounds all = default;
        Matrix4x4.Invert(Transform.WorldMatrix, out var toLocal);
        var renderers = Object.GetComponentsInChildren<MeshRenderer>(true);
        foreach (var r in renderers)
        {
            if (r.Mesh == null) continue;
            var b = r.Mesh.Bounds.Transformed(r.Transform.WorldMatrix * toLocal);
            all = any ? all.Encapsulate(b) : b;
            any = true;
        }
        if (any)
        {
            center = all.Center;
            size = all.Size;
        }
        else
        {
            center = _center;
            size = Vector3.One;
        }
    }
}
