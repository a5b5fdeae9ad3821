using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Launch;
using FeverBoard.Game.Player;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Platform.Hosting;

namespace FeverBoard.Game.Tests.Player;

[Collection(ClassWideRecords.Name)]
public sealed class CameraShakeTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly CCameraShake _shake;

    public CameraShakeTests()
    {
        GameLaunch.ResetRecords();
        _shake = _host.Engine.CreateObject("Main Camera").AddComponent<CCameraShake>();
    }

    public void Dispose()
    {
        _host.Dispose();
        GameLaunch.ResetRecords();
    }

    [Fact]
    public void A_shake_fades_out_to_nothing_by_its_end()
    {
        _shake.Shake(0.5f, 0.25f);
        float biggest = 0f;
        for (int i = 0; i < 4; i++)
        {
            _shake.Advance(0.05f);
            biggest = MathF.Max(biggest, _shake.Offset.Length());
            Assert.True(_shake.Offset.Length() <= 0.5f);
        }
        Assert.True(biggest > 0.1f);
        _shake.Advance(0.06f);
        Assert.Equal(Vector3.Zero, _shake.Offset);
        Assert.False(_shake.IsShaking);
    }

    [Fact]
    public void No_shake_starts_while_the_vibration_switch_is_off()
    {
        CSaveManager.m_config.m_Vibrate = 0;
        _shake.Shake(0.5f, 0.25f);
        _shake.Advance(0.05f);
        Assert.False(_shake.IsShaking);
        Assert.Equal(Vector3.Zero, _shake.Offset);
    }

    [Fact]
    public void A_weaker_shake_does_not_cut_a_stronger_one_short()
    {
        _shake.Shake(0.5f, 1f);
        _shake.Advance(0.1f);
        _shake.Shake(0.1f, 0.1f);
        _shake.Advance(0.2f);
        Assert.True(_shake.IsShaking);
    }
}
