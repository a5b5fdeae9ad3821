using System.Numerics;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tests.Physics;

/// <summary>Writes down every physics hook it gets, with the fixed step it came in.</summary>
internal sealed class PhysicsLog : Component
{
    public readonly List<string> Events = [];
    public readonly List<Contact> Contacts = [];

    private string Step => Engine.Physics.StepCount.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    protected internal override void OnVolumeEnter(Collider other) => Events.Add($"enter {other.Name} @{Step}");

    protected internal override void OnVolumeStay(Collider other) => Events.Add($"stay {other.Name} @{Step}");

    protected internal override void OnVolumeExit(Collider other) => Events.Add($"exit {other.Name} @{Step}");

    protected internal override void OnContactEnter(Contact contact)
    {
        Events.Add($"contact {contact.OtherObject.Name} layer {contact.OtherLayer} @{Step}");
        Contacts.Add(contact);
    }
}

/// <summary>A headless engine with helpers that build the small physics scenes of the tests.</summary>
public sealed class PhysicsScene : IDisposable
{
    public PhysicsScene() => Engine.Time.FixedDeltaTime = 0.02f;

    public HeadlessHost Host { get; } = new();

    public Engine Engine => Host.Engine;

    /// <summary>Frames of exactly one fixed step each.</summary>
    public void Steps(int count) => Host.Run(count, 0.02f);

    public SceneObject Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        SceneObject o = Engine.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    public Rigidbody Body(SceneObject o, float mass = 1f, bool gravity = true)
    {
        Rigidbody rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        return rb;
    }

    /// <summary>A static floor box whose top face lies at y = 0.</summary>
    public SceneObject Floor(int layer = 6, float size = 40f) => Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(size, 1f, size), layer);

    public void Dispose() => Host.Dispose();
}
