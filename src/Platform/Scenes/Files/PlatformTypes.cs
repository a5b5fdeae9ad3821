/*
 * Holds two separate lists of the platform's types for the scene file code. Known is a static
 * field whose initialiser passes its types to KnownTypes.Add and keeps the results; AddTo fills a
 * registry that the caller owns. No type stands in both lists: Known has what files reach through
 * fields, such as Collider and AnimatorController, while AddTo has what files may name, such as
 * BoxCollider and Animator. The class has no static constructor, so calling AddTo does not by
 * itself guarantee that Known's initialiser has run; only reading Known does.
 */
using System.Numerics;
using FeverBoard.Platform.Animation;
using FeverBoard.Platform.Effects;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Splines;
using FeverBoard.Platform.UI;

namespace FeverBoard.Platform.Scenes.Files;

/// <summary>
/// The platform's own components and data assets that files may name, and the records, lists and base classes that
/// files reach through field types. Written out because the native build keeps the members of exactly these; the
/// platform's tests say which line a new type needs.
/// </summary>
internal static class PlatformTypes
{
    /// <summary>The records, lists and base classes; made known before any file is read.</summary>
    public static readonly IReadOnlyList<KnownType> Known =
    [
        KnownTypes.Add(typeof(List<int>)),
        KnownTypes.Add(typeof(List<long>)),
        KnownTypes.Add(typeof(List<float>)),
        KnownTypes.Add(typeof(List<double>)),
        KnownTypes.Add(typeof(List<bool>)),
        KnownTypes.Add(typeof(List<string>)),
        KnownTypes.Add(typeof(List<Vector2>)),
        KnownTypes.Add(typeof(List<Vector3>)),
        KnownTypes.Add(typeof(List<Vector4>)),
        KnownTypes.Add(typeof(List<Quaternion>)),
        KnownTypes.Add(typeof(List<Color>)),
        KnownTypes.Add(typeof(List<SceneObject>)),
        KnownTypes.Add(typeof(List<Transform>)),
        KnownTypes.Add(typeof(List<EventBinding>)),
        KnownTypes.Add(typeof(AnimationClip)),
        KnownTypes.Add(typeof(AnimationEvent)),
        KnownTypes.Add(typeof(AnimationKey)),
        KnownTypes.Add(typeof(AnimationTrack)),
        KnownTypes.Add(typeof(AnimatorBlendMotion)),
        KnownTypes.Add(typeof(AnimatorCondition)),
        KnownTypes.Add(typeof(AnimatorController)),
        KnownTypes.Add(typeof(AnimatorParameter)),
        KnownTypes.Add(typeof(AnimatorState)),
        KnownTypes.Add(typeof(AnimatorTransition)),
        KnownTypes.Add(typeof(Collider)),
        KnownTypes.Add(typeof(PrimitiveCollider)),
        KnownTypes.Add(typeof(PrimitiveRecipe)),
        KnownTypes.Add(typeof(Renderer)),
        KnownTypes.Add(typeof(EventBinding)),
        KnownTypes.Add(typeof(SplineTrigger)),
        KnownTypes.Add(typeof(Graphic)),
        KnownTypes.Add(typeof(Tweening.AnimationCurve)),
        KnownTypes.Add(typeof(Tweening.Keyframe)),
        KnownTypes.Add(typeof(List<AnimationClip>)),
        KnownTypes.Add(typeof(List<AnimationEvent>)),
        KnownTypes.Add(typeof(List<AnimationKey>)),
        KnownTypes.Add(typeof(List<AnimationTrack>)),
        KnownTypes.Add(typeof(List<AnimatorBlendMotion>)),
        KnownTypes.Add(typeof(List<AnimatorCondition>)),
        KnownTypes.Add(typeof(List<AnimatorParameter>)),
        KnownTypes.Add(typeof(List<AnimatorState>)),
        KnownTypes.Add(typeof(List<AnimatorTransition>)),
        KnownTypes.Add(typeof(List<SplineTrigger>)),
    ];

    /// <summary>
    /// Adds to the given registry and neither reads nor fills Known, so each registry needs its own
    /// call. A type left out here is not put into the registry by its line in Known, and a type
    /// added here gets no list: a field holding several of them needs its closed List type in
    /// Known, because List&lt;int&gt; and List&lt;long&gt; are different types to the runtime.
    /// </summary>
    public static void AddTo(TypeRegistry registry)
    {
        registry.Add(typeof(Animator));
        registry.Add(typeof(ParticleEmitter));
        // The collider types are added one by one. Collider and PrimitiveCollider stand in Known
        // alone, so adding a base class there does not bring in the types built on it.
        registry.Add(typeof(BoxCollider));
        registry.Add(typeof(CapsuleCollider));
        registry.Add(typeof(MeshCollider));
        registry.Add(typeof(Rigidbody));
        registry.Add(typeof(SphereCollider));
        registry.Add(typeof(Camera));
        registry.Add(typeof(Light));
        // Assets such as materials and meshes go through the same call as components; nothing
        // passed here tells the registry which of the two a type is.
        registry.Add(typeof(Material));
        registry.Add(typeof(Mesh));
        registry.Add(typeof(MeshFilter));
        registry.Add(typeof(MeshRenderer));
        registry.Add(typeof(PropertyBlockColor));
        registry.Add(typeof(RenderSettings));
        registry.Add(typeof(Text3D));
        registry.Add(typeof(TimedSceneLoad));
        registry.Add(typeof(Spline));
        registry.Add(typeof(SplineFollower));
        registry.Add(typeof(Button));
        registry.Add(typeof(Canvas));
        registry.Add(typeof(CanvasGroup));
        registry.Add(typeof(Image));
        registry.Add(typeof(RectTransform));
        registry.Add(typeof(Selectable));
        registry.Add(typeof(Slider));
        registry.Add(typeof(UiText));
    }
}
