/*
 * Loads well-formed content into a headless engine and compares the live objects with what the
 * JSON says. Tests write files into a ContentFixture, mostly load scene "s", then fetch objects by
 * name and read the fields of their Probe components. References get the closest look: they must
 * land on live objects, on each instance's own copies, or on one shared asset. A few refusals are
 * mixed in, for numbers outside their bounds and for an asset that cannot be read.
 */
using System.Numerics;
using FeverBoard.Platform.Animation;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Platform.Tests.Scenes.Files;

/// <summary>Good files: every kind of designer value, templates with overrides, remapped references, assets, bindings.</summary>
[Collection(AllocationMeasurement.Name)]
public sealed class LoaderTests
{
    // The bounds a field declares are its own: a value exactly at one is a value the designer may use, one just
    // outside is refused, and a field bounded on one side only is checked on that side.
    [Theory]
    [InlineData("Bounded", "[0.5, 10, 1]", null)]
    [InlineData("Bounded", "[10, 0.5, 10]", null)]
    [InlineData("Bounded", "[1, 10.001, 1]", "Probe.Bounded must lie between 0.5 and 10, not 10.001.")]
    [InlineData("Bounded", "[1, 1, 0.499]", "Probe.Bounded must lie between 0.5 and 10, not 0.499.")]
    [InlineData("Bounded", "[0.25, 1, 1]", "Probe.Bounded must lie between 0.5 and 10, not 0.25.")]
    [InlineData("AtLeastZero", "0", null)]
    [InlineData("AtLeastZero", "1e30", null)]
    [InlineData("AtLeastZero", "-0.5", "Probe.AtLeastZero must be at least 0, not -0.5.")]
    public void A_number_at_a_bound_of_its_field_is_read_and_one_just_outside_is_not(string field, string value, string? refusal)
    {
        using var content = new ContentFixture();
        content.Write("scenes/s.json", $$"""{ "objects": [ { "name": "m", "components": [ { "type": "Probe", "fields": { "{{field}}": {{value}} } } ] } ] }""");
        // A refused row ends here, as the load threw and there is no probe to read.
        if (refusal is not null)
        {
            Assert.Contains(refusal, Assert.Throws<SceneFileException>(() => content.Engine.LoadSceneNow("s")).Message, StringComparison.Ordinal);
            return;
        }
        content.Engine.LoadSceneNow("s");
        Probe probe = content.RootObject("m").GetComponent<Probe>()!;
        // A single number is wrapped in brackets, so "1e30" is parsed as [1e30] and one comparison
        // serves both shapes. Parsing to float rounds the expected values just as the float fields
        // do.
        float[] numbers = System.Text.Json.JsonSerializer.Deserialize<float[]>(value.StartsWith('[') ? value : $"[{value}]")!;
        Assert.Equal(numbers, field == "Bounded" ? [probe.Bounded.X, probe.Bounded.Y, probe.Bounded.Z] : [probe.AtLeastZero]);
    }

    [Fact]
    public void EveryKindOfDesignerValueIsRead()
    {
        using var content = new ContentFixture();
        // Values of a kind may be spelled in more than one way: Size is an array while Offset is
        // an object with x, y and z. Turn is a Quaternion field but is written as three angles in
        // degrees, like the transform's rotation.
        content.Write("scenes/s.json", """
            // Comments and trailing commas are allowed.
            { "objects": [
              { "name": "m", "tag": "Player", "layer": 8, "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2] },
                "components": [ { "type": "Probe", "fields": {
                  "Count": -7, "Speed": 2.5, "Exact": 0.125, "Small": 255, "Label": "hi", "Flag": true, "Mood": "Wild",
                  "Size": [1, 2], "Offset": { "x": 1, "y": 2, "z": 3 }, "Plane": [1, 2, 3, 4], "Turn": [0, 90, 0],
                  "Tint": "#FF000080", "Numbers": [1, 2, 3], "Words": ["a", "b"],
                  "Leg": { "Length": 0.5, "Foot": "m/foot" }, "Legs": [ { "Length": 1 }, { "Length": 2 } ],
                  "Range": { "from": 1, "to": 9 }, "renamed": 4, "AnyPartner": { "path": "m", "component": "Marker" },
                  "OtherTransform": "m/foot", "Partner": null,
                } },
                { "type": "Marker", "enabled": false },
                ],
                "children": [ { "name": "foot", "active": false, "components": [ { "type": "Probe" } ] } ],
              },
            ], }
            """);
        content.Engine.LoadSceneNow("s");

        SceneObject m = content.RootObject("m");
        Probe p = m.GetComponent<Probe>()!;
        SceneObject foot = m.Transform.Find("foot")!.SceneObject;
        Assert.Equal(("Player", 8, new Vector3(1, 2, 3), new Vector3(2, 2, 2)), (m.Tag, m.Layer, m.Transform.LocalPosition, m.Transform.LocalScale));
        // The angle comes back out of a quaternion, so it is compared to three decimals and not
        // exactly.
        Assert.Equal(90f, m.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal((-7, 2.5f, 0.125, (byte)255, "hi", true, Mood.Wild), (p.Count, p.Speed, p.Exact, p.Small, p.Label, p.Flag, p.Mood));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (p.Size, p.Offset, p.Plane));
        Assert.Equal(90f, Euler.FromQuaternion(p.Turn).Y, 3);
        // The last pair of hex digits is the alpha: 80 in hex is 128, and 128 / 255 is about
        // 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.Tint);
        Assert.Equal([1, 2, 3], p.Numbers);
        Assert.Equal(["a", "b"], p.Words);
        Assert.Equal((0.5f, foot), (p.Leg!.Length, p.Leg.Foot));
        Assert.Equal([1f, 2f], p.Legs.Select(l => l.Length));
        Assert.Equal((1, 9, 4), (p.Range.From, p.Range.To, p.KeyedByAttribute));
        // AnyPartner is declared as plain Component, so the file names Marker beside the path to
        // say which component of m is meant.
        Assert.Same(m.GetComponent<Marker>(), p.AnyPartner);
        // The file gives just the path of an object; the field's type makes the loader take that
        // object's Transform.
        Assert.Same(foot.Transform, p.OtherTransform);
        Assert.Null(p.Partner);
        Assert.False(m.GetComponent<Marker>()!.Enabled);
        // Fields are set before any OnCreate; the inactive child's component is not created yet.
        Assert.Equal(-7, p.CountAtCreate);
        Assert.False(foot.ActiveSelf);
        Assert.Equal(ComponentState.Attached, foot.GetComponent<Probe>()!.State);
    }

