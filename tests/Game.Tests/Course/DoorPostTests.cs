/*
 * Builds gates in code below a game manager and checks which child object they show, how a railing
 * is tinted, when touches hide a gate, and how gates register with the manager and their group.
 * The Gate helper fills a gate's fields inside a construction scope, so a test receives a gate
 * that has already chosen its look. Tests that change fields afterwards call UpdatePos or
 * OnEditorChange to apply them. Fever payouts need GroupAndPlayer first, which gives the manager a
 * player. The colour-blind setting lives in static configuration shared by the tests, so Dispose
 * restores it.
 */
using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Game.Player;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using static FeverBoard.Game.Core.StaticGlobalDel;
using EPostColor = FeverBoard.Game.Core.CGGameSceneData.EPostColor;

namespace FeverBoard.Game.Tests.Course;

/// <summary>A gate's look, its touch counter and its group, on gates built by code under a game manager.</summary>
[Collection(ClassWideRecords.Name)]
public sealed class DoorPostTests : IDisposable
{
    /// <summary>
    /// Sits at the index of eBluePost in the table that Gate assigns, with white in the other
    /// places, so a tint read from a wrong index shows up as white.
    /// </summary>
    private static readonly Color TableBlue = new(0.1f, 0.2f, 0.9f, 1f);

    private readonly HeadlessHost _host = new(seed: 2);
    private readonly SceneObject _root;
    private readonly CGameManager _manager;

    /// <summary>
    /// The manager is set up before any gate is built, because gates add themselves to its list
    /// during their own setup.
    /// </summary>
    public DoorPostTests()
    {
        using (Engine.BeginConstruction())
        {
            _root = Engine.CreateObject("Game");
            _manager = _root.AddComponent<CGameManager>();
        }
    }

    private Engine Engine => _host.Engine;

    public void Dispose()
    {
        _host.Dispose();
        // The configuration is static and outlives the host. Without a fresh one, a test that sets
        // m_ColorBlind to 1 would change the colours seen by the tests after it.
        CSaveManager.m_config = new Config();
    }

    /// <summary>
    /// Creates one child per colour in enum order, then the rail. Tests depend on that order: child
    /// 2 is the blue look, and ActiveLooks returns names in child order. Without a parent the gate
    /// hangs directly below the manager and belongs to no group; a touchMax of -1 means no limit.
    /// </summary>
    private CDoorPost Gate(EPostColor colour, EMoveStyle look = EMoveStyle.eNormal, Transform? parent = null, int touchMax = -1, Material? railMaterial = null)
    {
        using (Engine.BeginConstruction())
        {
            SceneObject gate = Engine.CreateObject($"Gate {colour}", parent ?? _root.Transform);
            var looks = new SceneObject?[(int)EPostColor.eMax];
            for (int c = 0; c < looks.Length; c++)
            {
                looks[c] = Engine.CreateObject(((EPostColor)c).ToString(), gate.Transform);
            }
            SceneObject rail = Engine.CreateObject("Rail", gate.Transform);
            rail.AddComponent<MeshFilter>();
            var renderer = rail.AddComponent<MeshRenderer>();
            renderer.SharedMaterials = [railMaterial ?? new Material("rail")];
            // The fields below must be filled before the construction scope closes, since the gate
            // picks its look from them during setup and tests check that look without calling
            // UpdatePos.
            var door = gate.AddComponent<CDoorPost>();
            door.m_PostColor = colour;
            door.m_AllPosObj = looks;
            door.m_SpecialPosObj = renderer;
            door.m_MyMoveStyle = look;
            door.m_TouchMaxCount = touchMax;
            door.m_MyColorType = new ColorType { m_AllPostColor = [Color.White, Color.White, TableBlue, Color.White, Color.White] };
            return door;
        }
    }

    /// <summary>An empty gate group and a player, both below the manager, which knows the player.</summary>
    private (SceneObject Group, CPlayer Player) GroupAndPlayer()
    {
        SceneObject groupObject;
        CPlayer player;
        using (Engine.BeginConstruction())
        {
            groupObject = Engine.CreateObject("Group", _root.Transform);
            groupObject.AddComponent<CDoorGroupPost>();
            player = Engine.CreateObject("Player", _root.Transform).AddComponent<CPlayer>();
        }
        // ShowObj is given no player, so the group's payout can be seen on this one only because
        // the manager refers to it.
        _manager.m_Player = player;
        return (groupObject, player);
    }

