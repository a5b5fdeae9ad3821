using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Game.Movable;
using FeverBoard.Game.Player;
using FeverBoard.Game.Tests.UI;
using FeverBoard.Platform.Animation;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Splines;
using static FeverBoard.Game.Core.StaticGlobalDel;
using EPostColor = FeverBoard.Game.Core.CGGameSceneData.EPostColor;

namespace FeverBoard.Game.Tests.Player;

/// <summary>
/// A straight course built by code for the rider's airborne states and the end of a level: a game manager with
/// the HUD and the screens, the level colours yellow (top), pink (middle) and blue (bottom), a floor on the floor
/// layer, a 400-unit spline along +Z, the rider with an ankle board and a trick board side by side under its
/// model, gates with next data at any height, a row of scoring boxes, an inactive spectators' group and an
/// inactive win camera. Frames are 1/60 s.
/// </summary>
internal sealed class AirCourse : IDisposable
{
    public const float CourseLength = 400f;

    /// <summary>Where the scoring row's object stands; its boxes follow 5 units on, one every 10.</summary>
    public static readonly Vector3 RowOrigin = new(0f, 0.5f, 420f);

    private readonly List<GateSpec> _gates = [];
    private int _boxes = 11;

    public AirCourse(int seed = 3)
    {
        Host = new HeadlessHost(seed);
        Engine.Screen.Width = 1080;
        Engine.Screen.Height = 2340;
        Engine.Log.Listen((level, line) =>
        {
            if (level == LogLevel.Warning)
            {
                Warnings.Add(line);
            }
        });
    }

    private readonly record struct GateSpec(EPostColor Colour, float Z, float Y, EMovableState Next, EStyle Style);

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public List<string> Warnings { get; } = [];

    public CGameManager Manager { get; private set; } = null!;

    public HudParts Ui { get; private set; } = null!;

    public CPlayer Player { get; private set; } = null!;

    public CPlayerMemoryShare Record => Player.MyPlayerMemoryShare;

    public SplineFollower Follower { get; private set; } = null!;

    public Rigidbody Body { get; private set; } = null!;

    public SceneObject Model { get; private set; } = null!;

    public Transform AnkleBoard { get; private set; } = null!;

    public Transform TrickBoard { get; private set; } = null!;

    public Collider Floor { get; private set; } = null!;

    public Collider Wall { get; private set; } = null!;

    public List<CDoorPost> Gates { get; } = [];

    public CAllScoringBox Row { get; private set; } = null!;

    public SceneObject Audience { get; private set; } = null!;

    public SceneObject WinCamera { get; private set; } = null!;

    public SceneObject CheerTemplate { get; private set; } = null!;

    public EMovableState State => Player.CurState;

    public CMovableStatePototype? StateObject => Player.CurStateObject;

    /// <summary>A gate standing at height <paramref name="y"/>, whose match asks for <paramref name="next"/> in <paramref name="style"/>.</summary>
    public AirCourse Gate(EPostColor colour, float z, EMovableState next = EMovableState.eMove, EStyle style = EStyle.eNormal, float y = 0f)
    {
        _gates.Add(new GateSpec(colour, z, y, next, style));
        return this;
    }

    /// <summary>The number of scoring boxes (11 by default, so that box index 10 exists).</summary>
    public AirCourse Boxes(int count)
    {
        _boxes = count;
        return this;
    }