    [Fact]
    public void TemplateInstancesTakeOverridesAndReferencesLandOnTheirOwnCopies()
    {
        using var content = new ContentFixture();
        // Paths inside a template start at its own root: "." is the root and "Child" the object
        // below it. Each instance must therefore get references to its own parts.
        content.Write("templates/T.json", """
            { "components": [ { "type": "Probe", "fields": { "Partner": "Child", "Other": ".", "Many": ["Child", "."], "Count": 3 } } ],
              "children": [ { "name": "Child", "components": [ { "type": "Probe", "fields": { "Count": 1, "Label": "kept" } } ] } ] }
            """);
        // Paths in a scene start with the name of a root object, as in "A/Child". That also holds
        // inside B's overrides, where "A" means the neighbouring root and not something within B.
        content.Write("scenes/s.json", """
            { "objects": [
              { "template": "T", "name": "A" },
              { "template": "T", "name": "B", "transform": { "position": [0, 0, 5] },
                "components": [ { "type": "Marker", "fields": { "Id": 2 } } ],
                "overrides": [ { "path": "Child", "component": "Probe", "fields": { "Count": 5, "Other": "A" } } ] },
              { "name": "X", "components": [ { "type": "Probe", "fields": {
                  "Other": "A/Child", "Partner": "B", "Prefab": { "template": "T" }, "PrefabProbe": { "template": "T" } } } ] },
            ] }
            """);
        content.Engine.LoadSceneNow("s");

        SceneObject a = content.RootObject("A"), b = content.RootObject("B"), x = content.RootObject("X");
        Probe aRoot = a.GetComponent<Probe>()!, aChild = a.Transform.Find("Child")!.SceneObject.GetComponent<Probe>()!;
        Probe bRoot = b.GetComponent<Probe>()!, bChild = b.Transform.Find("Child")!.SceneObject.GetComponent<Probe>()!;
        // A and B come from the same template, so a reference left on the template, or shared by
        // the instances, would fail one of these two checks.
        Assert.Same(aChild, aRoot.Partner);
        Assert.Same(bChild, bRoot.Partner);
        Assert.Equal([aChild.SceneObject, a], aRoot.Many);
        Assert.Same(a, aRoot.Other);
        // The override names Count alone of these two fields, and only for B: A's child keeps the
        // template's 1, B's gets 5, and the label stays "kept" in both.
        Assert.Equal((1, 5), (aChild.Count, bChild.Count));
        Assert.Equal(("kept", "kept"), (aChild.Label, bChild.Label));
        Assert.Same(a, bChild.Other);
        Assert.Equal((2, new Vector3(0, 0, 5)), (b.GetComponent<Marker>()!.Id, b.Transform.Position));
        // The reference was already in place when OnCreate ran, so components may use their
        // references there.
        Assert.True(aRoot.PartnerSetAtCreate);

        // References across roots land on the live objects, never on the loader's staging copies.
        Probe xp = x.GetComponent<Probe>()!;
        Assert.Same(a.Transform.Find("Child")!.SceneObject, xp.Other);
        Assert.Same(bRoot, xp.Partner);
        Assert.Same(content.Engine.ActiveScene, xp.Other!.Scene);

        // The template itself stays dormant and shared; a copy of it remaps its own references.
        SceneObject prefab = xp.Prefab!;
        // A template reference in a Probe field gives the component on the template's root, so
        // both fields lead to the same dormant object.
        Assert.Same(prefab, xp.PrefabProbe!.SceneObject);
        Assert.Same(prefab, content.Engine.Assets.Get<SceneObject>("T"));
        Assert.Equal(ComponentState.Attached, prefab.GetComponent<Probe>()!.State);
        SceneObject copy = content.Engine.Instantiate(prefab);
        Assert.Same(copy.Transform.Find("Child")!.SceneObject.GetComponent<Probe>(), copy.GetComponent<Probe>()!.Partner);
        // The copy reaches Created while the template above is still Attached: instantiating is
        // what brings the components to life.
        Assert.Equal(ComponentState.Created, copy.GetComponent<Probe>()!.State);
    }

