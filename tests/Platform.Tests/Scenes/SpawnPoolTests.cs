using System.Numerics;
using FeverBoard.Platform.Effects;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tests.Scenes;

/// <summary>
/// Copies of a template handed out again by the engine: a put-away copy comes back shown as a new one would be, a
/// copy in use is never handed out twice, and steady spawning allocates nothing.
/// </summary>
[Collection(AllocationMeasurement.Name)]
public sealed class SpawnPoolTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 3);

    public void Dispose() => _host.Dispose();

    private Engine Engine => _host.Engine;

    /// <summary>Counts its hooks, and puts its copy away a set time after each showing, as an effect's timer does.</summary>
    private sealed class Timed : Component, IRespawned
    {
        [DesignerField]
        public float Seconds = 0.5f;

        public int Enables;
        public int Created;
        public int Respawned;

        protected internal override void OnCreate() => Created++;

        protected internal override void OnEnabled() => Enables++;

        protected internal override void OnFirstFrame() => Engine.Recycle(SceneObject, Seconds);

        public void OnRespawned()
        {
            Respawned++;
            Engine.Recycle(SceneObject, Seconds);
        }
    }

    private SceneObject Template()
    {
        SceneObject template = Engine.CreateTemplateObject("Burst");
        template.AddComponent<Timed>();
        template.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        SceneObject sparks = Engine.CreateTemplateObject("Sparks", template.Transform);
        sparks.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        ParticleEmitter emitter = sparks.AddComponent<ParticleEmitter>();
        emitter.Looping = false;
        emitter.Burst = 20;
        emitter.MaxParticles = 32;
        emitter.Lifetime = 0.3f;
        return template;
    }

    [Fact]
    public void A_put_away_copy_is_shown_again_with_the_templates_pose_and_hooks_and_a_copy_in_use_is_not()
    {
        SceneObject template = Template();
        SceneObject parent = Engine.CreateObject("Rider");
        parent.Transform.Position = new Vector3(5f, 0f, 0f);

        SceneObject first = Engine.Spawn(template, parent.Transform);
        SceneObject second = Engine.Spawn(template, parent.Transform);
        Assert.NotSame(first, second);
        _host.Run(2);
        // Play moves a part of the copy; the next showing starts from the template's pose again.
        first.Transform.Find("Sparks")!.LocalPosition = new Vector3(9f, 9f, 9f);
        first.Transform.LocalScale = Vector3.One;
        _host.Run(40);
        Assert.False(first.ActiveSelf);
        Assert.Null(first.Transform.Parent);
        Assert.Equal(2, Engine.IdleCopies(template));

        SceneObject again = Engine.Spawn(template, parent.Transform, position: new Vector3(7f, 1f, 0f));

        Assert.True(again == first || again == second);
        Assert.True(again.ActiveInHierarchy);
        Assert.Same(parent.Transform, again.Transform.Parent);
        Assert.Equal(new Vector3(7f, 1f, 0f), again.Transform.Position);
        Assert.Equal(new Vector3(2f, 2f, 2f), again.Transform.LocalScale);
        Assert.Equal(new Vector3(0f, 1f, 0f), again.Transform.Find("Sparks")!.LocalPosition);
        Timed timed = again.GetComponent<Timed>()!;
        Assert.Equal((1, 2, 1), (timed.Created, timed.Enables, timed.Respawned));
        Assert.Equal(1, Engine.IdleCopies(template));
        _host.Run(1);
        Assert.Equal(20, again.GetComponentInChildren<ParticleEmitter>()!.AliveCount);
    }

    [Fact]
    public void A_put_away_asked_for_in_an_earlier_showing_does_not_take_the_next_one()
    {
        SceneObject template = Template();
        SceneObject copy = Engine.Spawn(template);
        _host.Run(2);
        // A second put-away of the same showing, due later than the timer's own.
        Engine.Recycle(copy, 1f);
        _host.Run(40);
        Assert.Same(copy, Engine.Spawn(template));
        // Past the stale one's time (a second after it was asked for), short of this showing's own half second.
        _host.Run(25);

        Assert.True(copy.ActiveSelf, "the earlier showing's late put-away hid the copy in its next showing");
    }

    [Fact]
    public void A_copy_destroyed_with_its_parent_is_never_handed_out_and_other_objects_are_destroyed()
    {
        SceneObject template = Template();
        SceneObject parent = Engine.CreateObject("Rider");
        SceneObject copy = Engine.Spawn(template, parent.Transform);
        SceneObject plain = Engine.CreateObject("Plain");
        _host.Run(2);
        Engine.Destroy(parent);
        Engine.Recycle(plain);
        _host.Run(40);

        Assert.True(copy.IsDestroyed);
        Assert.True(plain.IsDestroyed);
        Assert.NotSame(copy, Engine.Spawn(template));
    }

    [Fact]
    public void Spawning_and_putting_away_again_and_again_allocates_nothing()
    {
        SceneObject template = Template();
        SceneObject parent = Engine.CreateObject("Rider");
        void Round()
        {
            for (int i = 0; i < 3; i++)
            {
                Engine.Spawn(template, parent.Transform, position: new Vector3(i, 0f, 0f));
                _host.Run(10);
            }
            _host.Run(40);
        }
        // The first rounds make the copies and grow the engine's lists.
        Round();
        Round();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            Round();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3, Engine.IdleCopies(template));
    }
}