    /// <summary>
    /// Looks at direct children and their own active flag, so the result still lists a look when
    /// the gate itself is hidden. Any other active child, such as a badge, would be listed too.
    /// </summary>
    private static string[] ActiveLooks(CDoorPost gate)
    {
        var names = new List<string>();
        Transform t = gate.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).SceneObject.ActiveSelf)
            {
                names.Add(t.GetChild(i).SceneObject.Name);
            }
        }
        return [.. names];
    }

    [Theory]
    [InlineData(EPostColor.eYellowPost)]
    [InlineData(EPostColor.ePinkPost)]
    [InlineData(EPostColor.eOrangePost)]
    public void A_normal_gate_shows_only_the_look_of_its_colour(EPostColor colour)
    {
        CDoorPost gate = Gate(colour);
        Assert.Equal([colour.ToString()], ActiveLooks(gate));
        Assert.Same(gate.m_AllPosObj[(int)colour], gate.CurObjMesh);
    }

    [Fact]
    public void A_railing_gate_shows_only_the_rail_tinted_per_renderer_from_the_table()
    {
        // Both gates use this one material. If the tint were written to the material, the second
        // gate would recolour the first and the last assertion would no longer find white.
        var shared = new Material("shared rail");
        CDoorPost blue = Gate(EPostColor.eBluePost, EMoveStyle.eRailingAction, railMaterial: shared);
        CDoorPost yellow = Gate(EPostColor.eYellowPost, EMoveStyle.eRailingAction, railMaterial: shared);

        Assert.Equal(["Rail"], ActiveLooks(blue));
        Assert.Same(blue.m_SpecialPosObj!.SceneObject, blue.CurObjMesh);
        var block = new MaterialPropertyBlock();
        blue.m_SpecialPosObj.GetPropertyBlock(block);
        Assert.Equal(TableBlue, block.GetColor(CDoorPost.shPropColor));
        // Reading into the same block replaces what it held from the blue rail, so the white below
        // is the yellow gate's own table entry.
        yellow.m_SpecialPosObj!.GetPropertyBlock(block);
        Assert.Equal(Color.White, block.GetColor(CDoorPost.shPropColor));
        Assert.Equal(Color.White, shared.Color);
    }

    [Fact]
    public void A_change_in_the_editor_switches_the_visible_look_at_once()
    {
        CDoorPost gate = Gate(EPostColor.eYellowPost);
        // After each change the previous look must be switched off as well as the new one switched
        // on, because ActiveLooks has to return exactly one name: first eGreenPost, then Rail.
        gate.m_PostColor = EPostColor.eGreenPost;
        ((Component)gate).OnEditorChange();
        Assert.Equal(["eGreenPost"], ActiveLooks(gate));

        gate.m_MyMoveStyle = EMoveStyle.eRailingAction;
        ((Component)gate).OnEditorChange();
        Assert.Equal(["Rail"], ActiveLooks(gate));
    }

    [Fact]
    public void A_gate_without_a_look_for_its_colour_warns_and_shows_nothing()
    {
        var warnings = new List<string>();
        Engine.Log.Listen((level, line) => warnings.Add(line));
        CDoorPost gate = Gate(EPostColor.eBluePost);
        // Keeps indexes 0 and 1, so blue at index 2 lies beyond the end of the array.
        gate.m_AllPosObj = gate.m_AllPosObj[..2];
        // The blue look is still an active child, but the gate can no longer reach it through its
        // array, so the test hides it by hand.
        gate.Transform.GetChild(2).SceneObject.SetActive(false);
        gate.UpdatePos();
        Assert.Null(gate.CurObjMesh);
        Assert.Empty(ActiveLooks(gate));
        Assert.Contains("Gate 'Gate eBluePost' lacks a look object for eBluePost; it shows nothing.", warnings);
    }

    // The count reaching a set limit hides the gate; −1 never does.
    [Theory]
    [InlineData(-1, 5, true)]
    [InlineData(1, 1, false)]
    [InlineData(3, 2, true)]
    [InlineData(3, 3, false)]
    public void The_touch_count_hides_the_gate_when_it_reaches_the_limit(int limit, int touches, bool stays)
    {
        CDoorPost gate = Gate(EPostColor.eYellowPost, touchMax: limit);
        for (int i = 0; i < touches; i++)
        {
            // Each pass goes through the property's setter, which compares the new count with the
            // limit. With a limit of 3, counts 1 and 2 leave the gate visible and 3 hides it; the
            // count stays readable afterwards.
            gate.CurTouch += 1;
        }
        Assert.Equal(stays, gate.SceneObject.ActiveSelf);
        Assert.Equal(touches, gate.CurTouch);
    }

    [Fact]
    public void Gates_register_with_manager_and_group_and_only_the_group_leaves_when_hidden()
    {
        SceneObject groupObject;
        // The group's scope closes before the gates are made, so the group is ready when they look
        // for it among their parents.
        using (Engine.BeginConstruction())
        {
            groupObject = Engine.CreateObject("Group", _root.Transform);
            groupObject.AddComponent<CDoorGroupPost>();
        }
        var group = groupObject.GetComponent<CDoorGroupPost>()!;
        CDoorPost a = Gate(EPostColor.eYellowPost, parent: groupObject.Transform);
        CDoorPost b = Gate(EPostColor.ePinkPost, parent: groupObject.Transform);
        CDoorPost lone = Gate(EPostColor.eBluePost);

        Assert.Same(group, a.m_MyDoorGroupPost);
        Assert.Null(lone.m_MyDoorGroupPost);
        Assert.Equal([a, b], group.AllDoorPost);
        Assert.Equal([a, b, lone], _manager.AllDoorPost);

        a.ShowObj(false);
        Assert.Equal([b], group.AllDoorPost);
        // The manager keeps hidden gates in its list, so code that walks it must expect inactive
        // ones.
        Assert.Equal([a, b, lone], _manager.AllDoorPost);
    }

    [Fact]
    public void A_group_pays_its_fever_once_even_when_a_gate_leaves_it_twice()
    {
        (SceneObject groupObject, CPlayer player) = GroupAndPlayer();
        var group = groupObject.GetComponent<CDoorGroupPost>()!;
        CDoorPost a = Gate(EPostColor.eYellowPost, parent: groupObject.Transform);
        CDoorPost b = Gate(EPostColor.ePinkPost, parent: groupObject.Transform);

        // Hiding a leaves b in the group, so nothing is paid yet; hiding b empties the group and
        // pays g_AddFever.
        a.ShowObj(false);
        Assert.Equal(0, player.FeverScoreVal);
        b.ShowObj(false);
        Assert.Equal(g_AddFever, player.FeverScoreVal);
        // b has already left, so this removal pays nothing. Showing b puts it back in the group
        // and hiding it empties the group a second time, which brings the total to two payments,
        // not three.
        group.RemoveDoorPost(b);
        b.ShowObj(true);
        b.ShowObj(false);
        Assert.Equal(2 * g_AddFever, player.FeverScoreVal);
        group.RemoveDoorPost(a);
        Assert.Equal(2 * g_AddFever, player.FeverScoreVal);
    }

    [Fact]
    public void A_lone_gate_pays_on_touch_ok_and_a_gate_of_a_group_does_not()
    {
        (SceneObject groupObject, CPlayer player) = GroupAndPlayer();
        // The same player is used for both touches, so the total runs on: 0 after the group's
        // gate, then one g_AddFever from the lone gate.
        Gate(EPostColor.eYellowPost, parent: groupObject.Transform).TouchOK(player);
        Assert.Equal(0, player.FeverScoreVal);
        Gate(EPostColor.eYellowPost).TouchOK(player);
        Assert.Equal(g_AddFever, player.FeverScoreVal);
    }

    [Fact]
    public void WorldPositionFollowsTheGateAndEveryTransformAboveIt()
    {
        SceneObject group = Engine.CreateObject("Moving group", _root.Transform);
        CDoorPost gate = Gate(EPostColor.eYellowPost, parent: group.Transform);
        gate.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        Assert.Equal(new Vector3(0f, 0f, 5f), gate.WorldPosition);

        // Each move is read back at once, at every level of the chain.
        group.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        Assert.Equal(new Vector3(1f, 0f, 5f), gate.WorldPosition);
        // Half a turn about Y takes (1, 0, 5) to about (-1, 0, -5). Rounding makes a literal
        // unsuitable, so the expected value is the transform's own position.
        _root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Assert.Equal(gate.Transform.Position, gate.WorldPosition);
        // Changing the parent replaces part of the chain instead of moving it, so WorldPosition
        // must also notice a new ancestor.
        gate.Transform.SetParent(_root.Transform, keepWorld: false);
        Assert.Equal(gate.Transform.Position, gate.WorldPosition);
    }

    /// <summary>
    /// Differs from TableBlue, and the colour-blind table is black elsewhere, so the asserted
    /// colour tells both which palette and which index was used.
    /// </summary>
    private static readonly Color BlindBlue = new(0.95f, 0.6f, 0.1f, 1f);

    [Theory]
    [InlineData(EMoveStyle.eRailingAction, 0)]
    [InlineData(EMoveStyle.eRailingAction, 1)]
    [InlineData(EMoveStyle.eNormal, 0)]
    [InlineData(EMoveStyle.eNormal, 1)]
    public void Colour_blind_play_shows_the_gates_shape_and_tints_a_railing_from_its_palette(EMoveStyle look, int colourBlind)
    {
        CSaveManager.m_config.m_ColorBlind = colourBlind;
        CDoorPost gate = Gate(EPostColor.eBluePost, look);
        // The badge is attached after the gate's setup has run, so the UpdatePos call below is
        // needed to make the gate pass its colour to it.
        using (Engine.BeginConstruction())
        {
            SceneObject badgeObject = Engine.CreateObject("Badge", gate.Transform);
            CPostShapeBadge badge = badgeObject.AddComponent<CPostShapeBadge>();
            badge.m_Shapes = [.. Enumerable.Range(0, (int)EPostColor.eMax).Select(c => Engine.CreateObject($"Shape{c}", badgeObject.Transform))];
            gate.m_ShapeBadge = badge;
        }
        gate.m_ColorBlindColorType = new ColorType { m_AllPostColor = [Color.Black, Color.Black, BlindBlue, Color.Black, Color.Black] };
        gate.UpdatePos();

        bool on = colourBlind == 1;
        // eMax, one past the last colour, is what the badge reports when it shows no shape.
        Assert.Equal(on ? EPostColor.eBluePost : EPostColor.eMax, gate.m_ShapeBadge.ShownColour);
        // A normal gate gets its colour from the look object it shows, so the tint is checked for
        // railings alone.
        if (look == EMoveStyle.eRailingAction)
        {
            MeshRenderer rail = gate.m_SpecialPosObj!;
            Assert.Equal(on ? BlindBlue : TableBlue, rail.ResolveBaseColor(rail.MaterialAt(0)!));
        }
    }

    [Fact]
    public void A_railing_gate_without_its_colour_in_a_table_warns_and_shows_the_rail_in_what_it_has()
    {
        var warnings = new List<string>();
        // Listening starts before the gate is built and takes lines of every level, so the final
        // check searches for one message instead of comparing the whole list.
        Engine.Log.Listen((level, line) => warnings.Add(line));
        CSaveManager.m_config.m_ColorBlind = 1;
        CDoorPost gate = Gate(EPostColor.eBluePost, EMoveStyle.eRailingAction);
        MeshRenderer rail = gate.m_SpecialPosObj!;

        // A colour-blind table too short for blue: the normal table's colour shows.
        gate.m_ColorBlindColorType = new ColorType { m_AllPostColor = [Color.Black, Color.Black] };
        gate.UpdatePos();
        Assert.Equal(TableBlue, rail.ResolveBaseColor(rail.MaterialAt(0)!));

        // No normal table at all: the rail still shows, and the designer is told.
        gate.m_MyColorType = null;
        gate.UpdatePos();
        Assert.Equal(["Rail"], ActiveLooks(gate));
        Assert.Contains("Gate 'Gate eBluePost' lacks a railing mesh or a colour table entry for eBluePost; it shows nothing.", warnings);
    }
}
