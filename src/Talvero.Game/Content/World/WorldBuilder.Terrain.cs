/*
 * Lays the ground as a grid of flat-shaded triangles over the play area plus the plan's margin.
 * AddTerrain samples the heights once per grid corner, so neighbouring cells meet without cracks,
 * and Facet gives each triangle its own normal and colour.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game.Content;

public static partial class WorldBuilder
{
    /// <summary>Most terrain cells along a side: keeps the ground under 40k vertices.</summary>
    const int MaxTerrainCells = 80;

    static void AddTerrain(StaticGeometry g, TerrainShape terrain, WorldPlan plan)
    {
        var (min, max) = plan.PlayArea;
        min -= new Vector2(plan.TerrainMargin);
        max += new Vector2(plan.TerrainMargin);
        var size = max - min;
        // The longer side sets the cell size: 1000 m gives 12.5 m cells, while anything up to 640
        // m stays at 8 m.
        float cell = MathF.Max(8f, MathF.Max(size.X, size.Y) / MaxTerrainCells);
        int nx = (int)MathF.Ceiling(size.X / cell), nz = (int)MathF.Ceiling(size.Y / cell);
        var heights = new float[(nx + 1) * (nz + 1)];
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i <= nx; i++)
                heights[j * (nx + 1) + i] = terrain.Height(new Vector2(min.X + i * cell, min.Y + j * cell));
        for (int j = 0; j < nz; j++)
        {
            // Six vertices a cell, as its two triangles share none. Asking row by row lets the
            // ground spill into a new chunk between rows.
            var m = g.Builder(Surface.Ground, nx * 6);
            for (int i = 0; i < nx; i++)
            {
                float x0 = min.X + i * cell, z0 = min.Y + j * cell;
                var p00 = new Vector3(x0, heights[j * (nx + 1) + i], z0);
                var p10 = new Vector3(x0 + cell, heights[j * (nx + 1) + i + 1], z0);
                var p01 = new Vector3(x0, heights[(j + 1) * (nx + 1) + i], z0 + cell);
                var p11 = new Vector3(x0 + cell, heights[(j + 1) * (nx + 1) + i + 1], z0 + cell);
                // alternate the diagonal so the facets do not line up in stripes
                if (((i + j) & 1) == 0)
                {
                    Facet(m, terrain, p00, p01, p11);
                    Facet(m, terrain, p00, p11, p10);
                }
                else
                {
                    Facet(m, terrain, p00, p01, p10);
                    Facet(m, terrain, p10, p01, p11);
                }
            }
        }
    }

    static void Facet(MeshBuilder m, TerrainShape terrain, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        // Turned upwards because the corner order does not decide which way the ground is lit; a
        // degenerate triangle was given straight up above.
        if (n.Y < 0f) n = -n;
        var mid = (a + b + c) / 3f;
        var col = terrain.ColourAt(new Vector2(mid.X, mid.Z), mid.Y);
        m.AddTriangle(a, b, c, n, n, n, col);
    }
}
