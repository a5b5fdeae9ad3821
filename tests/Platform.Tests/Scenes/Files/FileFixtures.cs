using System.Numerics;
using FeverBoard.Platform.Animation;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Platform.Tests.Scenes.Files;

public enum Mood
{
    Calm,
    Wild,
}

/// <summary>A nested designer class, as a list entry or a single field.</summary>
public sealed class Leg
{
    [DesignerField]
    public float Length;

    [DesignerField]
    public SceneObject? Foot;
}

/// <summary>
/// A struct, unlike Leg, so it is a value inside its owner and can't be null; its keys come from
/// the attributes.
/// </summary>
public struct Span2
{
    [DesignerField("from")]
    public int From;

    [DesignerField("to")]
    public int To;
}

/// <summary>A component with a designer field of every kind the loader supports, and methods to bind events to.</summary>
public sealed class Probe : Component
{
    [DesignerField] public int Count;
    [DesignerField] public float Speed;
    [DesignerField] public double Exact;
    [DesignerField] public byte Small;
    [DesignerField] public string Label = "";
    [DesignerField] public bool Flag;
    [DesignerField] public Mood Mood;
    [DesignerField] public Vector2 Size;
    [DesignerField] public Vector3 Offset;
    [DesignerField] public Vector4 Plane;
    [DesignerField] public Quaternion Turn;
    [DesignerField] public Color Tint;
    [DesignerField] public List<int> Numbers = [];
    [DesignerField] public string[] Words = [];
    [DesignerField] public Leg? Leg;
    [DesignerField] public List<Leg> Legs = [];
    [DesignerField] public Span2 Range;
    [DesignerField] public SceneObject? Other;
    [DesignerField] public Transform? OtherTransform;
    [DesignerField] public Probe? Partner;
    [DesignerField] public Component? AnyPartner;
    [DesignerField] public List<SceneObject> Many = [];
    [DesignerField] public SceneObject? Prefab;
    [DesignerField] public Probe? PrefabProbe;
    [DesignerField] public Tuning? Tuning;
    [DesignerField] public AnimatorController? Controller;
    [DesignerField] public EventBinding? OnHit;
    [DesignerField] public List<EventBinding> Events = [];
    [DesignerField("renamed")] public int KeyedByAttribute;
    [DesignerField] public Mesh? Mesh;
    [DesignerField(Min = 0.5, Max = 10)] public Vector3 Bounded = Vector3.One;
    [DesignerField(Min = 0)] public float AtLeastZero;
    [DesignerField(MaxItems = 3)] public List<int> Few = [];

    /// <summary>Not a designer field: files may not set it.</summary>
    public int Hidden;

    public int Hits;
    /// <summary>
    /// Starts at -1 so that a test can tell an OnCreate that never ran from one that saw a Count of
    /// 0.
    /// </summary>
    public int CountAtCreate = -1;
    public bool PartnerSetAtCreate;
    public int LastInt;
    public float LastFloat;
    public string LastString = "";
    public bool LastBool;

    public void Hit() => Hits++;

    /// <summary>
    /// Raises Hits as Hit does, so a test needs LastInt as well to tell the two apart.
    /// </summary>
    public void HitBy(int amount)
    {
        Hits++;
        LastInt = amount;
    }

    public void Scale(float factor) => LastFloat = factor;

    public void Say(string text) => LastString = text;

    public void Toggle(bool on) => LastBool = on;

    /// <summary>
    /// The only bindable method here with a return value; it changes no field.
    /// </summary>
    public int Answer() => 42;

    protected internal override void OnCreate()
    {
        // Copies the fields at creation time, which shows whether the loader had filled in values
        // and references before OnCreate ran. Reading Count later could not show that order.
        CountAtCreate = Count;
        PartnerSetAtCreate = Partner is not null;
    }
}

/// <summary>A second component type, so that references can miss.</summary>
public sealed class Marker : Component
{
    [DesignerField] public int Id;
}

/// <summary>A data asset in data/NAME.json.</summary>
public sealed class Tuning : IDataAsset
{
    [DesignerField] public float Gravity;
    [DesignerField] public List<Color> Colors = [];
    [DesignerField] public SceneObject? Template;

    /// <summary>
    /// A count instead of a flag, so that an asset loaded twice is noticed.
    /// </summary>
    public int LoadedCalls;

    /// <summary>
    /// Implemented explicitly, so it can be called only through IDataAsset and not by accident on a
    /// Tuning.
    /// </summary>
    void IDataAsset.OnLoaded() => LoadedCalls++;
}

/// <summary>
/// A content folder in a temp directory with a build list of the scene "s" (scenes/s.json) and "t" (scenes/t.json),
/// and a headless engine loading from it with the test types registered.
/// </summary>
internal sealed class ContentFixture : IDisposable
{
    /// <summary>
    /// The comma after the list is not strict JSON, so loading this also needs a reader that allows
    /// trailing commas.
    /// </summary>
    public const string BuildJson = """
        {
          "scenes": [ { "name": "s", "file": "scenes/s.json" }, { "name": "t", "file": "scenes/t.json" } ],
        }
        """;

    public ContentFixture(IReadOnlyDictionary<string, string>? files = null)
    {
        Root = Directory.CreateTempSubdirectory("feverboard-content-").FullName;
        Write("build.json", BuildJson);
        Write("scenes/s.json", """{ "objects": [] }""");
        Write("scenes/t.json", """{ "objects": [] }""");
        foreach ((string path, string text) in files ?? new Dictionary<string, string>())
        {
            Write(path, text);
        }
        Host = new HeadlessHost();
        // The records the probe reaches through field types, as an assembly's type list names them.
        KnownTypes.Add(typeof(Leg));
        KnownTypes.Add(typeof(Span2));
        KnownTypes.Add(typeof(List<Leg>));
        Types = new TypeRegistry().Add(typeof(Probe)).Add(typeof(Marker)).Add(typeof(Tuning));
        Loader = SceneFileLoader.Attach(Host.Engine, Root, Types);
    }

    public string Root { get; }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public TypeRegistry Types { get; }

    public SceneFileLoader Loader { get; }

    public void Write(string relative, string text)
    {
        string full = Path.Join(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>The live root object called <paramref name="name"/> of the active scene.</summary>
    public SceneObject RootObject(string name)
    {
        var roots = new List<SceneObject>();
        Engine.GetRootObjects(Engine.ActiveScene, roots);
        // Single throws when no root has the name or when two share it, and children are not
        // searched.
        return roots.Single(r => r.Name == name);
    }

    public void Dispose()
    {
        // The host is closed before the folder its loader reads from is deleted.
        Host.Dispose();
        Directory.Delete(Root, recursive: true);
    }
}
