/*
 * Describes a vertex of position, normal and colour to the graphics device, which reads it from a
 * buffer by byte offset.
 */
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Talvero.Desktop;

[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct VertexPositionNormalColour : IVertexType
{
    public Vector3 Position;
    public Vector3 Normal;
    public Color Colour;

    public VertexPositionNormalColour(Vector3 position, Vector3 normal, Color colour)
    {
        Position = position;
        Normal = normal;
        Colour = colour;
    }

    /// <summary>
    /// Offsets follow the packed field order: each Vector3 takes 12 bytes, so the normal starts at
    /// 12 and the colour at 24.
    /// </summary>
    public static readonly VertexDeclaration Declaration = new(
        new VertexElement(0, VertexElementFormat.Vector3, VertexElementUsage.Position, 0),
        new VertexElement(12, VertexElementFormat.Vector3, VertexElementUsage.Normal, 0),
        new VertexElement(24, VertexElementFormat.Color, VertexElementUsage.Color, 0));

    readonly VertexDeclaration IVertexType.VertexDeclaration => Declaration;
}
