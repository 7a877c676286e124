using System.Numerics;
using Gravelmortis.Rendering;
using Xunit;

namespace Gravelmortis.App.Tests;

/// <summary>How a batch is cut into instanced draws and each draw's instances written.</summary>
public sealed class RenderBatchingTests
{
    [Theory]
    [InlineData(12, FlushPacer.TrianglesPerFlush / 12)]   // boxes
    [InlineData(64, FlushPacer.TrianglesPerFlush / 64)]   // capsules
    [InlineData(0, FlushPacer.TrianglesPerFlush)]
    [InlineData(1_000_000, 1)]                            // a mesh larger than a flush still draws, one at a time
    public void A_draw_holds_about_a_flush_worth_of_triangles(int trianglesPerInstance, int instances) =>
        Assert.Equal(instances, FlushPacer.InstancesPerDraw(trianglesPerInstance));

    [Fact]
    public void A_slice_of_a_batch_is_written_as_raylib_matrices_with_its_own_colours_in_the_spare_row()
    {
        var batch = new DrawBatch();
        for (var i = 0; i < 5; i++) batch.Add(Matrix4x4.CreateTranslation(i, 2 * i, 3 * i), new Vector4(i / 10f, 0.5f, 0.25f, 1f));
        var written = new Matrix4x4[2];

        batch.WriteInstances(written, start: 3, count: 2);

        for (var k = 0; k < 2; k++)
        {
            var i = 3 + k;
            // Raylib's layout is the transpose: the translation in the last column, the colour in the last row.
            Assert.Equal(new Vector3(i, 2 * i, 3 * i), new Vector3(written[k].M14, written[k].M24, written[k].M34));
            Assert.Equal(new Vector4(i / 10f, 0.5f, 0.25f, 1f), new Vector4(written[k].M41, written[k].M42, written[k].M43, written[k].M44));
        }
    }
}
