/*
 * Checks how draw instances are grouped into batches and in what order the batches come out.
 * Meshes are told apart by a made-up vertex array id, so nothing is uploaded or drawn. The tests
 * add instances, read NearestFirst and compare each batch's count, nearest distance and backdrop
 * flag.
 */
using System.Numerics;
using Counterweight.Desktop.Rendering;
using RL = Raylib_cs;

namespace Counterweight.Desktop.Tests.Rendering;

public sealed class InstanceBatchesTests
{
    private static RL.Mesh Mesh(uint vao) => new() { VaoId = vao };
    private static readonly RL.Color White = new(255, 255, 255, 255), Red = new(255, 0, 0, 255);

    [Fact]
    public void Copies_of_one_mesh_and_colour_share_a_batch_and_batches_go_nearest_first_with_backdrops_last()
    {
        var batches = new InstanceBatches();
        batches.Add(Mesh(1), White, default, Matrix4x4.Identity, distance: 0.5f, backdrop: true); // the ground, under the camera
        batches.Add(Mesh(2), Red, default, Matrix4x4.Identity, distance: 9f);
        batches.Add(Mesh(2), Red, default, Matrix4x4.Identity, distance: 7f);
        batches.Add(Mesh(2), White, default, Matrix4x4.Identity, distance: 3f);
        batches.Add(Mesh(3), White, default, Matrix4x4.Identity, distance: 20f, backdrop: true);

        var order = batches.NearestFirst();
        // Mesh 2 gives two batches because its colours differ, and the red one keeps the smaller
        // of 9 and 7. Mesh 1 is nearest of all at 0.5 but still follows them, as a backdrop.
        Assert.Equal([(2u, 3f, false), (2u, 7f, false), (1u, 0.5f, true), (3u, 20f, true)],
            order.Select(b => (b.Mesh.VaoId, b.Nearest, b.Backdrop)).ToArray());
        Assert.Equal(2, order[1].Count);
    }

    [Fact]
    public void A_batch_with_one_shadow_caster_is_no_backdrop_and_clearing_starts_the_next_frame_afresh()
    {
        var batches = new InstanceBatches();
        batches.Add(Mesh(1), White, default, Matrix4x4.Identity, 1f, backdrop: true);
        batches.Add(Mesh(1), White, default, Matrix4x4.Identity, 2f, backdrop: false);
        // The differing flag does not split the batch; one false clears it for both.
        Assert.False(Assert.Single(batches.NearestFirst()).Backdrop);

        batches.Clear();
        Assert.Empty(batches.NearestFirst());
        batches.Add(Mesh(1), White, default, Matrix4x4.Identity, 4f, backdrop: true);
        var b = Assert.Single(batches.NearestFirst());
        // Nothing survives Clear: the nearest distance is 4, not the earlier 1, and the flag can
        // be true again.
        Assert.Equal((1, 4f, true), (b.Count, b.Nearest, b.Backdrop));
    }
}
