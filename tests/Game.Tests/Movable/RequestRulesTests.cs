/*
 * Runs the movable's state-request rules from a table, one theory case per scenario. The
 * constructor gives a TestMovable scripted state objects that write to one shared journal, so the
 * order of calls across states can be read from it. A scenario usually calls Enter to reach a
 * start state with an empty journal, then makes requests and steps frames. Rule compares the
 * journal, the current state and the pending request with the scenario's expectations.
 */
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Tests.Movable;

/// <summary>
/// The request timing, lock and variant rules of the movable as one table: each scenario drives a movable with a
/// wait state W, a move state M and two jump variants J0 and J1, and states what its state objects were told.
/// </summary>
public sealed class RequestRulesTests : IDisposable
{
    private static readonly EMovableState W = EMovableState.eWait;
    private static readonly EMovableState M = EMovableState.eMove;
    private static readonly EMovableState J = EMovableState.eJump;
    /// <summary>
    /// Read from ChangState or NextFramChangState, eMax means that nothing is pending; written to
    /// LockChangState, it means no lock.
    /// </summary>
    private static readonly EMovableState None = EMovableState.eMax;

    private readonly HeadlessHost _host = new();
    private readonly Journal _journal = new();

    public RequestRulesTests()
    {
        Movable = _host.Engine.CreateObject("m").AddConfigured<TestMovable>(m =>
            m.Populate = self =>
            {
                self.Add(W, Wait = new ScriptedState(self, W, "W", _journal));
                self.Add(M, Move = new ScriptedState(self, M, "M", _journal));
                // Adding two objects under the same state makes them variants, indexed in the
                // order added: J0 is 0 and J1 is 1.
                self.Add(J, J0 = new ScriptedState(self, J, "J0", _journal));
                self.Add(J, J1 = new ScriptedState(self, J, "J1", _journal));
            });
    }

    private TestMovable Movable { get; }

    private ScriptedState Wait { get; set; } = null!;

    private ScriptedState Move { get; set; } = null!;

    private ScriptedState J0 { get; set; } = null!;

    private ScriptedState J1 { get; set; } = null!;

    public void Dispose() => _host.Dispose();

    /// <summary>Scenario: what it does, what the state objects were told, then the state and the pending request.</summary>
    private sealed record Scenario(Action<RequestRulesTests> Act, string Told, EMovableState State, EMovableState Pending);

    /// <summary>
    /// SetCurState changes the state at once, without a frame, and that change already steps the
    /// new state once. Clearing the journal afterwards keeps this setup out of a scenario's
    /// expected text.
    /// </summary>
    private void Enter(EMovableState state)
    {
        Movable.SetCurState(state);
        _journal.Clear();
    }

    private void Step(int frames = 1) => _host.Run(frames);

