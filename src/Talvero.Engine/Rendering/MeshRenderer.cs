using System.Numerics;

namespace Talvero.Engine;

/// <summary>
/// Draws a mesh at its object's pose with a material. Static renderers never move once
/// shown; hosts merge them into a few buffers, so moving one needs
/// <see cref="RenderRegistry.MarkStaticChanged"/>.
/// </summary>
public class MeshRenderer : Component
{
    Mesh? _mesh;
    Mesh? _farMesh;
    float _farDistance;
    Mesh? _distantMesh;
    float _distantDistance;
    Material? _sharedMaterial;
    bool _static;
    bool _ownsMaterial;
    internal int RegistrySlot = -1;
    internal bool RegisteredStatic;

    /// <summary>A dark soft shape on the ground under the renderer.</summary>
    public bool CastsShadow;

    /// <summary>Scales the shadow shape against the renderer's footprint.</summary>
    public float ShadowScale = 1f;

    public Mesh? Mesh
    {
        get => _mesh;
        set { if (_mesh != value) { _mesh = value; StaticChanged(); } }
    }

    /// <summary>
    /// A plainer mesh drawn instead of <see cref="Mesh"/> while the camera is at least
    /// <see cref="FarDistance"/> from the renderer's box, where the details it leaves out would
    /// be a pixel or less; null draws nothing out there (small ground detail).
    /// </summary>
    public Mesh? FarMesh
    {
        get => _farMesh;
        set { if (_farMesh != value) { _farMesh = value; StaticChanged(); } }
    }

    /// <summary>How far the camera must be for <see cref="FarMesh"/>; 0 (the default) always draws <see cref="Mesh"/>.</summary>
    public float FarDistance
    {
        get => _farDistance;
        set { if (_farDistance != value) { _farDistance = MathF.Max(0f, value); StaticChanged(); } }
    }

    /// <summary>Plainer still than <see cref="FarMesh"/>, drawn from <see cref="DistantDistance"/> (past the far distance) on; only with a far mesh.</summary>
    public Mesh? DistantMesh
    {
        get => _distantMesh;
        set { if (_distantMesh != value) { _distantMesh = value; StaticChanged(); } }
    }

    /// <summary>How far the camera must be for <see cref="DistantMesh"/>; 0 (the default): no distant mesh.</summary>
    public float DistantDistance
    {
        get => _distantDistance;
        set { if (_distantDistance != value) { _distantDistance = MathF.Max(0f, value); StaticChanged(); } }
    }

    /// <summary>True when the renderer has a distant mesh beyond its far one.</summary>
    public bool HasDistant => _farDistance > 0f && _farMesh != null && _distantMesh != null && _distantDistance > _farDistance;

    /// <summary>True when an eye <paramref name="distanceSquared"/> from the renderer's box gets <see cref="FarMesh"/> (or the distant mesh).</summary>
    public bool IsFarAt(float distanceSquared) => _farDistance > 0f && distanceSquared >= _farDistance * _farDistance;

    /// <summary>The mesh drawn for an eye <paramref name="distanceSquared"/> from the renderer's box (null: nothing).</summary>
    public Mesh? MeshAt(float distanceSquared) =>
        !IsFarAt(distanceSquared) ? _mesh
        : HasDistant && distanceSquared >= _distantDistance * _distantDistance ? _distantMesh
        : _farMesh;

    /// <summary>The material as shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            if (_sharedMaterial == value) return;
            _sharedMaterial = value;
            _ownsMaterial = false;
            StaticChanged();
        }
    }

    /// <summary>This renderer's own material: the shared one is copied on first use, so changes stay here.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _sharedMaterial = _sharedMaterial?.Clone() ?? new Material();
                _ownsMaterial = true;
                StaticChanged();
            }
            return _sharedMaterial!;
        }
        set => SharedMaterial = value;
    }

    public bool Static
    {
        get => _static;
        set
        {
            if (_static == value) return;
            bool registered = RegistrySlot >= 0;
            if (registered) World.Rendering.Remove(this);
            _static = value;
            if (registered) World.Rendering.Add(this);
        }
    }

    /// <summary>True while the renderer is live in its world's draw lists.</summary>
    public bool IsShown => RegistrySlot >= 0;

    /// <summary>The mesh's box through the object's pose.</summary>
    public Bounds WorldBounds => _mesh == null
        ? new Bounds(Transform.Position, Transform.Position)
        : _mesh.Bounds.Transformed(Transform.WorldMatrix);

    public Matrix4x4 WorldMatrix => Transform.WorldMatrix;

    void StaticChanged()
    {
        if (_static && RegistrySlot >= 0) World.Rendering.MarkStaticChanged();
    }

    protected override void OnActivated() => World.Rendering.Add(this);
    protected override void OnDeactivated() => World.Rendering.Remove(this);
    protected override void OnDestroyed() => World.Rendering.Remove(this);
}
