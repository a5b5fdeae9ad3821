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
/// A small straight course built by code on a 1080 x 2340 view: a game manager with the HUD and the screens, the
/// level colours yellow (top), pink (middle) and blue (bottom), a floor on the floor layer, a spline along +Z, the
/// rider on it with an ankle board and a trick board side by side under its model, gates added on request before
/// the start (with next data, at any height), an inactive win camera and spectators' group, and on request a row
/// of scoring boxes. Frames are 1/60 s; the first frame run is frame 1.
/// </summary>
internal sealed class RideCourse : IDisposable
{
    /// <summary>Where the player's thumb presses and drags: on the course, below the HUD's widgets (which take a press there).</summary>
    public static readonly Vector2 Thumb = new(540f, 1900f);

    public const float CourseLength = 400f;

    /// <summary>Where the scoring row's object stands; its boxes follow 5 units on, one every 10.</summary>
    public static readonly Vector3 RowOrigin = new(0f, 0.5f, 420f);

    private readonly List<GatePlan> _gates = [];
    private int _boxes;

    /// <summary>The scene data's colour of each post colour: yellow, pink, blue, green, orange.</summary>
    public static readonly Color[] PostColours =
        [new(1f, 0.8f, 0.2f, 1f), new(1f, 0.4f, 0.7f, 1f), new(0.2f, 0.5f, 1f, 1f), new(0.2f, 0.8f, 0.5f, 1f), new(1f, 0.5f, 0.2f, 1f)];

    private static readonly Mesh BarMesh = Primitives.Box(new Vector3(5f, 0.4f, 0.4f));

    public RideCourse(int seed = 5)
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

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public List<string> Warnings { get; } = [];

    public CGameManager Manager { get; private set; } = null!;

    public HudParts Ui { get; private set; } = null!;

    public CPlayer Player { get; private set; } = null!;

    public CPlayerMemoryShare Record => Player.MyPlayerMemoryShare;

    public SplineFollower Follower { get; private set; } = null!;

    public SplineFollower EndFollower { get; private set; } = null!;

    public Rigidbody Body { get; private set; } = null!;

    public SceneObject Model { get; private set; } = null!;

    public CAnimatorStateCtl AnimatorCtl { get; private set; } = null!;

    public SceneObject LightTemplate { get; private set; } = null!;

    /// <summary>A renderer on the rider that wears the carried colour.</summary>
    public MeshRenderer Shirt { get; private set; } = null!;

    public List<SceneObject> LevelFx { get; } = [];

    public List<CDoorPost> Gates { get; } = [];

    public Collider Floor { get; private set; } = null!;

    /// <summary>Something solid that is not floor, for the landing rules.</summary>
    public Collider Wall { get; private set; } = null!;

    public Transform AnkleBoard { get; private set; } = null!;

    public Transform TrickBoard { get; private set; } = null!;

    /// <summary>The scoring row; none unless <see cref="Boxes"/> asked for boxes.</summary>
    public CAllScoringBox? Row { get; private set; }

    public SceneObject Audience { get; private set; } = null!;

    public SceneObject WinCamera { get; private set; } = null!;

    public CMovableStatePototype? StateObject => Player.CurStateObject;

    public long Frame => Engine.Time.FrameCount;

    public EMovableState State => Player.CurState;

    /// <summary>
    /// A gate to be built with the course, standing at height <paramref name="y"/>, whose match asks for
    /// <paramref name="next"/> in <paramref name="style"/>; its two colliders sit 0.2 apart along the course.
    /// </summary>
    public RideCourse Gate(
        EPostColor colour,
        float z,
        int touchMax = -1,
        string? group = null,
        EMoveStyle nextMove = EMoveStyle.eNormal,
        EMovableState next = EMovableState.eMove,
        EStyle style = EStyle.eNormal,
        float y = 0f)
    {
        _gates.Add(new GatePlan(colour, z, touchMax, group, nextMove, next, style, y));
        return this;
    }

    /// <summary>A row of <paramref name="count"/> scoring boxes at <see cref="RowOrigin"/>, each 2 high with its origin on its top.</summary>
    public RideCourse Boxes(int count)
    {
        _boxes = count;
        return this;
    }

