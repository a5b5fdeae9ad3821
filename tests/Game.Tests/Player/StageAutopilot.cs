using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Game.Player;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Scenes;
using EPostColor = FeverBoard.Game.Core.CGGameSceneData.EPostColor;

namespace FeverBoard.Game.Tests.Player;

/// <summary>
/// Plays a level the way a player would, through the scripted pointer only: it presses once and then, before every
/// frame, drags up or down so that the rider carries the colour of the next standing gate, or, for the gates named
/// as missed, another colour on their first touch.
/// </summary>
internal sealed class StageAutopilot
{
    private readonly Engine _engine;
    private readonly ScriptedPointer _pointer;
    private readonly long _pressFrame;
    private readonly HashSet<string> _missed;
    private Vector2 _position;
    private bool _pressed;

    public StageAutopilot(Engine engine, ScriptedPointer pointer, long pressFrame, params string[] missedGates)
    {
        _engine = engine;
        _pointer = pointer;
        _pressFrame = pressFrame;
        _missed = [.. missedGates];
        _position = new Vector2(engine.Screen.Width / 2f, engine.Screen.Height * 0.3f);
    }

    public CPlayer Player => _engine.FindObjectOfType<CPlayer>()!;

    public CGameManager Manager => _engine.FindObjectOfType<CGameManager>()!;

    /// <summary>Schedules the pointer for the coming frame; call it before each frame.</summary>
    public void BeforeFrame()
    {
        long next = _engine.Time.FrameCount + 1;
        if (!_pressed)
        {
            if (next >= _pressFrame)
            {
                _pointer.Press(next, _position);
                _pressed = true;
            }
            return;
        }
        CPlayer player = Player;
        CDoorPost? gate = NextGate(player);
        if (gate is null)
        {
            return;
        }
        EPostColor wanted = gate.PostColor;
        List<EPostColor> colours = Manager.UIPostColor;
        if (_missed.Contains(gate.Name) && gate.CurTouch == 0)
        {
            wanted = colours.First(c => c != gate.PostColor);
        }
        if (player.CarriedPostColor() == wanted)
        {
            return;
        }
        float pose = wanted == colours[0] ? 0.9f : wanted == colours[2] ? 0.1f : 0.5f;
        _position.Y += (pose - player.AnimationVal) * player.m_MaxMoveDirSize;
        _pointer.Move(next, _position);
    }

    /// <summary>Runs <paramref name="frames"/> frames with the autopilot.</summary>
    public void Run(int frames, Action? afterFrame = null)
    {
        for (int i = 0; i < frames; i++)
        {
            BeforeFrame();
            _engine.Frame(1f / 60f);
            afterFrame?.Invoke();
        }
    }

    private CDoorPost? NextGate(CPlayer player)
    {
        float z = player.Transform.Position.Z;
        CDoorPost? best = null;
        foreach (CDoorPost gate in Manager.AllDoorPost)
        {
            float gz = gate.Transform.Position.Z;
            if (gate.SceneObject.ActiveSelf && gz > z - 0.5f && (best is null || gz < best.Transform.Position.Z))
            {
                best = gate;
            }
        }
        return best;
    }
}
