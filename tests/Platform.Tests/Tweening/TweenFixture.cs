using System.Numerics;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Tweening;

namespace FeverBoard.Platform.Tests.Tweening;

/// <summary>A headless engine stepped in exact binary fractions of a second, so tween values can be asserted at time t.</summary>
public abstract class TweenFixture : IDisposable
{
    /// <summary>An eighth of a second: exact in binary, so n frames are exactly n/8 s.</summary>
    protected const float Step = 0.125f;

    private readonly List<string> _errors = [];
    private readonly IDisposable _listen;

    protected TweenFixture()
    {
        Host = new HeadlessHost();
        _listen = E.Log.Listen((level, message) =>
        {
            if (level == Platform.Diagnostics.LogLevel.Error)
            {
                _errors.Add(message);
            }
        });
    }

    protected HeadlessHost Host { get; }

    protected Engine E => Host.Engine;

    protected TweenEngine Tweens => E.Tweens;

    /// <summary>Errors logged so far; a tween test expects none unless it says so.</summary>
    protected IReadOnlyList<string> Errors => _errors;

    protected Transform NewTransform(string name = "obj", Vector3? position = null)
    {
        Transform t = E.CreateObject(name).Transform;
        t.Position = position ?? Vector3.Zero;
        return t;
    }

    /// <summary>Runs frames of <paramref name="dt"/> real seconds until <paramref name="seconds"/> have passed.</summary>
    protected void Advance(float seconds, float dt = Step)
    {
        int frames = (int)MathF.Round(seconds / dt);
        Host.Run(frames, dt);
    }

    public void Dispose()
    {
        _listen.Dispose();
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Rotations are equal when they turn every vector alike (q and -q are the same rotation).</summary>
    protected static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f) =>
        Assert.True(1f - MathF.Abs(Quaternion.Dot(expected, actual)) <= tolerance, $"expected {expected}, got {actual}");
}