    /// <summary>
    /// The table is static and shared by the cases, so an action must keep its changes within the
    /// instance it receives as t. Each key doubles as the theory's data and names the case.
    /// </summary>
    private static readonly Dictionary<string, Scenario> Scenarios = new()
    {
        ["a request between steps waits for the next step, after the current state steps once"] = new(t =>
        {
            t.Enter(W);
            // One frame yields all four calls: W steps, the request is then found, W is left, and
            // M is entered and stepped in the same frame.
            t.Movable.ChangState = M;
            t.Step();
        }, "W.Step W.Out M.In M.Step", M, None),

        ["a request made in the state's own step is applied in that step"] = new(t =>
        {
            t.Enter(W);
            t.Wait.OnStep = () => t.Movable.ChangState = M;
            t.Step();
        }, "W.Step W.Out M.In M.Step", M, None),

        ["a request while in eNull is applied as usual"] = new(t =>
        {
            // No Enter here: the movable is still in eNull, which has no state object, so neither
            // a step nor an OutState comes before W.In.
            t.Movable.ChangState = W;
            t.Step();
        }, "W.In W.Step", W, None),

        ["the last request before the step wins"] = new(t =>
        {
            t.Enter(W);
            t.Movable.ChangState = J;
            t.Movable.ChangState = M;
            t.Step();
        }, "W.Step W.Out M.In M.Step", M, None),

        ["a request made in OutState survives the change and is applied at the next step"] = new(t =>
        {
            t.Enter(W);
            // M's request must be taken off before OutState runs; clearing it afterwards would
            // wipe out the J written here. The second frame then steps M once and changes to J0.
            t.Wait.OnOut = () => t.Movable.ChangState = J;
            t.Movable.ChangState = M;
            t.Step(2);
        }, "W.Step W.Out M.In M.Step M.Step M.Out J0.In J0.Step", J, None),

        ["a request made in InState survives the change and is applied at the next step"] = new(t =>
        {
            t.Enter(W);
            t.Move.OnIn = () => t.Movable.ChangState = J;
            t.Movable.ChangState = M;
            // Only one frame is run, so J is still pending at the end.
            t.Step();
        }, "W.Step W.Out M.In M.Step", M, J),

        ["a next-frame request is applied one step later than a plain one"] = new(t =>
        {
            t.Enter(W);
            t.Movable.NextFramChangState = M;
            t.Step();
            // Installed after the first frame, at whose end the next-frame request was copied to
            // ChangState; the second step therefore already sees eMove pending.
            t.Wait.OnStep = () => t._journal.Add("pending " + t.Movable.ChangState);
            t.Step();
        }, "W.Step W.Step pending eMove W.Out M.In M.Step", M, None),

        ["a next-frame request replaces the request still pending at the end of the step"] = new(t =>
        {
            t.Enter(W);
            // A request for the current state is not consumed, so W is still pending when the
            // first step ends and M is copied over it.
            t.Movable.ChangState = W;
            t.Movable.NextFramChangState = M;
            t.Step(2);
        }, "W.Step W.Step W.Out M.In M.Step", M, None),

        ["under a lock, a request for another state is dropped and the pending one kept"] = new(t =>
        {
            t.Enter(W);
            // Written before the lock, so it is accepted. Both J requests below are refused, and W
            // remains pending because it names the current state.
            t.Movable.ChangState = W;
            t.Movable.LockChangState = M;
            t.Movable.ChangState = J;
            t.Movable.NextFramChangState = J;
            t.Step();
        }, "W.Step", W, W),

        ["under a lock, a request for the locked state is accepted"] = new(t =>
        {
            t.Enter(W);
            t.Movable.LockChangState = M;
            t.Movable.ChangState = M;
            t.Step();
        }, "W.Step W.Out M.In M.Step", M, None),

        ["under a lock, a next-frame request stays and is copied again at every step"] = new(t =>
        {
            t.Enter(W);
            t.Movable.LockChangState = M;
            t.Movable.NextFramChangState = M;
            // Frame one copies M, frame two applies it and copies it again, and frame three finds
            // a request for the state already current and just steps M.
            t.Step(3);
            Assert.Equal(M, t.Movable.NextFramChangState);
        }, "W.Step W.Step W.Out M.In M.Step M.Step", M, M),

        ["a next-frame request written before a lock is dropped, not copied past it"] = new(t =>
        {
            t.Enter(W);
            t.Movable.NextFramChangState = J;
            t.Movable.LockChangState = M;
            t.Step(2);
            Assert.Equal(None, t.Movable.NextFramChangState);
        }, "W.Step W.Step", W, None),

        ["a request pending before a lock is held, not applied, while the lock stands"] = new(t =>
        {
            t.Enter(W);
            t.Movable.ChangState = J;
            t.Movable.LockChangState = M;
            // The lock is checked when a request is applied as well as when it is written;
            // otherwise J, accepted before the lock, would get through.
            t.Step(2);
        }, "W.Step W.Step", W, J),

        ["writing eMax to the lock unlocks"] = new(t =>
        {
            t.Enter(W);
            t.Movable.LockChangState = M;
            t.Movable.LockChangState = None;
            t.Movable.ChangState = J;
            t.Step();
        }, "W.Step W.Out J0.In J0.Step", J, None),

        ["a request for the current state is ignored, stays pending and resets no timer"] = new(t =>
        {
            t.Enter(W);
            t.Movable.ChangState = W;
            t.Step(3);
            // Entering W counts one step and the three frames add three, giving 4. A re-entry
            // would have restarted the count.
            Assert.Equal(4, t.Wait.m_StateCount);
        }, "W.Step W.Step W.Step", W, W),

        ["with SameStatusUpdate a request for the current state re-enters it once"] = new(t =>
        {
            t.Enter(W);
            t.Movable.SameStatusUpdate = true;
            t.Movable.ChangState = W;
            t.Step();
            Assert.False(t.Movable.SameStatusUpdate);
            // The count stood at 2 after the frame's first step; re-entry set it back to 0 and the
            // step after it made 1.
            Assert.Equal(1, t.Wait.m_StateCount);
        }, "W.Step W.Out W.In W.Step", W, None),

        ["a variant switch of the current state with nothing pending is immediate"] = new(t =>
        {
            t.Enter(J);
            // No frame is run: leaving J0, entering J1 and stepping it all happen inside this
            // call.
            t.Movable.SetStateIndex(J, 1);
            // The record of the state just left must still point to J0, the variant that was left,
            // not to the newly selected index 1.
            Assert.Same(t.J0, t.Movable.MyMemoryShare!.m_OldDataState.AllThisState[t.Movable.MyMemoryShare.m_OldDataState.index]);
        }, "J0.Out J1.In J1.Step", J, None),

        ["a variant switch of another state takes effect when that state is entered"] = new(t =>
        {
            t.Enter(W);
            t.Movable.SetStateIndex(J, 1);
            t.Movable.ChangState = J;
            t.Step();
        }, "W.Step W.Out J1.In J1.Step", J, None),

        // The recorded variant is for the next entry: until the change runs, the steps and events go to the variant
        // that was entered (J1's InState never ran, so its timers are left from its last use), and the change leaves
        // that variant, so that J0 does not keep what it set up (gravity off, time slowed) for good.
        ["a variant switch while a request is pending only records the index; the entered variant steps and is left"] = new(t =>
        {
            t.Enter(J);
            t.Movable.ChangState = M;
            t.Movable.SetStateIndex(J, 1);
            t.Movable.RaisePointerDown();
            t.Step();
            t.Movable.ChangState = J;
            t.Step();
        }, "J0.MouseDown J0.Step J0.Out M.In M.Step M.Step M.Out J1.In J1.Step", J, None),

        ["a variant switch while a same-state request is pending keeps stepping the entered variant"] = new(t =>
        {
            t.Enter(J);
            t.Movable.ChangState = J;
            // The pending request rules out an immediate switch, and without SameStatusUpdate a
            // request for the current state is never applied, so J0 goes on stepping.
            t.Movable.SetStateIndex(J, 1);
            t.Step();
        }, "J0.Step", J, J),

        ["a variant index beyond the list or already active is ignored"] = new(t =>
        {
            t.Enter(J);
            // With two variants, 2 is one past the end, while 0 below is already active. Neither
            // may leave or re-enter J0, hence the empty journal.
            t.Movable.SetStateIndex(J, 2);
            t.Movable.SetStateIndex(J, 0);
            Assert.Equal(0, t.Movable.SlotIndex(J));
        }, "", J, None),

        ["a state without a state object is entered and nothing is stepped until a request leaves it"] = new(t =>
        {
            t.Enter(W);
            // No object was added for eHit. W is left in the first frame, the second records
            // nothing, and M is later entered with no OutState before it.
            t.Movable.ChangState = EMovableState.eHit;
            t.Step(2);
            t.Movable.ChangState = M;
            t.Step();
        }, "W.Step W.Out M.In M.Step", M, None),
    };

    /// <summary>
    /// Exposes names rather than scenarios, because Scenario is private and cannot appear in a
    /// public member; Rule looks the scenario up by its name.
    /// </summary>
    public static TheoryData<string> ScenarioNames => [.. Scenarios.Keys];

    [Theory]
    [MemberData(nameof(ScenarioNames))]
    public void Rule(string scenario)
    {
        Scenario s = Scenarios[scenario];

        s.Act(this);

        // Late frames follow every step; the forwarding tests cover them.
        Assert.Equal(s.Told, string.Join(' ', _journal.Lines.Where(l => !l.EndsWith(".LateFrame", StringComparison.Ordinal))));
        Assert.Equal(s.State, Movable.CurState);
        // An applied request reads as eMax here, while one that was ignored or held by a lock
        // still shows.
        Assert.Equal(s.Pending, Movable.ChangState);
    }
}
