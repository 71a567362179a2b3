using System.Numerics;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game.Content;

/// <summary>
/// Collects the unmoving geometry of a world and its solid volumes, then makes a few scene
/// objects of it: one static renderer per surface per ~64k vertices, and the colliders (those
/// square to the world on one object, turned ones on an object each).
/// </summary>
public sealed class StaticGeometry
{
    /// <summary>Most vertices in one merged renderer (16-bit indices).</summary>
    public const int ChunkVertices = 65536;

    readonly List<MeshBuilder>[] _chunks = { new(), new(), new(), new() };
    // small ground detail left out past a distance, by surface and that distance
    readonly Dictionary<(Surface Surface, float HideFrom), List<MeshBuilder>> _detail = new();
    readonly List<(ColliderBox Box, string Tag)> _colliders = new();
    readonly List<ColliderBox> _viewBlocks = new();

    public int ColliderCount => _colliders.Count;

    public int VertexCount
    {
        get
        {
            int n = 0;
            foreach (var list in _chunks) foreach (var b in list) n += b.VertexCount;
            foreach (var list in _detail.Values) foreach (var b in list) n += b.VertexCount;
            return n;
        }
    }

    /// <summary>The builder to write <paramref name="vertices"/> more vertices of a surface into, in world space.</summary>
    public MeshBuilder Builder(Surface surface, int vertices)
    {
        var list = _chunks[(int)surface];
        if (list.Count == 0 || list[^1].VertexCount + vertices > ChunkVertices && list[^1].VertexCount > 0)
            list.Add(new MeshBuilder());
        return list[^1];
    }

    public void Add(Mesh mesh, Matrix4x4 transform, Surface surface, Colour tint)
    {
        if (mesh.VertexCount == 0) return;
        Builder(surface, mesh.VertexCount).Add(mesh, transform, tint);
    }

    /// <summary>A model at a place on the ground, turned by <paramref name="yawDegrees"/>, with its colliders.</summary>
    public void Add(PropModel model, Vector3 position, float yawDegrees, float scale = 1f, Colour? tint = null, bool colliders = true)
    {
        var rot = MeshKit.Yaw(yawDegrees);
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(position);
        var t = tint ?? Colour.White;
        for (int s = 0; s < 4; s++)
        {
            var mesh = model[(Surface)s];
            if (mesh == null || mesh.VertexCount == 0) continue;
            var colour = s == (int)Surface.Solid ? t : Colour.White;
            if (model.HiddenFar) Detail((Surface)s, model.FarDistance, mesh.VertexCount).Add(mesh, m, colour);
            else Add(mesh, m, (Surface)s, colour);
        }
        if (!colliders) return;
        foreach (var c in model.Colliders)
            AddCollider(position + Vector3.Transform(c.Center * scale, rot), c.Size * scale, yawDegrees + c.Yaw);
        foreach (var v in model.ViewBlocks)
            _viewBlocks.Add(new ColliderBox(position + Vector3.Transform(v.Center * scale, rot), v.Size * scale, yawDegrees + v.Yaw));
    }

    MeshBuilder Detail(Surface surface, float hideFrom, int vertices)
    {
        if (!_detail.TryGetValue((surface, hideFrom), out var list)) _detail[(surface, hideFrom)] = list = new List<MeshBuilder>();
        if (list.Count == 0 || list[^1].VertexCount + vertices > ChunkVertices && list[^1].VertexCount > 0)
            list.Add(new MeshBuilder());
        return list[^1];
    }

    /// <summary>A solid box in world space turned about the vertical.</summary>
    public void AddCollider(Vector3 center, Vector3 size, float yawDegrees = 0f, string tag = "Untagged") =>
        _colliders.Add((new ColliderBox(center, size, yawDegrees), tag));

    /// <summary>Makes the scene objects under a new root and forgets what was collected.</summary>
    public SceneObject Build(World world, string name = "Static world", SceneObject? parent = null)
    {
        var root = new SceneObject(world, name, parent);
        var mats = WorldMaterials.Of(world);
        for (int s = 0; s < 4; s++)
        {
            var list = _chunks[s];
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].VertexCount == 0) continue;
                var o = new SceneObject(world, $"{(Surface)s} {i}", root);
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = list[i].Build($"{name} {(Surface)s} {i}");
                r.SharedMaterial = mats[(Surface)s];
                r.Static = true;
            }
            list.Clear();
        }
        foreach (var ((surface, hideFrom), list) in _detail)
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].VertexCount == 0) continue;
                var o = new SceneObject(world, $"{surface} detail {i}", root);
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = list[i].Build($"{name} {surface} detail {i}");
                r.FarDistance = hideFrom;
                r.SharedMaterial = mats[surface];
                r.Static = true;
            }
        }
        _detail.Clear();
        BuildColliders(world, root);
        if (_viewBlocks.Count > 0)
        {
            // camera-only volumes (canopies): the follow camera keeps in front of them, vehicles drive through
            var blocker = new SceneObject(world, "View blocks", root).AddComponent<CameraBlocker>();
            foreach (var v in _viewBlocks) blocker.Add(v.Center, v.Size, v.Yaw);
            _viewBlocks.Clear();
        }
        return root;
    }

    void BuildColliders(World world, SceneObject root)
    {
        if (_colliders.Count == 0) return;
        var holder = new SceneObject(world, "Colliders", root);
        Dictionary<string, SceneObject>? square = null;
        foreach (var (box, tag) in _colliders)
        {
            float yaw = ((box.Yaw % 360f) + 360f) % 360f;
            int quarter = (int)MathF.Round(yaw / 90f);
            bool squareOn = MathF.Abs(yaw - quarter * 90f) < 0.01f;
            SceneObject target;
            Vector3 center, size = box.Size;
            if (squareOn)
            {
                square ??= new();
                if (!square.TryGetValue(tag, out target!))
                {
                    target = new SceneObject(world, "Square colliders", holder) { Tag = tag };
                    square[tag] = target;
                }
                center = box.Center;
                if (quarter % 2 == 1) size = new Vector3(box.Size.Z, box.Size.Y, box.Size.X);
            }
            else
            {
                target = new SceneObject(world, "Collider", holder) { Tag = tag };
                target.Transform.LocalPosition = box.Center;
                target.Transform.LocalRotation = MeshKit.Yaw(box.Yaw);
                center = Vector3.Zero;
            }
            var c = target.AddComponent<BoxCollider>();
            c.Center = center;
            c.Size = size;
        }
        _colliders.Clear();
    }
}
