namespace FeverBoard.Platform.Physics;

/// <summary>A local axis of a collider, such as the one a capsule runs along.</summary>
public enum Axis
{
    X,
    Y,
    Z,
}
