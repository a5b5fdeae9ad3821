/*
 * Provides the test doubles that make a movable's state machine observable. A TestMovable takes
 * its states from a callback when it awakes, and each ScriptedState put in its slots writes the
 * calls it receives to a Journal shared by the states of a test. AddConfigured ties them together:
 * it creates the component inside a construction scope, so the callback and settings are in place
 * before the creation hooks read them. Tests then drive the movable and compare the journal's
 * lines, whose order is the order of the calls.
 */
using FeverBoard.Game.Movable;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Scenes;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Tests.Movable;

/// <summary>What state objects did, one line per call, e.g. "W.In".</summary>
internal sealed class Journal
{
    public List<string> Lines { get; } = [];

    public void Add(string line) => Lines.Add(line);

    public void Clear() => Lines.Clear();
}

/// <summary>A state object that writes every call to a journal and runs an optional action in its three main hooks.</summary>
internal sealed class ScriptedState(CMovableBase? movable, EMovableState type, string name, Journal journal)
    : CMovableStatePototype(movable)
{
    public string Name { get; } = name;

    /// <summary>
    /// The three actions may be set after construction, even between frames, and run after the
    /// call's own line is written, so whatever they add to the journal follows it.
    /// </summary>
    public Action? OnIn { get; set; }

    public Action? OnStep { get; set; }

    public Action? OnOut { get; set; }

    /// <summary>Timers as InState saw them.</summary>
    public (float Time, int Count) TimersAtIn { get; private set; }

    public override EMovableState StateType() => type;

    public override void InState()
    {
        // Taken before the action runs, so a request or change made there cannot alter the values
        // kept.
        TimersAtIn = (m_StateTime, m_StateCount);
        journal.Add($"{Name}.In");
        OnIn?.Invoke();
    }

    public override void updataState()
    {
        journal.Add($"{Name}.Step");
        OnStep?.Invoke();
    }

    public override void OutState()
    {
        journal.Add($"{Name}.Out");
        OnOut?.Invoke();
    }

    public override void LateFrame() => journal.Add($"{Name}.LateFrame");

    /// <summary>
    /// The forwarding hooks ignore their argument, which lets tests raise them with null or default
    /// values.
    /// </summary>
    public override void VolumeEnter(Collider other) => journal.Add($"{Name}.VolumeEnter");

    public override void VolumeStay(Collider other) => journal.Add($"{Name}.VolumeStay");

    public override void VolumeExit(Collider other) => journal.Add($"{Name}.VolumeExit");

    public override void ContactEnter(Contact collision) => journal.Add($"{Name}.ContactEnter");

    public override void Input(RaycastHit hit) => journal.Add($"{Name}.Input");

    public override void MouseDown() => journal.Add($"{Name}.MouseDown");

    public override void MouseDrag() => journal.Add($"{Name}.MouseDrag");

    public override void MouseUp() => journal.Add($"{Name}.MouseUp");
}

/// <summary>A movable whose states, default speed and awakening a test chooses before it is created.</summary>
internal sealed class TestMovable : CMovableBase
{
    public Action<TestMovable>? Populate { get; set; }

    public float Speed { get; set; } = g_DefMovableTotleSpeed;

    public bool Auto { get; set; } = true;

    /// <summary>
    /// Left null, the base class makes the record; a function that returns null leaves the movable
    /// without one.
    /// </summary>
    public Func<CMemoryShareBase?>? MakeRecord { get; set; }

    public override float DefSpeed => Speed;

    public override EMovableType MyMovableType() => EMovableType.eNull;

    public override bool AutoAwake() => Auto;

    public override void AddInitState() => Populate?.Invoke(this);

    public override void CreateMemoryShare()
    {
        if (MakeRecord is null)
        {
            base.CreateMemoryShare();
            return;
        }
        m_MyMemoryShare = MakeRecord();
    }

    /// <summary>
    /// Appends to the slot, so the order of the calls decides the variant index: the first object
    /// added gets 0, the next 1.
    /// </summary>
    public void Add(EMovableState slot, CMovableStatePototype state) => m_AllState[(int)slot].AllThisState.Add(state);

    public List<CMovableStatePototype> Slot(EMovableState slot) => m_AllState[(int)slot].AllThisState;

    public int SlotIndex(EMovableState slot) => m_AllState[(int)slot].index;

    /// <summary>
    /// The Raise methods call the hooks directly, so a test needs no real collision or pointer hit
    /// to reach the state.
    /// </summary>
    public void RaiseVolumeEnter(Collider c) => OnVolumeEnter(c);

    public void RaiseVolumeStay(Collider c) => OnVolumeStay(c);

    public void RaiseVolumeExit(Collider c) => OnVolumeExit(c);

    public void RaiseContactEnter(Contact c) => OnContactEnter(c);

    public void RaisePointerDown() => OnPointerDown();

    public void RaisePointerDrag() => OnPointerDrag();

    public void RaisePointerUp() => OnPointerUp();

    public void RaiseLateFrame() => OnLateFrame();
}

internal static class MovableFactory
{
    /// <summary>Adds a <typeparamref name="T"/> whose set-up runs before its creation hooks, as a scene file would.</summary>
    public static T AddConfigured<T>(this SceneObject obj, Action<T> configure)
        where T : Component, new()
    {
        T c;
        // Creation hooks wait until this scope closes. Configuring after the block would be too
        // late, because the states, speed and record would already have been set up.
        using (obj.Engine.BeginConstruction())
        {
            c = obj.AddComponent<T>();
            configure(c);
        }
        return c;
    }
}
