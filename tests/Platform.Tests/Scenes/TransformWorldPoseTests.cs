/*
 * Compares the world values of a small transform hierarchy with values worked out afresh from
 * local ones. The constructor builds the chain root, mid, leaf and a separate root called other.
 * For each named change the test reads all world values once, lets Apply make the change, and then
 * checks every transform against Walk and WalkRotation. These two use only local values and parent
 * links, so a stale world value cannot slip into the expected side.
 */
using System.Numerics;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tests.Scenes;

/// <summary>
/// After any change up or down a chain, world values read after earlier reads must be exactly what a fresh walk up the
/// parents computes, bit for bit, since replays and the physics compare poses exactly. A world value left stale by a
/// move, a turn, a scale or a change of parent (a cache, or a parent link not cut at destruction) fails here.
/// </summary>
public sealed class TransformWorldPoseTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Transform _root;
    private readonly Transform _mid;
    private readonly Transform _leaf;
    private readonly Transform _other;

    public TransformWorldPoseTests()
    {
        Engine e = _host.Engine;
        _root = e.CreateObject("root").Transform;
        _mid = e.CreateObject("mid", _root).Transform;
        _leaf = e.CreateObject("leaf", _mid).Transform;
        _other = e.CreateObject("other").Transform;
        _root.LocalPosition = new Vector3(1f, 2f, 3f);
        _root.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, -0.2f);
        // An uneven scale above a turned child shears the child's world matrix. A rotation could
        // not be read back from it cleanly, which is why rotations have a walk of their own.
        _root.LocalScale = new Vector3(2f, 1f, 0.5f);
        _mid.LocalPosition = new Vector3(0f, 1.5f, -2f);
        _mid.LocalRotation = Quaternion.CreateFromYawPitchRoll(-0.7f, 0.4f, 0f);
        // The offset from mid matters: with a leaf at mid's origin, turning mid would leave the
        // leaf's position as it was, and the check at the end of the test would fail.
        _leaf.LocalPosition = new Vector3(0.25f, 0f, 4f);
        _leaf.LocalScale = new Vector3(1f, 3f, 1f);
        _other.LocalPosition = new Vector3(-5f, 0f, 10f);
        _other.LocalRotation = Quaternion.CreateFromYawPitchRoll(1.1f, 0f, 0f);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each name must match a case in Apply. One without a case changes nothing and fails at the
    /// final check, because the leaf has not moved.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "root moved",
        "root turned",
        "root scaled",
        "mid placed in world space",
        "mid turned in world space",
        "mid rotated about its own axes",
        "mid translated in world space",
        "mid turned to look at a point",
        "leaf moved",
        "leaf reparented keeping its world pose",
        "mid reparented under another root without keeping its pose",
        "mid made a root",
        "mid destroyed",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void World_values_read_after_a_change_are_those_a_fresh_walk_gives(string change)
    {
        Transform[] all = [_root, _mid, _leaf, _other];
        foreach (Transform t in all)
        {
            // Fill every kept value before the change.
            _ = (t.Position, t.Rotation, t.LocalToWorldMatrix, t.WorldToLocalMatrix);
        }
        // Taken before the change, to prove later that the change really reached the leaf.
        Vector3 leafBefore = _leaf.Position;

        Apply(change);

        foreach (Transform t in all)
        {
            Matrix4x4 world = Walk(t);
            Assert.Equal(world, t.LocalToWorldMatrix);
            // A matrix that cannot be inverted must give the identity.
            Assert.Equal(Matrix4x4.Invert(world, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity, t.WorldToLocalMatrix);
            // Compared without tolerance, so the route counts: sending the local position through
            // the parent's matrix and reading the translation of the full product agree in
            // mathematics, but may round differently.
            Assert.Equal(t.Parent is null ? t.LocalPosition : Vector3.Transform(t.LocalPosition, Walk(t.Parent)), t.Position);
            Assert.Equal(WalkRotation(t), t.Rotation);
            // The point (1, 1, 1) is affected by scale, rotation and translation together, so a
            // stale part of the matrix shows up in it.
            Assert.Equal(Vector3.Transform(Vector3.One, world), t.TransformPoint(Vector3.One));
        }
        // This one change is meant to leave the leaf where it was, so the check that it moved
        // cannot apply.
        if (change != "leaf reparented keeping its world pose")
        {
            // Every change above moves the leaf, so a kept value would have shown.
            Assert.NotEqual(leafBefore, _leaf.Position);
        }
    }

    private void Apply(string change)
    {
        switch (change)
        {
            case "root moved":
                _root.LocalPosition += new Vector3(0f, 0f, 7f);
                break;
            case "root turned":
                _root.LocalRotation = Quaternion.CreateFromYawPitchRoll(-1f, 0f, 0.5f);
                break;
            case "root scaled":
                _root.LocalScale = new Vector3(1f, 4f, 1f);
                break;
            case "mid placed in world space":
                _mid.Position = new Vector3(9f, 9f, 9f);
                break;
            case "mid turned in world space":
                _mid.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 1f, 0f);
                break;
            case "mid rotated about its own axes":
                _mid.Rotate(new Vector3(0f, 45f, 0f));
                break;
            case "mid translated in world space":
                _mid.Translate(new Vector3(1f, 0f, 0f), Space.World);
                break;
            case "mid turned to look at a point":
                _mid.LookAt(new Vector3(20f, 0f, 0f), Vector3.UnitY);
                break;
            case "leaf moved":
                _leaf.LocalPosition = new Vector3(3f, 3f, 3f);
                break;
            case "leaf reparented keeping its world pose":
                // Keeps the world pose by default, so the local values are what has to change
                // here.
                _leaf.SetParent(_other);
                break;
            case "mid reparented under another root without keeping its pose":
                // Here the local values stay and are read against the new parent, so mid and the
                // leaf below it move in the world.
                _mid.SetParent(_other, keepWorld: false);
                break;
            case "mid made a root":
                _mid.SetParent(null, keepWorld: false);
                break;
            case "mid destroyed":
                // What is left of a destroyed object stands alone.
                _host.Engine.DestroyImmediate(_mid.SceneObject);
                break;
        }
    }

    /// <summary>
    /// Vectors are rows in System.Numerics, so the leftmost matrix acts first: scale, rotation,
    /// translation, then the parent's. Under root, (1, 1, 1) is scaled to (2, 1, 0.5), turned, and
    /// then moved by (1, 2, 3). The recursion ends at a transform without a parent.
    /// </summary>
    private static Matrix4x4 Walk(Transform t)
    {
        Matrix4x4 local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? local : local * Walk(t.Parent);
    }

    /// <summary>
    /// Quaternion products apply the right factor first, so the parent stands on the left, the
    /// reverse of the matrix order in Walk. The result is normalised once at each level below the
    /// root, and the root's rotation is returned as it is. As the comparison is exact, normalising
    /// more or less often could change the last bits and fail the test.
    /// </summary>
    private static Quaternion WalkRotation(Transform t) =>
        t.Parent is null ? t.LocalRotation : Quaternion.Normalize(WalkRotation(t.Parent) * t.LocalRotation);
}
