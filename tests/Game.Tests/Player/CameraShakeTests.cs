/*
 * Drives a CCameraShake component by hand on a headless host: a test calls Shake with a strength
 * and a duration in seconds, steps it with Advance, then reads Offset and IsShaking. Time moves by
 * the amounts passed in, so no frames are run. One test writes to the static
 * CSaveManager.m_config, so the constructor and Dispose both call GameLaunch.ResetRecords around
 * each test.
 */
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
        // The four steps above add up to 0.20 s; this one brings the total to 0.26 s, clearly past
        // the 0.25 s duration, so float rounding cannot decide the result.
        _shake.Advance(0.06f);
        Assert.Equal(Vector3.Zero, _shake.Offset);
        Assert.False(_shake.IsShaking);
    }

    // The strength setting scales the shake; 0, or an older record's vibration switch off, gives none at all.
    [Theory]
    [InlineData(1, 100, 1f)]
    [InlineData(1, 50, 0.5f)]
    [InlineData(1, 0, 0f)]
    [InlineData(0, 100, 0f)]
    public void The_shake_is_as_strong_as_the_setting(int vibrate, int shake, float fraction)
    {
        // The reference shake must run before the settings change below, so that it has full
        // strength. Both shakes take the same 0.01 s step, which makes their offset lengths
        // comparable.
        var full = _host.Engine.CreateObject("Other").AddComponent<CCameraShake>();
        full.Shake(0.5f, 0.25f);
        full.Advance(0.01f);
        CSaveManager.m_config.m_Vibrate = vibrate;
        CSaveManager.m_config.m_Shake = shake;

        _shake.Shake(0.5f, 0.25f);
        _shake.Advance(0.01f);

        Assert.Equal(fraction > 0f, _shake.IsShaking);
        Assert.Equal(full.Offset.Length() * fraction, _shake.Offset.Length(), 1e-5f);
    }

    [Fact]
    public void A_weaker_shake_does_not_cut_a_stronger_one_short()
    {
        _shake.Shake(0.5f, 1f);
        _shake.Advance(0.1f);
        _shake.Shake(0.1f, 0.1f);
        _shake.Advance(0.2f);
        // 0.3 s have passed. The weak shake, started at 0.1 s and 0.1 s long, would have ended by
        // now, so the 1 s shake must still be running.
        Assert.True(_shake.IsShaking);
    }
}
