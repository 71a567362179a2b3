using System.Numerics;

namespace Talvero.Game.Content;

/// <summary>A box volume in a model's space, turned about the vertical by <see cref="Yaw"/> degrees.</summary>
public readonly record struct ColliderBox(Vector3 Center, Vector3 Size, float Yaw = 0f);