    public AirCourse Build()
    {
        using (Engine.BeginConstruction())
        {
            SceneObject data = Engine.CreateObject("GameData");
            var sceneData = data.AddComponent<CGGameSceneData>();
            CheerTemplate = Engine.CreateTemplateObject("Cheer");
            sceneData.m_AllFX = [Engine.CreateTemplateObject("GoodLight"), Engine.CreateTemplateObject("Good1"), Engine.CreateTemplateObject("Fail1"), CheerTemplate];
            SceneObject boxTemplate = Engine.CreateTemplateObject("Box");
            boxTemplate.AddComponent<CScoringBox>();
            // A box 2 units high whose origin is its top, as the rider lands on its position.
            boxTemplate.AddComponent<BoxCollider>().Center = new Vector3(0f, -1f, 0f);
            boxTemplate.GetComponent<BoxCollider>()!.Size = new Vector3(4f, 2f, 4f);
            sceneData.m_AllOtherObj = [boxTemplate];

            SceneObject root = Engine.CreateObject("Game");
            Manager = root.AddComponent<CGameManager>();
            Manager.m_UIPostColor = [EPostColor.eYellowPost, EPostColor.ePinkPost, EPostColor.eBluePost];
            Ui = new HudParts(Engine, root.Transform);

            SceneObject camera = Engine.CreateObject("Main Camera", root.Transform);
            camera.Tag = Camera.MainCameraTag;
            camera.AddComponent<Camera>();
            WinCamera = Engine.CreateObject("WinCamera", root.Transform);
            WinCamera.AddComponent<Camera>();
            WinCamera.SetActive(false);
            Manager.m_WinCamera = WinCamera;

            Floor = Box(root.Transform, "Floor", new Vector3(0f, -0.5f, CourseLength / 2f), new Vector3(40f, 1f, CourseLength + 200f), (int)ELayerIndex.eFloor);
            // Something solid that is not floor, for the landing rules.
            Wall = Box(root.Transform, "Wall", new Vector3(0f, 50f, -30f), new Vector3(1f, 1f, 1f), 0);

            SceneObject path = Engine.CreateObject("Path", root.Transform);
            var spline = path.AddComponent<Spline>();
            spline.Points = [Vector3.Zero, new Vector3(0f, 0f, CourseLength / 2f), new Vector3(0f, 0f, CourseLength)];
            SceneObject end = Engine.CreateObject("End", root.Transform);
            SplineFollower endFollower = end.AddComponent<SplineFollower>();
            endFollower.Spline = spline;
            endFollower.Follow = false;
            endFollower.StartPosition = 0.9;
            Manager.m_EndLastSplineFollower = endFollower;

            foreach (GateSpec g in _gates)
            {
                Gates.Add(MakeGate(root.Transform, g));
            }

            SceneObject rowObject = Engine.CreateObject("Row", root.Transform);
            rowObject.Transform.Position = RowOrigin;
            Row = rowObject.AddComponent<CAllScoringBox>();
            Row.m_AllDataInitScoringBox = [.. Enumerable.Range(0, _boxes).Select(_ => new CDataInitScoringBox())];

            Audience = Engine.CreateObject("Audience", root.Transform);
            Audience.SetActive(false);
            Manager.m_AllAudience = Audience.Transform;

            SceneObject rider = Engine.CreateObject("Player", root.Transform);
            rider.Layer = (int)ELayerIndex.ePlayer;
            rider.Transform.Position = new Vector3(0f, 0.05f, 0f);
            Body = rider.AddComponent<Rigidbody>();
            Body.Constraints = RigidbodyConstraints.FreezeRotation;
            var box = rider.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.6f, 1.6f, 0.6f);
            box.Center = new Vector3(0f, 0.8f, 0f);
            Follower = rider.AddComponent<SplineFollower>();
            Follower.Spline = spline;
            Follower.ApplyPositionY = false;
            Follower.ApplyRotationY = false;
            Follower.FollowSpeed = 0f;
            Model = Engine.CreateObject("Model", rider.Transform);
            SceneObject animated = Engine.CreateObject("Rider", Model.Transform);
            animated.AddComponent<Animator>();
            CAnimatorStateCtl ctl = animated.AddComponent<CAnimatorStateCtl>();
            ctl.m_AllRunAnima = [new() { m_flagName = "Run" }];
            ctl.m_AllWinAnima = [new() { m_flagName = "Win" }];
            AnkleBoard = Engine.CreateObject("AnkleBoard", Model.Transform).Transform;
            AnkleBoard.LocalPosition = new Vector3(0.1f, 0.1f, 0f);
            TrickBoard = Engine.CreateObject("TrickBoard", Model.Transform).Transform;
            TrickBoard.SceneObject.SetActive(false);
            Player = rider.AddComponent<CPlayer>();
            Player.m_AllObj = Model;
            Player.m_AnkleLSkateboard = AnkleBoard;
            Player.m_BuffAnkleLSkateboard = TrickBoard;
        }
        return this;
    }

    private BoxCollider Box(Transform parent, string name, Vector3 position, Vector3 size, int layer)
    {
        SceneObject obj = Engine.CreateObject(name, parent);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var collider = obj.AddComponent<BoxCollider>();
        collider.Size = size;
        return collider;
    }

    private CDoorPost MakeGate(Transform root, GateSpec g)
    {
        SceneObject gate = Engine.CreateObject($"Gate {g.Colour} z={g.Z}", root);
        gate.Transform.Position = new Vector3(0f, g.Y, g.Z);
        var looks = new SceneObject?[(int)EPostColor.eMax];
        for (int c = 0; c < looks.Length; c++)
        {
            SceneObject look = Engine.CreateObject(((EPostColor)c).ToString(), gate.Transform);
            SceneObject part = Engine.CreateObject("Trigger", look.Transform);
            part.Tag = TagDoorPost;
            part.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
            var trigger = part.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(5f, 3f, 0.1f);
            trigger.IsTrigger = true;
            looks[c] = look;
        }
        var door = gate.AddComponent<CDoorPost>();
        door.m_PostColor = g.Colour;
        door.m_AllPosObj = looks;
        door.m_NextData = new CDataNext { m_State = g.Next, m_Style = g.Style };
        return door;
    }

    /// <summary>The trigger collider of gate <paramref name="index"/> that shows now, as the physics would report it.</summary>
    public Collider TriggerOf(int index) => Gates[index].CurObjMesh!.GetComponentInChildren<BoxCollider>()!;

    /// <summary>Hands the rider's current state the entry into gate <paramref name="index"/>, as the physics would.</summary>
    public void Enter(int index) => Player.CurStateObject!.VolumeEnter(TriggerOf(index));

    /// <summary>Hands the rider's current state a contact with <paramref name="other"/>, as the physics would.</summary>
    public void Touch(Collider other) => Player.CurStateObject!.ContactEnter(new Contact(other, Player.Transform.Position, Vector3.UnitY));

    /// <summary>Runs frames until <paramref name="done"/> holds, failing after <paramref name="maxFrames"/>.</summary>
    public int RunUntil(Func<bool> done, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return i;
            }
            Host.Frame();
        }
        Assert.Fail($"The condition did not hold within {maxFrames} frames (at frame {Engine.Time.FrameCount}, state {State}).");
        return maxFrames;
    }

    /// <summary>Presses at frame 3 (after the manager's press subscription) and runs until the rider rides.</summary>
    public AirCourse Start()
    {
        Host.Pointer.Tap(3, new Vector2(540f, 1170f));
        RunUntil(() => State == EMovableState.eMove, 30);
        return this;
    }

    /// <summary>Rides until the rider is in <paramref name="state"/>.</summary>
    public void RideInto(EMovableState state, int maxFrames = 2000) => RunUntil(() => State == state, maxFrames);

    /// <summary>Sets the pose to carry <paramref name="colour"/>: top 1, middle 0.5, bottom 0.</summary>
    public void Carry(EPostColor colour) =>
        Player.AnimationVal = colour == Manager.m_UIPostColor[0] ? 1f : colour == Manager.m_UIPostColor[2] ? 0f : 0.5f;

    public void Dispose() => Host.Dispose();
}
