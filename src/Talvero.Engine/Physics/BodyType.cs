namespace Talvero.Engine;

/// <summary>How a body moves: by forces, only where it is put, or not at all.</summary>
public enum BodyType
{
    Dynamic,
    Kinematic,
    Static,
}
