using System.Numerics;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Rendering;

namespace FeverBoard.Game.Levels;

/// <summary>World-space boxes around colliders and meshes, for checks that ask what a volume covers without stepping physics.</summary>
internal static class ColliderBounds
{
    /// <summary>The world axis-aligned box around <paramref name="collider"/>'s shape; false for a shape it cannot size.</summary>
    public static bool TryWorld(Collider collider, out Bounds bounds)
    {
        Bounds local;
        switch (collider)
        {
            case BoxCollider box:
                local = new Bounds(box.Center, Vector3.Abs(box.Size) * 0.5f);
                break;
            case SphereCollider sphere:
                local = new Bounds(sphere.Center, new Vector3(sphere.Radius));
                break;
            case CapsuleCollider capsule:
                Vector3 extents = new(capsule.Radius);
                float half = MathF.Max(capsule.Height * 0.5f, capsule.Radius);
                extents = capsule.Direction switch
                {
                    Axis.X => extents with { X = half },
                    Axis.Z => extents with { Z = half },
                    _ => extents with { Y = half },
                };
                local = new Bounds(capsule.Center, extents);
                break;
            default:
                bounds = default;
                return false;
        }
        bounds = ToWorld(local, collider.Transform.LocalToWorldMatrix);
        return true;
    }

    /// <summary>The world axis-aligned box around a local box carried by <paramref name="toWorld"/>.</summary>
    public static Bounds ToWorld(Bounds local, Matrix4x4 toWorld)
    {
        Vector3 min = new(float.MaxValue);
        Vector3 max = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            Vector3 corner = local.Center + (local.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1));
            Vector3 world = Vector3.Transform(corner, toWorld);
            min = Vector3.Min(min, world);
            max = Vector3.Max(max, world);
        }
        return Bounds.FromMinMax(min, max);
    }
}