    public RideCourse Build()
    {
        using (Engine.BeginConstruction())
        {
            SceneObject data = Engine.CreateObject("GameData");
            var sceneData = data.AddComponent<CGGameSceneData>();
            LightTemplate = Engine.CreateObject("GoodFxLight template");
            LightTemplate.Transform.Position = new Vector3(0f, -50f, 0f);
            sceneData.m_AllFX = [LightTemplate, Engine.CreateTemplateObject("Good1"), Engine.CreateTemplateObject("Fail1"), Engine.CreateTemplateObject("Cheer")];
            SceneObject boxTemplate = Engine.CreateTemplateObject("Box");
            boxTemplate.AddComponent<CScoringBox>();
            var boxCollider = boxTemplate.AddComponent<BoxCollider>();
            boxCollider.Center = new Vector3(0f, -1f, 0f);
            boxCollider.Size = new Vector3(4f, 2f, 4f);
            sceneData.m_AllOtherObj = [boxTemplate];
            sceneData.m_AllPostColor = [PostColours[0], PostColours[1], PostColours[2], PostColours[3], PostColours[4]];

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

            SceneObject floor = Engine.CreateObject("Floor", root.Transform);
            floor.Tag = TagFloor;
            floor.Layer = (int)ELayerIndex.eFloor;
            floor.Transform.Position = new Vector3(0f, -0.5f, CourseLength / 2f);
            var floorBox = floor.AddComponent<BoxCollider>();
            floorBox.Size = new Vector3(40f, 1f, CourseLength + 40f);
            Floor = floorBox;
            SceneObject wall = Engine.CreateObject("Wall", root.Transform);
            wall.Transform.Position = new Vector3(0f, 50f, -30f);
            Wall = wall.AddComponent<BoxCollider>();

            SceneObject path = Engine.CreateObject("Path", root.Transform);
            var spline = path.AddComponent<Spline>();
            spline.Points = [new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, CourseLength / 2f), new Vector3(0f, 0f, CourseLength)];

            SceneObject end = Engine.CreateObject("End", root.Transform);
            EndFollower = end.AddComponent<SplineFollower>();
            EndFollower.Spline = spline;
            EndFollower.Follow = false;
            EndFollower.StartPosition = 0.5;
            Manager.m_EndLastSplineFollower = EndFollower;

            foreach (GatePlan g in _gates)
            {
                Gates.Add(MakeGate(root.Transform, g));
            }
            if (_boxes > 0)
            {
                SceneObject rowObject = Engine.CreateObject("Row", root.Transform);
                rowObject.Transform.Position = RowOrigin;
                Row = rowObject.AddComponent<CAllScoringBox>();
                Row.m_AllDataInitScoringBox = [.. Enumerable.Range(0, _boxes).Select(_ => new CDataInitScoringBox())];
            }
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
            Follower.FollowSpeed = 0f;
            Model = Engine.CreateObject("Model", rider.Transform);
            SceneObject animated = Engine.CreateObject("Rider", Model.Transform);
            animated.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
            animated.AddComponent<Animator>();
            AnimatorCtl = animated.AddComponent<CAnimatorStateCtl>();
            AnimatorCtl.m_AllRunAnima = [new() { m_flagName = "Run" }, new() { m_flagName = "Rail" }];
            AnimatorCtl.m_AllWinAnima = [new() { m_flagName = "Win" }];
            AnkleBoard = Engine.CreateObject("AnkleBoard", Model.Transform).Transform;
            AnkleBoard.LocalPosition = new Vector3(0.1f, 0.1f, 0f);
            TrickBoard = Engine.CreateObject("TrickBoard", Model.Transform).Transform;
            TrickBoard.SceneObject.SetActive(false);
            SceneObject shirt = Engine.CreateObject("Shirt", Model.Transform);
            Shirt = shirt.AddComponent<MeshRenderer>();
            shirt.AddComponent<CRiderColourTint>();
            var levels = new List<CLevelFx>();
            for (int i = 0; i < 3; i++)
            {
                SceneObject fx = Engine.CreateObject($"LevelFx{i}", Model.Transform);
                fx.SetActive(false);
                LevelFx.Add(fx);
                levels.Add(new CLevelFx { m_Fx = [fx.Transform] });
            }
            Player = rider.AddComponent<CPlayer>();
            Player.m_AllObj = Model;
            Player.m_LevelFx = levels;
            Player.m_AnkleLSkateboard = AnkleBoard;
            Player.m_BuffAnkleLSkateboard = TrickBoard;
        }
        return this;
    }

    private readonly record struct GatePlan(EPostColor Colour, float Z, int TouchMax, string? Group, EMoveStyle NextMove, EMovableState Next, EStyle Style, float Y);

    private CDoorPost MakeGate(Transform root, GatePlan plan)
    {
        (EPostColor colour, float z, int touchMax, string? group, EMoveStyle nextMove, _, _, _) = plan;
        Transform parent = root;
        if (group is not null)
        {
            Transform? existing = root.Find(group);
            if (existing is null)
            {
                SceneObject groupObject = Engine.CreateObject(group, root);
                groupObject.AddComponent<CDoorGroupPost>();
                existing = groupObject.Transform;
            }
            parent = existing;
        }
        SceneObject gate = Engine.CreateObject($"Gate {colour} z={z}", parent);
        gate.Transform.Position = new Vector3(0f, plan.Y, z);
        var looks = new SceneObject?[(int)EPostColor.eMax];
        for (int c = 0; c < looks.Length; c++)
        {
            SceneObject look = Engine.CreateObject(((EPostColor)c).ToString(), gate.Transform);
            SceneObject bar = Engine.CreateObject("Bar", look.Transform);
            bar.Transform.LocalPosition = new Vector3(0f, 3.1f, 0f);
            bar.AddComponent<MeshFilter>().Mesh = BarMesh;
            bar.AddComponent<MeshRenderer>().SharedMaterials = [new Material("bar")];
            for (int k = 0; k < 2; k++)
            {
                SceneObject part = Engine.CreateObject($"Trigger{k}", look.Transform);
                part.Tag = TagDoorPost;
                part.Transform.LocalPosition = new Vector3(0f, 1.5f, k * 0.2f);
                var trigger = part.AddComponent<BoxCollider>();
                trigger.Size = new Vector3(5f, 3f, 0.1f);
                trigger.IsTrigger = true;
            }
            looks[c] = look;
        }
        var door = gate.AddComponent<CDoorPost>();
        door.m_PostColor = colour;
        door.m_AllPosObj = looks;
        door.m_TouchMaxCount = touchMax;
        door.m_NextData = new CDataNext { m_NextMoveStyle = nextMove, m_State = plan.Next, m_Style = plan.Style };
        return door;
    }

    /// <summary>Runs frames until the engine has run frame <paramref name="frame"/>.</summary>
    public void RunThrough(long frame)
    {
        while (Frame < frame)
        {
            Host.Frame();
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, failing after <paramref name="maxFrames"/>.</summary>
    public void RunUntil(Func<bool> done, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return;
            }
            Host.Frame();
        }
        Assert.Fail($"The condition did not hold within {maxFrames} frames (at frame {Frame}, state {State}).");
    }

    /// <summary>Rides until the rider is in <paramref name="state"/>.</summary>
    public void RideInto(EMovableState state, int maxFrames = 2000) => RunUntil(() => State == state, maxFrames);

    /// <summary>The trigger collider of gate <paramref name="index"/> that shows now, as the physics would report it.</summary>
    public Collider TriggerOf(int index) => Gates[index].CurObjMesh!.GetComponentInChildren<BoxCollider>()!;

    /// <summary>Hands the rider's current state the entry into gate <paramref name="index"/>, as the physics would.</summary>
    public void Enter(int index) => Player.CurStateObject!.VolumeEnter(TriggerOf(index));

    /// <summary>Hands the rider's current state a contact with <paramref name="other"/>, as the physics would.</summary>
    public void Touch(Collider other) => Player.CurStateObject!.ContactEnter(new Contact(other, Player.Transform.Position, Vector3.UnitY));

    /// <summary>Presses at frame 3 (after the manager's press subscription) and runs until the rider rides.</summary>
    public RideCourse Start()
    {
        Host.Pointer.Tap(3, Thumb);
        RunUntil(() => State == EMovableState.eMove, 30);
        return this;
    }

    /// <summary>Holds the rider 3 units above the floor, out of reach of any floor contact.</summary>
    public void Hover()
    {
        Body.UseGravity = false;
        Body.Velocity = Vector3.Zero;
        Body.Position = Body.Position with { Y = 3f };
        Player.Transform.Position = Body.Position;
    }

    /// <summary>Sets the pose to carry <paramref name="colour"/>: top 1, middle 0.5, bottom 0.</summary>
    public void Carry(EPostColor colour) =>
        Player.AnimationVal = colour == Manager.m_UIPostColor[0] ? 1f : colour == Manager.m_UIPostColor[2] ? 0f : 0.5f;

    /// <summary>The run animation variant the rider's animator controller has selected.</summary>
    public int RunVariant => AnimatorCtl.m_StateIndividualIndex[(int)CAnimatorStateCtl.EState.eRun];

    /// <summary>Pieces of shattered gate bars lying about the scene (they stand at its root).</summary>
    public int BarPieces()
    {
        var filters = new List<MeshFilter>();
        Engine.FindObjectsOfType(filters);
        return filters.Count(f => f.SceneObject.Name == "Bar" && f.Transform.Parent is null && !f.SceneObject.IsMarkedForDestruction);
    }

    /// <summary>Light bursts spawned so far under the animated object.</summary>
    public List<Transform> Lights()
    {
        var found = new List<Transform>();
        Transform t = AnimatorCtl.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            found.Add(t.GetChild(i));
        }
        return found;
    }

    public void Dispose() => Host.Dispose();
}
