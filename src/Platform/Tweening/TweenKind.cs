namespace FeverBoard.Platform.Tweening;

/// <summary>What a <see cref="Tweener"/> animates; one switch applies each, so no kind needs a closure.</summary>
internal enum TweenKind
{
    Position,
    LocalPosition,
    PositionY,
    LocalPositionY,
    Rotation,
    LocalRotation,
    LocalScale,
    Jump,
    MaterialColor,
    MaterialAlpha,
    GraphicColor,
    GraphicAlpha,
    CanvasGroupAlpha,
    AnchoredPosition,
    AnchoredPositionX,
    AnchoredPositionY,
    Float,
    Vector2,
    Vector3,
    Color,
}
