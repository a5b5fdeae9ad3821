using System.Numerics;

namespace FeverBoard.Game.Course;

public partial class CObjDestruction
{
    /// <summary>Lists kept between shatterings of this thread, so that a cut grows no list that an earlier one grew.</summary>
    [ThreadStatic]
    private static CutScratch? t_scratch;

    /// <summary>
    /// The growing lists of the parts being cut, reused: at most one part is under construction at a time, so the
    /// pool stays as small as one part's lists and their capacity carries over from cut to cut.
    /// </summary>
    internal sealed class CutScratch
    {
        private readonly Stack<List<Vector3>> _vectors = new();
        private readonly Stack<List<Vector2>> _coordinates = new();
        private readonly Stack<List<int>> _indices = new();
        private readonly Stack<List<List<int>>> _triangleLists = new();

        /// <summary>The pieces of the cascade being cut, and those it produces.</summary>
        public List<PartMesh> Pieces { get; } = [];

        public List<PartMesh> Next { get; } = [];

        public List<Vector3> RentVectors() => _vectors.Count > 0 ? _vectors.Pop() : [];

        public List<Vector2> RentCoordinates() => _coordinates.Count > 0 ? _coordinates.Pop() : [];

        public List<int> RentIndices() => _indices.Count > 0 ? _indices.Pop() : [];

        public List<List<int>> RentTriangleLists() => _triangleLists.Count > 0 ? _triangleLists.Pop() : [];

        public void Return(List<Vector3> positions, List<Vector3> normals, List<List<int>> triangles, List<Vector2> uvs)
        {
            positions.Clear();
            normals.Clear();
            uvs.Clear();
            _vectors.Push(positions);
            _vectors.Push(normals);
            _coordinates.Push(uvs);
            foreach (List<int> list in triangles)
            {
                list.Clear();
                _indices.Push(list);
            }
            triangles.Clear();
            _triangleLists.Push(triangles);
        }
    }
}