    [Fact]
    public void DataAssetsAreLoadedOnceAndSharedByEveryUserAndCopy()
    {
        using var content = new ContentFixture();
        content.Write("templates/T.json", "{ }");
        content.Write("data/Tu.json", """
            { "type": "Tuning", "fields": { "Gravity": -9.81, "Colors": ["#FFFFFF", [0, 0, 1]], "Template": { "template": "T" } } }
            """);
        content.Write("scenes/s.json", """
            { "objects": [
              { "name": "a", "components": [ { "type": "Probe", "fields": { "Tuning": { "asset": "Tu" } } } ] },
              { "name": "b", "components": [ { "type": "Probe", "fields": { "Tuning": { "asset": "Tu" } } } ] },
            ] }
            """);
        content.Engine.LoadSceneNow("s");
        // The second load is there for the count below: LoadedCalls stays at 1 only if the asset
        // outlives the first scene and is not read again.
        content.Engine.LoadSceneNow("s");

        Tuning t = content.RootObject("a").GetComponent<Probe>()!.Tuning!;
        Assert.Same(t, content.RootObject("b").GetComponent<Probe>()!.Tuning);
        Assert.Same(t, content.Engine.Assets.Get<Tuning>("Tu"));
        // The second color is written as [0, 0, 1] with no alpha and must still equal Color.Blue.
        Assert.Equal((1, -9.81f, Color.Blue), (t.LoadedCalls, t.Gravity, t.Colors[1]));
        Assert.Same(content.Engine.Assets.Get<SceneObject>("T"), t.Template);
        SceneObject copy = content.Engine.Instantiate(content.RootObject("a"));
        // Copying an object keeps its asset references as they are, unlike references to its own
        // children, which move to the copies.
        Assert.Same(t, copy.GetComponent<Probe>()!.Tuning);
    }

    [Fact]
    public void AssetsAreFoundByNameWithoutAnyFileReferringToThem()
    {
        using var content = new ContentFixture();
        content.Write("data/Loose.json", """{ "type": "Tuning", "fields": { "Gravity": 2 } }""");
        // The file is written after the loader was attached and no scene is loaded, so this
        // request by name is what has to lead to data/Loose.json.
        Assert.Equal(2f, content.Engine.Assets.Get<Tuning>("Loose").Gravity);
        // TryGet reports a name without a file by returning false and does not throw.
        Assert.False(content.Engine.Assets.TryGet("Nothing", out Tuning? _));
    }

