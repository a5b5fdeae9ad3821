/*
 * Loads a small scene file from disk and checks that the designer lists in it arrive as working
 * controller entries. The constructor writes a build list and one scene to a temporary folder and
 * attaches the loader to the engine. The test then loads that scene, finds the objects by type and
 * exercises the controller.
 */
using FeverBoard.Game.Core;
using FeverBoard.Game.Movable;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;
using EState = FeverBoard.Game.Movable.CAnimatorStateCtl.EState;

namespace FeverBoard.Game.Tests.Movable;

/// <summary>The designer lists of the controller as a level designer writes them in a scene file.</summary>
public sealed class AnimatorStateCtlSceneFileTests : IDisposable
{
    /// <summary>
    /// The field names must match the members of the controller and its entries. The controller
    /// sits on a child of the movable, so loading also has to connect the two across the hierarchy.
    /// The trailing commas are part of the test: the loader has to accept them.
    /// </summary>
    private const string Scene = """
        {
          "objects": [
            {
              "name": "Rider",
              "components": [ { "type": "TestMovable" } ],
              "children": [
                {
                  "name": "Model",
                  "components": [
                    { "type": "Animator" },
                    { "type": "CAnimatorStateCtl", "fields": {
                        "m_AllIdleAnima": [ { "m_flagName": "idle", "m_AnimationStateName": "Idle" } ],
                        "m_AllRunAnima": [
                          { "m_flagName": "run", "m_AnimationName": "RunClip", "m_AnimationStateName": "Run", "m_AnimationTime": 1.5, "m_Speed": 2 },
                          { "m_flagName": "rail", "m_AnimationStateName": "Rail", "m_AnimationTime": 3 },
                        ],
                    } },
                  ],
                },
              ],
            },
          ],
        }
        """;

    /// <summary>
    /// A fresh folder for each test instance keeps parallel runs from sharing files.
    /// </summary>
    private readonly string _content = Directory.CreateTempSubdirectory("feverboard-ctl-").FullName;
    private readonly HeadlessHost _host = new();

    public AnimatorStateCtlSceneFileTests()
    {
        // WriteAllText does not create folders, so this one must exist first.
        Directory.CreateDirectory(Path.Join(_content, "scenes"));
        File.WriteAllText(Path.Join(_content, "build.json"), """{ "scenes": [ { "name": "Rig", "file": "scenes/Rig.json" } ] }""");
        File.WriteAllText(Path.Join(_content, "scenes", "Rig.json"), Scene);
        // TestMovable belongs to the tests and not to the game's registry, so it is added here;
        // the scene file refers to it by type name.
        SceneFileLoader.Attach(
            _host.Engine,
            _content,
            GameTypes.Registry().Add(typeof(TestMovable)));
    }

    public void Dispose()
    {
        // The host goes first, so the engine is finished with the content folder before it is
        // deleted.
        _host.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    [Fact]
    public void TheListsOfTheFileBecomeTheControllersEntriesAndItJoinsTheMovableAbove()
    {
        // Index 0 is the only scene in the build list.
        _host.Engine.LoadSceneNow(0);

        CAnimatorStateCtl ctl = _host.Engine.FindObjectOfType<CAnimatorStateCtl>()!;
        TestMovable rider = _host.Engine.FindObjectOfType<TestMovable>()!;
        Assert.Same(ctl, rider.AnimatorStateCtl);
        // The first run entry lasts 1.5 s at speed 2, which gives 0.75 s. The call below takes an
        // index and returns the length as written.
        Assert.Equal(0.75f, ctl.GetAnimationStateTime(EState.eRun));
        Assert.Equal(3f, ctl.GetAnimatiotStateTime(EState.eRun, 1));

        ctl.SetCurState(EState.eRun, 1);

        // The trigger named rail belongs to the second entry, so the order of the list in the file
        // is the order of the indices.
        Assert.True(ctl.GetComponent<Platform.Animation.Animator>()!.IsTriggerSet("rail"));
    }
}
