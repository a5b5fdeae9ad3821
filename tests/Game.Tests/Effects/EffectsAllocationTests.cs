using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Player;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Platform.Audio;
using FeverBoard.Platform.Effects;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Tests.Effects;

/// <summary>
/// The shipped stage with every effect running at once: the riding dust and sparks, the three fever levels and the
/// full-fever flash, each scene-data effect and the landing, stumble and shard dust. Their frames allocate nothing.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class EffectsAllocationTests : IDisposable
{
    private readonly FlowHost _flow = new();

    public void Dispose() => _flow.Dispose();

    [Fact]
    public void EveryEffectRunningAtOnceAllocatesNothingPerFrame()
    {
        _flow.AttachShippedContent();
        _flow.Engine.Audio = new RecordingSoundOutput();
        Vector2 middle = new(_flow.Engine.Screen.Width / 2f, _flow.Engine.Screen.Height / 2f);
        _flow.Host.UsePointer(new ScriptedPointer().Press(10, middle));
        _flow.BootToFirstGameScene();
        // Riding, with the first gate still some way ahead: no gate event falls in the frames measured.
        _flow.Host.Run(20);
        Engine engine = _flow.Engine;
        CPlayer player = engine.FindObjectOfType<CPlayer>()!;
        Assert.Equal(StaticGlobalDel.EMovableState.eMove, player.CurState);

        // A full bar lights all three fever levels, and the rider's feedback spawns the flash in the next late frame.
        player.FeverScoreVal = 100;
        Transform model = player.AnimatorStateCtl!.Transform;
        for (int i = 0; i < (int)CGGameSceneData.EAllFXType.eMax; i++)
        {
            StaticGlobalDel.NewFxAddParentShow(model, (CGGameSceneData.EAllFXType)i, new Vector3(0f, 1.6f, 0f));
        }
        CPlayerFeedback feedback = model.SceneObject.GetComponent<CPlayerFeedback>()!;
        foreach (SceneObject? fx in new[] { feedback.m_LandFx, feedback.m_HitFx, feedback.m_ShatterFx })
        {
            engine.Instantiate(fx!, null, player.Transform.Position);
        }
        _flow.Host.Run(5);
        var emitters = new List<ParticleEmitter>();
        engine.FindObjectsOfType(emitters);
        // Riding 2, fever levels 3, the flash 2, the four scene effects 3 + 1 + 1 + 1, landing 1, stumble 1, shards 2.
        Assert.Equal(17, emitters.Count(e => e.AliveCount > 0));

        long before = GC.GetAllocatedBytesForCurrentThread();
        _flow.Host.Run(30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