    [Fact]
    public void AssetsOfTheirOwnFileKindAreReadByTheirReaderAndTheirErrorsPointAtTheReference()
    {
        using var content = new ContentFixture();
        // The asset's name is what stands before ".controller.json", here "Run". Such a file
        // carries no "type" entry, unlike the Tuning files under data.
        content.Write("data/Run.controller.json", """{ "states": [ { "name": "Idle" } ] }""");
        content.Write("data/Bad.controller.json", """{ "states": 3 }""");
        content.Write("scenes/s.json", """{ "objects": [ { "name": "a", "components": [ { "type": "Probe", "fields": { "Controller": { "asset": "Run" } } } ] } ] }""");
        // An ordinary string, so that \n puts "Controller" on the second line, which is the line
        // the error must give.
        content.Write("scenes/t.json", "{ \"objects\": [ { \"components\": [ { \"type\": \"Probe\", \"fields\": {\n \"Controller\": { \"asset\": \"Bad\" } } } ] } ] }");
        content.Engine.LoadSceneNow("s");
        Assert.Same(content.Engine.Assets.Get<AnimatorController>("Run"), content.RootObject("a").GetComponent<Probe>()!.Controller);

        SceneFileException e = Assert.Throws<SceneFileException>(() => content.Engine.LoadSceneNow("t"));
        // The position is that of the reference in the scene file, not of the mistake inside
        // Bad.controller.json.
        Assert.Equal((2, "$.objects[0].components[0].fields.Controller.asset"), (e.Line, e.JsonPath));
        Assert.Contains("the asset 'Bad' cannot be read", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void EventBindingsCallTheirMethodWithTheirArgumentWithoutAllocating()
    {
        using var content = new ContentFixture();
        content.Write("scenes/s.json", """
            { "objects": [
              { "name": "ui", "components": [ { "type": "Probe", "fields": {
                  "OnHit": { "target": "target", "component": "Probe", "method": "Hit" },
                  "Events": [
                    { "target": "target", "component": "Probe", "method": "HitBy", "argument": 11 },
                    { "target": "target", "component": "Probe", "method": "Scale", "argument": 0.5 },
                    { "target": "target", "component": "Probe", "method": "Scale", "argument": 2 },
                    { "target": "target", "component": "Probe", "method": "Say", "argument": "go" },
                    { "target": "target", "component": "Probe", "method": "Toggle", "argument": true },
                  ] } } ] },
              { "name": "target", "components": [ { "type": "Marker" }, { "type": "Probe" } ] },
            ] }
            """);
        content.Engine.LoadSceneNow("s");
        Probe ui = content.RootObject("ui").GetComponent<Probe>()!;
        Probe target = content.RootObject("target").GetComponent<Probe>()!;

        Assert.True(ui.OnHit!.Invoke());
        Assert.Equal(1, target.Hits);
        // The file states no kinds. The argument 2 comes out as Float although it is written as a
        // whole number, because Scale takes a float, while 11 for HitBy is an Int.
        Assert.Equal(
            [EventArgumentKind.Int, EventArgumentKind.Float, EventArgumentKind.Float, EventArgumentKind.String, EventArgumentKind.Bool],
            ui.Events.Select(e => e.ArgumentKind));
        ui.Events[0].Invoke();
        Assert.Equal((2, 11), (target.Hits, target.LastInt));
        ui.Events[1].Invoke();
        Assert.Equal(0.5f, target.LastFloat);
        ui.Events[2].Invoke();
        Assert.Equal(2f, target.LastFloat);
        ui.Events[3].Invoke();
        ui.Events[4].Invoke();
        Assert.Equal(("go", true), (target.LastString, target.LastBool));

        // Each binding in the loop has been invoked once by now, so work done on a first call is
        // not counted. The counter covers this thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            ui.OnHit.Invoke();
            ui.Events[0].Invoke();
            ui.Events[3].Invoke();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two hits came before the loop, and each pass adds two, one from Hit and one from HitBy:
        // 2 + 2 * 1000 = 2002. Say adds none.
        Assert.Equal(2002, target.Hits);
    }

    [Fact]
    public void CopiedBindingCallsTheCopiedTargetAndAVanishedTargetIsSkipped()
    {
        using var content = new ContentFixture();
        content.Write("scenes/s.json", """
            { "objects": [ { "name": "root", "components": [ { "type": "Probe", "fields": {
                "OnHit": { "target": "root/button", "component": "Probe", "method": "Hit" } } } ],
                "children": [ { "name": "button", "components": [ { "type": "Probe" } ] } ] } ] }
            """);
        content.Engine.LoadSceneNow("s");
        SceneObject original = content.RootObject("root");
        SceneObject copy = content.Engine.Instantiate(original);
        Probe copiedButton = copy.Transform.Find("button")!.SceneObject.GetComponent<Probe>()!;

        // The scene file names "root/button", but the copy's binding must call the copied button
        // and leave the original's count at 0.
        copy.GetComponent<Probe>()!.OnHit!.Invoke();
        Assert.Equal((1, 0), (copiedButton.Hits, original.Transform.Find("button")!.SceneObject.GetComponent<Probe>()!.Hits));

        content.Engine.DestroyImmediate(copiedButton.SceneObject);
        // With its target destroyed, Invoke returns false instead of throwing, and that is how a
        // caller learns that nothing was called.
        Assert.False(copy.GetComponent<Probe>()!.OnHit!.Invoke());
    }

    [Fact]
    public void EditedSceneFileIsReadAgainOnTheNextLoad()
    {
        using var content = new ContentFixture();
        content.Write("scenes/s.json", """{ "objects": [ { "name": "first" } ] }""");
        content.Engine.LoadSceneNow("s");
        // Same path and same engine, with no call that tells the loader of the change: the next
        // load has to pick up the new text by itself.
        content.Write("scenes/s.json", """{ "objects": [ { "name": "second" } ] }""");
        content.Engine.LoadSceneNow("s");
        // RootObject throws unless exactly one root has the name, so a scene still holding "first"
        // would fail inside that call.
        Assert.NotNull(content.RootObject("second"));
    }
}
