using System.Numerics;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tests.Scenes;

/// <summary>
/// Caches (physics, gates, splines) keep a transform's version and trust what they built from it while it reads the
/// same; the widget system relies on every write at or above a widget telling the engine. A change walks down only
/// to transforms read since their last change, so a version left stale by a read between two changes up the chain,
/// or a widget missed below a transform moved to a new parent, fails here against a plain model of the tree.
/// </summary>
public sealed class TransformVersionTests : IDisposable
{
    private const int Count = 8;

    private readonly HeadlessHost _host = new();
    private readonly Transform[] _t = new Transform[Count];

    public TransformVersionTests()
    {
        // Two trees: 0-1-2-3 with 4 beside 1 under 0, and 5-6-7.
        int[] parents = [-1, 0, 1, 2, 0, -1, 5, 6];
        for (int i = 0; i < Count; i++)
        {
            _t[i] = _host.Engine.CreateObject($"t{i}", parents[i] < 0 ? null : _t[parents[i]]).Transform;
        }
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_version_moves_between_reads_exactly_when_the_transform_or_a_parent_changed(int seed)
    {
        var random = new Random(seed);
        int?[] lastRead = new int?[Count];
        bool[] changed = new bool[Count];
        _t[3].InWidgetTree = true;
        _t[6].InWidgetTree = true;

        for (int step = 0; step < 3000; step++)
        {
            int i = random.Next(Count);
            int op = random.Next(10);
            if (op < 4)
            {
                int version = _t[i].Version;
                if (lastRead[i] is int last)
                {
                    Assert.True(changed[i] ? version != last : version == last, $"step {step}: t{i} read {version} after {last}, changed: {changed[i]}");
                }
                lastRead[i] = version;
                changed[i] = false;
                continue;
            }
            if (op == 9)
            {
                // Now and then the widget system takes in another transform.
                _t[i].InWidgetTree |= random.Next(8) == 0;
                continue;
            }
            Transform? newParent = null;
            if (op == 8)
            {
                int p = random.Next(Count + 1);
                newParent = p == Count ? null : _t[p];
                if (newParent == _t[i].Parent || (newParent is not null && newParent.IsChildOf(_t[i])))
                {
                    continue;
                }
            }
            bool widgetAtOrBelow = Enumerable.Range(0, Count).Any(k => _t[k].InWidgetTree && _t[k].IsChildOf(_t[i]));
            long poses = _host.Engine.WidgetPoseVersion;
            Change(_t[i], op, newParent, random);
            Assert.True(widgetAtOrBelow == (_host.Engine.WidgetPoseVersion != poses), $"step {step}: a change of t{i} told the engine wrongly (widget at or below: {widgetAtOrBelow})");
            for (int k = 0; k < Count; k++)
            {
                changed[k] |= _t[k].IsChildOf(_t[i]);
            }
        }
    }

    private static void Change(Transform t, int op, Transform? newParent, Random random)
    {
        var v = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle());
        switch (op)
        {
            case 4:
                t.LocalPosition = v;
                break;
            case 5:
                t.Rotation = Quaternion.CreateFromYawPitchRoll(v.X, v.Y, v.Z);
                break;
            case 6:
                t.LocalScale = Vector3.One + v;
                break;
            case 7:
                t.SetLocalPose(v, Quaternion.CreateFromAxisAngle(Vector3.UnitY, v.X));
                break;
            default:
                t.SetParent(newParent, keepWorld: random.Next(2) == 0);
                break;
        }
    }
}
