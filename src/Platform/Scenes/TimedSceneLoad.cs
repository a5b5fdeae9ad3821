namespace FeverBoard.Platform.Scenes;

/// <summary>
/// Asks for another scene once its object has been active for some scaled seconds: a stand-in for a scene's own
/// flow in smoke-test content, and a way to chain scenes in demos.
/// </summary>
public sealed class TimedSceneLoad : Component
{
    /// <summary>Scaled seconds to wait after the first frame.</summary>
    [DesignerField("seconds")]
    public float Seconds = 1f;

    /// <summary>The scene to load by name; when empty, <see cref="BuildIndex"/> is used.</summary>
    [DesignerField("scene")]
    public string Scene = "";

    /// <summary>The build index to load when <see cref="Scene"/> is empty.</summary>
    [DesignerField("buildIndex")]
    public int BuildIndex;

    private float _elapsed;
    private bool _requested;

    protected internal override void OnFrame()
    {
        if (_requested)
        {
            return;
        }
        _elapsed += Time.DeltaTime;
        if (_elapsed < Seconds)
        {
            return;
        }
        _requested = true;
        if (Scene.Length > 0)
        {
            Engine.LoadScene(Scene);
        }
        else
        {
            Engine.LoadScene(BuildIndex);
        }
    }
}
