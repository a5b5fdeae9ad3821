using System.Numerics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Physics;

/// <summary>
/// Puts the object under the physics: gravity, forces and contacts move it, and its transform follows. Code may still
/// move the transform; the body then jumps there and keeps its velocity. Colliders on this object and its children
/// (down to the next rigid body) form its shape.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>The mainstream engines' default angular drag: a spinning body slows a little.</summary>
    internal const float DefaultAngularDrag = 0.05f;

    // What a file may give: the physics refuses a mass of 0 and loses precision far beyond these.
    private const double MinMass = 1e-4, MaxMass = 1e7, MaxLength = Collider.MaxLength;

    [DesignerField("mass", Min = MinMass, Max = MaxMass)]
    private float _mass = 1f;

    [DesignerField("drag", Min = 0, Max = MaxLength)]
    private float _drag;

    [DesignerField("angularDrag", Min = 0, Max = MaxLength)]
    private float _angularDrag = DefaultAngularDrag;

    [DesignerField("useGravity")]
    private bool _useGravity = true;

    [DesignerField("isKinematic")]
    private bool _isKinematic;

    [DesignerField("constraints")]
    private RigidbodyConstraints _constraints;

    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Mass in kilograms (above 0).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-6f);
            InWorld?.ApplyMass(this);
        }
    }

    /// <summary>Linear drag per second; 0 (the default) lets a coasting body keep its speed.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(value, 0f);
            InWorld?.ApplySettings(this);
        }
    }

    /// <summary>Angular drag per second; <see cref="DefaultAngularDrag"/> by default.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(value, 0f);
            InWorld?.ApplySettings(this);
        }
    }

    /// <summary>Whether gravity pulls the body; may be switched at any time.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            InWorld?.ApplySettings(this);
        }
    }

    /// <summary>A kinematic body follows its transform only, pushes dynamic bodies and ignores forces and gravity.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic != value)
            {
                _isKinematic = value;
                InWorld?.ApplyMotionType(this);
            }
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            InWorld?.ApplySettings(this);
        }
    }

    /// <summary>Linear velocity in world space, m/s.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? _velocity : Body.Body.Velocity;
        set
        {
            _velocity = value;
            if (Body is not null)
            {
                Body.Body.Velocity = value;
            }
        }
    }

    /// <summary>Angular velocity in world space, radians per second about the vector's direction.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.Body.AngularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is not null)
            {
                Body.Body.AngularVelocity = value;
            }
        }
    }

    /// <summary>Where the body is (its transform's pivot in world space); setting it moves body and transform at once.</summary>
    public Vector3 Position
    {
        get => Body is null ? Transform.Position : (Vector3)Body.Body.Position - Vector3.Transform(Body.CenterOfMass, Body.Body.Orientation);
        set
        {
            Transform.Position = value;
            if (InWorld is not null)
            {
                PhysicsWorld.SyncBodyNow(this);
            }
        }
    }

    /// <summary>The body's world rotation; setting it turns body and transform at once.</summary>
    public Quaternion Rotation
    {
        get => Body is null ? Transform.Rotation : Body.Body.Orientation;
        set
        {
            Transform.Rotation = value;
            if (InWorld is not null)
            {
                PhysicsWorld.SyncBodyNow(this);
            }
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    internal Vector3 WorldCenterOfMass => Body is null ? Transform.Position : Body.Body.Position;

    /// <summary>
    /// Pushes the body. <see cref="ForceMode.Force"/> and <see cref="ForceMode.Acceleration"/> act over the next fixed
    /// step (a force F changes the velocity by F x step / mass there); impulses and velocity changes act at once.
    /// Kinematic bodies ignore forces.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force))
        {
            return;
        }
        EnterWorldIfWaiting();
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                break;
            case ForceMode.Acceleration:
                PendingForce += force * _mass;
                break;
            case ForceMode.Impulse:
                Impulse(force, null);
                break;
            case ForceMode.VelocityChange:
                Impulse(force * _mass, null);
                break;
        }
    }

    /// <summary>Like <see cref="AddForce"/>, applied at a world point, so that it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force) || !IsFinite(worldPoint))
        {
            return;
        }
        // A body added this frame (a shattered piece) needs its centre of mass before a force can turn it.
        EnterWorldIfWaiting();
        Vector3 arm = worldPoint - WorldCenterOfMass;
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                PendingTorque += Vector3.Cross(arm, force);
                break;
            case ForceMode.Acceleration:
                PendingForce += force * _mass;
                PendingTorque += Vector3.Cross(arm, force * _mass);
                break;
            case ForceMode.Impulse:
                Impulse(force, worldPoint);
                break;
            case ForceMode.VelocityChange:
                Impulse(force * _mass, worldPoint);
                break;
        }
    }

    /// <summary>The body in the physics world, while the component is active and enabled.</summary>
    internal PhysicsBody? Body { get; set; }

    /// <summary>Waiting to be put into the world at the next step or query.</summary>
    internal bool Pending { get; set; }

    /// <summary>Force (N) to act over the next step.</summary>
    internal Vector3 PendingForce { get; set; }

    /// <summary>Torque (N·m) about the centre of mass to act over the next step.</summary>
    internal Vector3 PendingTorque { get; set; }

    /// <summary>Velocities to start with when the body enters the world.</summary>
    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    /// <summary>Keeps the body's velocities while it is out of the world.</summary>
    internal void StoreVelocities(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    protected internal override void OnEnabled() => Engine.Physics.AddRigidbody(this);

    protected internal override void OnDisabled() => Engine.Physics.RemoveRigidbody(this);

    protected internal override void OnEditorChange()
    {
        InWorld?.ApplySettings(this);
        InWorld?.ApplyMass(this);
    }

    /// <summary>The world to tell about a change, while the body is in it.</summary>
    private PhysicsWorld? InWorld => Body is null ? null : Engine.Physics;

    private void EnterWorldIfWaiting()
    {
        if (Pending)
        {
            Engine.Physics.EnsureInWorld(this);
        }
    }

    private void Impulse(Vector3 impulse, Vector3? worldPoint)
    {
        if (Body is null)
        {
            // Outside the world the inertia is unknown: keep the linear part.
            _velocity += impulse / _mass;
            return;
        }
        Jitter2.LinearMath.JVector j = impulse;
        if (worldPoint is Vector3 p)
        {
            Jitter2.LinearMath.JVector jp = p;
            Body.Body.ApplyImpulse(j, jp);
        }
        else
        {
            Body.Body.ApplyImpulse(j);
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
