/*
 * Drives GpuMeshCache through two fake delegates, so no graphics device is needed: the upload
 * delegate notes the mesh and sub-mesh and hands out ids 1, 2, 3 in upload order, and the free
 * delegate notes the id it gets back. The tests pass frame numbers by hand, then compare the
 * returned ids with those two lists. xUnit builds a new instance for each test, so ids start at 1
 * every time.
 */
using System.Numerics;
using FeverBoard.Desktop.Rendering;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Rendering;
using GpuMesh = Raylib_cs.Mesh;

namespace FeverBoard.Desktop.Tests.Rendering;

/// <summary>The upload cache with a stand-in for the GPU: what is uploaded, when, and what is freed.</summary>
public sealed class GpuMeshCacheTests : IDisposable
{
    private readonly Log _log = new() { WriteToConsole = false };
    private readonly List<string> _warnings = [];
    private readonly List<(Mesh Mesh, int SubMesh)> _uploads = [];
    private readonly List<int> _unloaded = [];
    private readonly GpuMeshCache _cache;
    private int _nextId;

    public GpuMeshCacheTests()
    {
        _log.Listen((level, text) =>
        {
            if (level == LogLevel.Warning)
            {
                _warnings.Add(text);
            }
        });
        _cache = new GpuMeshCache(
            _log,
            (mesh, sub) =>
            {
                _uploads.Add((mesh, sub));
                // The vertex array id stands in for the GPU handle.
                return new GpuMesh { VertexCount = mesh.Positions.Length, VaoId = (uint)++_nextId };
            },
            part => _unloaded.Add((int)part.VaoId));
    }

    public void Dispose()
    {
        // The cache was given the log, so it goes first, while the log can still be written to.
        _cache.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void A_mesh_is_uploaded_once_however_often_it_is_drawn()
    {
        Mesh box = Primitives.Box();
        for (long frame = 1; frame <= 5; frame++)
        {
            Assert.True(_cache.TryGet(box, 0, frame, out GpuMesh gpu));
            // A second upload would have handed out id 2.
            Assert.Equal(1u, gpu.VaoId);
        }
        Assert.Single(_uploads);
        Assert.Empty(_unloaded);
    }

    [Fact]
    public void A_changed_mesh_is_uploaded_again_and_its_old_copy_freed()
    {
        Mesh mesh = Primitives.Box();
        _cache.TryGet(mesh, 0, 1, out _);
        // The new array has the same length, so a cache that compared only vertex counts would
        // miss this change.
        mesh.Positions = [.. mesh.Positions.Select(p => p * 2f)];
        Assert.True(_cache.TryGet(mesh, 0, 2, out GpuMesh gpu));
        Assert.Equal(2u, gpu.VaoId);
        Assert.Equal([1], _unloaded);
        Assert.Equal(2, _uploads.Count);
    }

    [Fact]
    public void Each_sub_mesh_gets_its_own_copy_and_an_empty_one_is_not_drawn()
    {
        Mesh mesh = Primitives.Box();
        // Sub-mesh 0 keeps the box's triangles, 1 gets one triangle below, 2 stays empty, and 7 is
        // past the end.
        mesh.SetSubMeshCount(3);
        mesh.SetTriangles([0, 1, 2], 1);
        Assert.True(_cache.TryGet(mesh, 0, 1, out GpuMesh first));
        Assert.True(_cache.TryGet(mesh, 1, 1, out GpuMesh second));
        Assert.False(_cache.TryGet(mesh, 2, 1, out _));
        Assert.False(_cache.TryGet(mesh, 7, 1, out _));
        Assert.NotEqual(first.VaoId, second.VaoId);
        Assert.Equal([(mesh, 0), (mesh, 1)], _uploads);
    }

    [Fact]
    public void Triangles_left_pointing_past_shorter_positions_are_skipped_with_a_warning()
    {
        Mesh mesh = Primitives.Box();
        // A box has at least eight corners, so its triangles now point past these three positions.
        mesh.Positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        Assert.False(_cache.TryGet(mesh, 0, 1, out _));
        Assert.Empty(_uploads);
        Assert.Contains(_warnings, w => w.Contains("not drawn", StringComparison.Ordinal));
    }

    [Fact]
    public void Copies_not_drawn_for_a_while_are_freed_and_come_back_when_drawn_again()
    {
        Mesh kept = Primitives.Box(), dropped = Primitives.Sphere();
        _cache.TryGet(kept, 0, 1, out _);
        _cache.TryGet(dropped, 0, 1, out _);
        // Both meshes were drawn in frame 1, so an undrawn one has then been idle for IdleFrames +
        // 1 frames.
        long later = 2 + GpuMeshCache.IdleFrames;
        _cache.TryGet(kept, 0, later, out _);
        _cache.FreeIdle(later);
        Assert.Equal(1, _cache.Count);
        // The sphere was uploaded second, hence id 2.
        Assert.Equal([2], _unloaded);
        Assert.True(_cache.TryGet(dropped, 0, later + 1, out _));
        Assert.Equal(3, _uploads.Count);
    }
}
