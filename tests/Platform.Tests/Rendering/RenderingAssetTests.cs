/*
 * Loads small JSON content folders through the scene file loader and checks the meshes, materials
 * and tints that come out. The constructor writes the build list and the shared assets into a temp
 * folder. Each test then writes its own scenes/S.json, calls Load, and looks objects up by name.
 * The scene must be on disk before Load, since the constructor only lists it in build.json.
 */
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Platform.Tests.Rendering;

/// <summary>Meshes, materials and property-block tints as content files give them.</summary>
public sealed class RenderingAssetTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("feverboard-rendering-").FullName;
    /// <summary>
    /// Runs without a window; the checks read the resolved colours and materials, not drawn pixels.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public RenderingAssetTests()
    {
        Write("build.json", """{ "scenes": [ { "name": "S", "file": "scenes/S.json" } ] }""");
        // An edge of 2 makes the half size 1, which the bounds check in the first test relies on.
        Write("data/Cube.json", """{ "type": "Mesh", "fields": { "primitive": { "shape": "Box", "size": [2, 2, 2] } } }""");
        Write("data/Shared.json", """{ "type": "Material", "fields": { "color": "#808080" } }""");
        // Here the colour is an array with alpha, where Shared uses a hex string, so both
        // notations get read.
        Write("data/Glass.json", """{ "type": "Material", "fields": { "shader": "LitTransparent", "color": [0, 1, 0, 0.5], "keywords": ["_FADE"] } }""");
    }

    public void Dispose()
    {
        // The engine goes first, so the folder it loaded from is removed only once the host is
        // finished with it.
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private Engine E => _host.Engine;

    [Fact]
    public void Two_boxes_share_one_mesh_and_material_and_tint_it_each_with_a_property_block()
    {
        // A lists its tint before the renderer and B after it, while C has no tint and uses the
        // transparent material.
        Write("scenes/S.json", """
            { "objects": [
              { "name": "A", "components": [
                { "type": "MeshFilter", "fields": { "mesh": { "asset": "Cube" } } },
                { "type": "PropertyBlockColor", "fields": { "color": "#FF0000" } },
                { "type": "MeshRenderer", "fields": { "materials": [ { "asset": "Shared" } ] } } ] },
              { "name": "B", "components": [
                { "type": "MeshFilter", "fields": { "mesh": { "asset": "Cube" } } },
                { "type": "MeshRenderer", "fields": { "materials": [ { "asset": "Shared" } ] } },
                { "type": "PropertyBlockColor", "fields": { "color": "#0000FF" } } ] },
              { "name": "C", "components": [
                { "type": "MeshFilter", "fields": { "mesh": { "asset": "Cube" } } },
                { "type": "MeshRenderer", "fields": { "materials": [ { "asset": "Glass" } ] } } ] } ] }
            """);
        Load();
        _host.Run(1);

        MeshRenderer a = Renderer("A"), b = Renderer("B"), c = Renderer("C");
        Mesh mesh = Find("A").GetComponent<MeshFilter>()!.Mesh!;
        // Two references to the same asset must give one instance; equal copies would fail here.
        Assert.Same(mesh, Find("B").GetComponent<MeshFilter>()!.Mesh);
        // Six faces with four corners each make 24, as corners are not shared between faces that
        // have different normals.
        Assert.Equal(24, mesh.Positions.Length);
        // The cube has edges of 2 and the second argument is 1, so it is the half size and not the
        // full size.
        Assert.Equal(new Bounds(default, new System.Numerics.Vector3(1f)), mesh.Bounds);

        Material shared = a.MaterialAt(0)!;
        Assert.Same(shared, b.MaterialAt(0));
        // Whichever order the tint and the renderer were added in, each box draws its own colour; the material keeps grey.
        Assert.Equal(Color.Red, a.ResolveBaseColor(shared));
        Assert.Equal(Color.Blue, b.ResolveBaseColor(shared));
        // Checked after both tints were resolved, so a tint written into the shared material would
        // show here.
        Assert.Equal(Color.FromBytes(0x80, 0x80, 0x80), shared.Color);

        Material glass = c.MaterialAt(0)!;
        Assert.Same(Shader.LitTransparent, glass.Shader);
        // Glass.json names no queue, so this value has to follow from the shader.
        Assert.Equal(RenderQueue.Transparent, glass.EffectiveRenderQueue);
        Assert.Equal(new Color(0f, 1f, 0f, 0.5f), glass.Color);
        Assert.True(glass.IsKeywordEnabled("_FADE"));
    }

    [Fact]
    public void An_unknown_shader_is_an_error_that_names_the_file_and_the_choices()
    {
        Write("data/Bad.json", """{ "type": "Material", "fields": { "shader": "Standard" } }""");
        Write("scenes/S.json", """
            { "objects": [ { "name": "A", "components": [
                { "type": "MeshRenderer", "fields": { "materials": [ { "asset": "Bad" } ] } } ] } ] }
            """);
        // Assert.Throws wants exactly this exception type. The scene itself is well formed; the
        // error arises from the material it refers to.
        SceneFileException e = Assert.Throws<SceneFileException>(Load);
        Assert.Contains("Bad.json", e.Message, StringComparison.Ordinal);
        Assert.Contains("LitTransparent", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Asking_for_a_renderers_own_materials_leaves_the_shared_one_alone()
    {
        Write("scenes/S.json", """
            { "objects": [
              { "name": "A", "components": [ { "type": "MeshRenderer", "fields": { "materials": [ { "asset": "Shared" } ] } } ] },
              { "name": "B", "components": [ { "type": "MeshRenderer", "fields": { "materials": [ { "asset": "Shared" } ] } } ] } ] }
            """);
        Load();
        MeshRenderer a = Renderer("A"), b = Renderer("B");
        // Reading Material gives this renderer a copy of its own and puts it in slot 0, which is
        // why MaterialAt(0) returns the same object afterwards. MaterialAt alone hands out the
        // shared one, so changing a colour through it would reach B too.
        Material own = a.Material!;
        own.Color = Color.Green;
        Assert.NotSame(own, b.MaterialAt(0));
        Assert.Same(own, a.MaterialAt(0));
        Assert.Equal(Color.FromBytes(0x80, 0x80, 0x80), b.MaterialAt(0)!.Color);
    }

    private void Load()
    {
        // The registry gets no extra types because these scenes use only the platform's own
        // components. Index 0 is the single entry of build.json.
        SceneFileLoader.Attach(E, _root, new TypeRegistry());
        E.LoadSceneNow(0);
    }

    /// <summary>
    /// Searches by way of the mesh renderers, so an object without one is not found and First
    /// throws.
    /// </summary>
    private SceneObject Find(string name) =>
        E.FindObjectsOfType<MeshRenderer>().Select(r => r.SceneObject).First(o => o.Name == name);

    private MeshRenderer Renderer(string name) => Find(name).GetComponent<MeshRenderer>()!;

    private void Write(string relative, string text)
    {
        string path = Path.Join(_root, relative);
        // Creates missing folders such as data and does nothing when they exist. An existing file
        // of the same name is overwritten.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
