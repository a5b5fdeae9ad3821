using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Platform.Animation;

/// <summary>
/// An animator controller asset as data: parameters, the states of layer 0, transitions between them, the default
/// state and, optionally, clips of its own. Treat it as read-only once an animator plays it.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>The asset's name; defaults to the file's name.</summary>
    [AssetField("name")]
    public string Name = "";

    [AssetField("parameters")]
    public List<AnimatorParameter> Parameters = [];

    [AssetField("states")]
    public List<AnimatorState> States = [];

    /// <summary>Transitions in the order they are tried; those from any state are tried before those from the current state.</summary>
    [AssetField("transitions")]
    public List<AnimatorTransition> Transitions = [];

    /// <summary>The state an animator starts in; empty means the first state.</summary>
    [AssetField("defaultState")]
    public string DefaultState = "";

    /// <summary>Clips kept in the controller's own file; states look here first, then among clip assets.</summary>
    [AssetField("clips")]
    public List<AnimationClip> Clips = [];

    private CompiledController? _compiled;
    private AssetRegistry? _compiledWith;

    /// <summary>The file the controller was read from, for messages.</summary>
    internal string SourceFile { get; set; } = "";

    /// <summary>Where the values of a controller read from a file stand; null for one made in code.</summary>
    internal AssetSource? Source { get; private set; }

    public override string ToString() => $"controller '{Name}'";

    /// <summary>Reads and checks a controller asset. Throws <see cref="SceneFileException"/> naming the file, the line and the JSON path.</summary>
    internal static AnimatorController FromJson(string json, string fileName)
    {
        AnimatorController controller = AssetReader.Read<AnimatorController>(json, fileName, out AssetSource source);
        controller.SourceFile = fileName;
        controller.Source = source;
        if (controller.Name.Length == 0)
        {
            controller.Name = AnimationAssets.AssetName(fileName);
        }
        _ = new ControllerCompiler(controller, null, resolveClips: false).Compile();
        return controller;
    }

    /// <summary>
    /// Checks the controller and resolves its clips (its own first, then clip assets of <paramref name="assets"/>).
    /// Throws <see cref="SceneFileException"/> naming what is wrong and where.
    /// </summary>
    public void Validate(AssetRegistry? assets = null) => Compile(assets);

    internal CompiledController Compile(AssetRegistry? assets)
    {
        if (_compiled is null || _compiledWith != assets)
        {
            _compiled = new ControllerCompiler(this, assets, resolveClips: true).Compile();
            _compiledWith = assets;
        }
        return _compiled;
    }
}
