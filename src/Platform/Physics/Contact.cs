using System.Numerics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Physics;

/// <summary>What a solid collider touched: the other collider, its object and layer, and where.</summary>
public readonly struct Contact(Collider other, Vector3 point, Vector3 normal)
{
    /// <summary>The collider touched.</summary>
    public Collider Other { get; } = other;

    /// <summary>The object of the collider touched.</summary>
    internal SceneObject OtherObject => Other.SceneObject;

    /// <summary>The layer of the object touched.</summary>
    public int OtherLayer => Other.SceneObject.Layer;

    /// <summary>A world point of the contact.</summary>
    public Vector3 Point { get; } = point;

    /// <summary>The contact normal in world space, pointing away from the other collider.</summary>
    public Vector3 Normal { get; } = normal;
}
