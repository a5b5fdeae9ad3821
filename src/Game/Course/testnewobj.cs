using System.Numerics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Course;

// The designers' scenes name the component in lower case; the name stays as they know it.
#pragma warning disable CS8981
/// <summary>Fills rings around its object with copies of a template, to try placement out in the test scene.</summary>
public class testnewobj : Component
#pragma warning restore CS8981
{
    /// <summary>Copies are made at the first this many ring positions.</summary>
    public const int g_CopyCount = 100;

    private static readonly float[] g_RingDistances = [1.5f, 3f, 4.5f, 6f, 7.5f];

    // One count more than there are radii: only as many rings as radii are made, so the last count is unused.
    private static readonly int[] g_RingPositionCounts = [8, 20, 40, 50, 70, 100];

    [DesignerField]
    public SceneObject? testTemplate;

    protected override void OnCreate()
    {
        List<Vector3> positions = GetPositionListAround(Transform.Position, g_RingDistances, g_RingPositionCounts);
        if (!Exists(testTemplate))
        {
            return;
        }
        Quaternion rotation = Transform.Rotation;
        int count = Math.Min(g_CopyCount, positions.Count);
        for (int i = 0; i < count; i++)
        {
            Engine.Instantiate(testTemplate, Transform, positions[i], rotation);
        }
    }

    /// <summary>
    /// The start position followed by the positions of each ring; ring k has radius <paramref name="ringDistanceArray"/>[k]
    /// and <paramref name="ringPositionCountArray"/>[k] positions. Only as many rings as radii are made.
    /// </summary>
    public List<Vector3> GetPositionListAround(Vector3 startPosition, float[] ringDistanceArray, int[] ringPositionCountArray)
    {
        ArgumentNullException.ThrowIfNull(ringDistanceArray);
        ArgumentNullException.ThrowIfNull(ringPositionCountArray);
        List<Vector3> positions = [startPosition];
        int rings = Math.Min(ringDistanceArray.Length, ringPositionCountArray.Length);
        for (int k = 0; k < rings; k++)
        {
            positions.AddRange(GetPositionListAround(startPosition, ringDistanceArray[k], ringPositionCountArray[k]));
        }
        return positions;
    }

    /// <summary>
    /// <paramref name="positionCount"/> positions at equal angles about the vertical axis, starting along +X, each at
    /// <paramref name="distance"/> plus a random offset from −0.1 to 0.5 drawn anew for every position.
    /// </summary>
    public List<Vector3> GetPositionListAround(Vector3 startPosition, float distance, int positionCount)
    {
        var positions = new List<Vector3>(Math.Max(positionCount, 0));
        for (int i = 0; i < positionCount; i++)
        {
            float angle = 360f / positionCount * i;
            Vector3 direction = Vector3.Transform(Vector3.UnitX, Euler.ToQuaternion(new Vector3(0f, angle, 0f)));
            float radius = distance + Random.Range(-0.1f, 0.5f);
            positions.Add(startPosition + (direction * radius));
        }
        return positions;
    }
}
