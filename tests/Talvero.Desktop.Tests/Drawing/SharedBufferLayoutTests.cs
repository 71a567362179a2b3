using Microsoft.Xna.Framework;
using Talvero.Desktop;

namespace Talvero.Desktop.Tests.Drawing;

/// <summary>A material's merged cells in one vertex buffer, laid out again as cells come and go.</summary>
public class SharedBufferLayoutTests
{
    /// <summary>A cell of <paramref name="n"/> vertices marked with its number, and triangles over them.</summary>
    static StaticBatch Cell(int mark, int n)
    {
        var v = Enumerable.Range(0, n).Select(i => new VertexPositionNormalColour(new Vector3(mark, i, 0f), Vector3.Up, Color.White)).ToArray();
        var ix = Enumerable.Range(0, n - 2).SelectMany(t => new[] { 0, t + 1, t + 2 }).ToArray();
        return new StaticBatch { CellVertices = v, Indices = ix };
    }

    /// <summary>Every index of every cell names that cell's own vertex in the shared buffer.</summary>
    static void AssertDrawnFromOwnVertices(VertexPositionNormalColour[] all, IEnumerable<StaticBatch> cells)
    {
        foreach (var c in cells)
        {
            for (int k = 0; k < c.Indices.Length; k++)
            {
                var p = all[c.Indices[k]].Position;
                int local = k % 3 == 0 ? 0 : k / 3 + k % 3;
                Assert.Equal(c.CellVertices[local].Position, p);
            }
        }
    }

    [Fact]
    public void Cells_laid_out_again_after_one_goes_and_one_comes_still_name_their_own_vertices()
    {
        var a = Cell(1, 40);
        var b = Cell(2, 7);
        var c = Cell(3, 100);
        var all = StaticBatch.LayOut(new[] { a, b, c });
        Assert.Equal(147, all.Length);
        Assert.Equal((0, 40, 47), (a.BaseVertex, b.BaseVertex, c.BaseVertex));
        AssertDrawnFromOwnVertices(all, new[] { a, b, c });

        // b re-merged smaller and put last, a fresh cell d first: a and c move down and up the buffer
        var d = Cell(4, 12);
        var b2 = Cell(2, 5);
        all = StaticBatch.LayOut(new[] { d, a, c, b2 });
        Assert.Equal(157, all.Length);
        AssertDrawnFromOwnVertices(all, new[] { d, a, c, b2 });

        // laid out twice the same way: nothing moves
        var before = a.Indices.ToArray();
        all = StaticBatch.LayOut(new[] { d, a, c, b2 });
        Assert.Equal(before, a.Indices);
        AssertDrawnFromOwnVertices(all, new[] { d, a, c, b2 });
    }
}
