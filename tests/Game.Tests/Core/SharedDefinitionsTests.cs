/*
 * Tests definitions that the game code shares: effects made from the scene data's table, colours
 * looked up by enum value, layer masks and screen ratios. The constructor sets up a headless
 * engine with one scene data component and two effect templates. NewFxAddParentShow is given only
 * a parent, an effect type and an offset, so it depends on that component being there before the
 * call.
 */
using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Tests.Core;

public sealed class SharedDefinitionsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly CGGameSceneData _sceneData;
    private readonly SceneObject _fxTemplate;

    public SharedDefinitionsTests()
    {
        _fxTemplate = E.CreateTemplateObject("light");
        // The turn and the scale differ from the defaults so that a test can see whether the
        // created effect keeps its template's local values.
        _fxTemplate.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        _fxTemplate.Transform.LocalScale = new Vector3(2f);
        _sceneData = E.CreateObject("scene data").AddComponent<CGGameSceneData>();
        // Position in the list is what the enum selects: eGoodFxLight takes the first entry,
        // eGoodFx1 the second.
        _sceneData.m_AllFX.AddRange([_fxTemplate, E.CreateTemplateObject("other fx")]);
    }

    public void Dispose() => _host.Dispose();

    private Engine E => _host.Engine;

    /// <summary>
    /// An offset wrongly applied in the parent's own frame would pass the first case only; the
    /// second turns it, and the third also scales it.
    /// </summary>
    public static TheoryData<Quaternion, Vector3> Parents => new()
    {
        { Quaternion.Identity, Vector3.One },
        { Quaternion.CreateFromYawPitchRoll(1.1f, 0.4f, -0.7f), Vector3.One },
        { Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2f), new Vector3(3f, 0.5f, 2f) },
    };

    [Theory]
    [MemberData(nameof(Parents))]
    public void AnEffectStandsAtItsParentPlusTheWorldOffsetWhateverTheParentsRotationAndScale(Quaternion rotation, Vector3 scale)
    {
        // The parent hangs under a moved and turned object, so its local and world frames differ.
        SceneObject grand = E.CreateObject("grand");
        grand.Transform.Position = new Vector3(1f, -2f, 0.5f);
        grand.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f);
        SceneObject parent = E.CreateObject("parent", grand.Transform);
        parent.Transform.Position = new Vector3(3f, 0f, 5f);
        parent.Transform.Rotation = rotation;
        parent.Transform.LocalScale = scale;

        Transform fx = StaticGlobalDel.NewFxAddParentShow(parent.Transform, CGGameSceneData.EAllFXType.eGoodFxLight, new Vector3(0f, 1.6f, 0f));

        // (3, 0, 5) plus (0, 1.6, 0). In the third case an offset in the parent's frame would be
        // 0.8 long, as the scale along Y is 0.5, and turned by 2 radians.
        AssertNear(new Vector3(3f, 1.6f, 5f), fx.Position);
        Assert.Same(parent.Transform, fx.Parent);
        Assert.Equal("light", fx.SceneObject.Name);
        // Local values are compared because the parent's rotation and scale still act on the
        // effect in world space.
        Assert.Equal(_fxTemplate.Transform.LocalRotation, fx.LocalRotation);
        Assert.Equal(_fxTemplate.Transform.LocalScale, fx.LocalScale);
    }

    [Fact]
    public void WithoutAnOffsetTheEffectStandsAtItsParent()
    {
        SceneObject parent = E.CreateObject("parent");
        parent.Transform.Position = new Vector3(-2f, 4f, 9f);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        Transform fx = StaticGlobalDel.NewFxAddParentShow(parent.Transform, CGGameSceneData.EAllFXType.eGoodFx1);

        AssertNear(parent.Transform.Position, fx.Position);
        Assert.Equal("other fx", fx.SceneObject.Name);
    }

    [Fact]
    public void AnEffectIsDestroyedWithItsParent()
    {
        SceneObject parent = E.CreateObject("parent");
        Transform fx = StaticGlobalDel.NewFxAddParentShow(parent.Transform, CGGameSceneData.EAllFXType.eGoodFxLight);

        // Takes effect within the call, so the child can be checked without running a frame.
        E.DestroyImmediate(parent);

        Assert.True(fx.SceneObject.IsDestroyed);
    }

    [Fact]
    public void PostColorToColorIndexesTheSceneDataTable()
    {
        Color[] colours = [Color.Yellow, Color.Magenta, Color.Blue, Color.Green, Color.Red];
        _sceneData.m_AllPostColor.AddRange(colours);

        // Only the position counts, not the colour's name: eGreenPost is entry 3, and eOrangePost
        // is entry 4, which holds red here.
        Assert.Equal(Color.Green, _sceneData.PostColorToColor(CGGameSceneData.EPostColor.eGreenPost));
        Assert.Equal(Color.Red, _sceneData.PostColorToColor(CGGameSceneData.EPostColor.eOrangePost));
    }

    [Fact]
    public void LayerMasksAndScreenRatiosFollowTheirDefinitions()
    {
        // One bit per layer: 1 << 6, 1 << 7 and 1 << 8, so these masks stand for layers 6, 7 and
        // 8.
        Assert.Equal([64, 128, 256], new[] { StaticGlobalDel.g_FloorMask, StaticGlobalDel.g_PlayerMask, StaticGlobalDel.g_OBJDestructionMask });
        // The two ratios are reciprocals, 6/13 and 13/6, and are compared exactly, without a
        // tolerance.
        Assert.Equal(0.46153846f, StaticGlobalDel.g_fcbaseResolutionWHRatio);
        Assert.Equal(2.1666667f, StaticGlobalDel.g_fcbaseResolutionHWRatio);
        Assert.Equal(MathF.Tau, StaticGlobalDel.g_TUA);
    }

    /// <summary>
    /// Positions pass through several rotations and pick up rounding errors, hence a distance limit
    /// instead of equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
