using System.Collections;
using FeverBoard.Platform.Animation;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Timing;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.UI;

/// <summary>
/// The result screen at the end of a level. Its presentation is an animation of its own animator, which the scene
/// keeps disabled until a presentation starts; the bool "success" picks the success or the failure clips.
/// </summary>
public class ResultUI : Component
{
    public Animator? _animator;

    public readonly int _successAnimParam;

    [DesignerField]
    public Button? m_NextButton;

    [DesignerField]
    public Button? m_TryAgainButton;

    /// <summary>The success card's headline, which the landing's band words.</summary>
    [DesignerField]
    public UiText? m_Headline;

    /// <summary>The success card's line under the medals, which the landing's band words.</summary>
    [DesignerField]
    public UiText? m_Line;

    /// <summary>
    /// What the success card says for the landings from one box up, in rising order; a box below the first entry
    /// takes the first. Empty leaves the card's own texts.
    /// </summary>
    [DesignerField]
    public List<CResultBand> m_Bands = [];

    /// <summary>The reward on the success card, which counts up from 0 as the card shows.</summary>
    [DesignerField]
    public UiText? m_RewardText;

    /// <summary>The best line once made: "NEW BEST!" with the best beaten, else the best standing.</summary>
    public UiText? m_BestText;

    /// <summary>Real seconds the reward takes to count up.</summary>
    public const float g_RewardCountSeconds = 1.0f;

    /// <summary>The coins the success card announces.</summary>
    public int m_Reward;

    /// <summary>The count the card shows now; it reaches <see cref="m_Reward"/> <see cref="g_RewardCountSeconds"/> after the card shows.</summary>
    public int m_RewardShown;

    private float m_RewardCountTime = -1f;

    public ResultUI() => _successAnimParam = Animator.Hash("success");

    /// <summary>Loads the next level; the game manager listens to it.</summary>
    public Button? NextButton => m_NextButton;

    /// <summary>Offered for a retry binding; the game adds no listener to it.</summary>
    public Button? TryAgainButton => m_TryAgainButton;

    /// <summary>Sets the coins the success card counts up to when it shows; the card shows +0 until then.</summary>
    public void SetReward(int reward)
    {
        m_Reward = Math.Max(reward, 0);
        m_RewardShown = 0;
        m_RewardCountTime = -1f;
        ShowReward();
    }

    /// <summary>Sets the success card's best line; an empty text leaves the line blank.</summary>
    public void SetBest(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (m_BestText is null && text.Length > 0 && Transform.Find("Success") is { } card)
        {
            // Made only now and left out of the state hash, so that a won run hashes as it did before the line existed.
            SceneObject line = CUiBuild.Rect(Engine, "Best", card, new System.Numerics.Vector2(0f, 10f), new System.Numerics.Vector2(780f, 80f));
            line.LeftOutOfStateHash = true;
            m_BestText = CUiBuild.Text(line, "", 34f, 0x7B5CFFFF);
            m_BestText.LineSpacing = 1.1f;
        }
        if (m_BestText is not null)
        {
            m_BestText.Text = text;
        }
    }

    /// <summary>Starts the success presentation after <paramref name="delaySecond"/> seconds of scaled time.</summary>
    public void ShowSuccessUI(float delaySecond) => Show(delaySecond, success: true);

    /// <summary>Starts the failure presentation after <paramref name="delaySecond"/> seconds of scaled time.</summary>
    public void ShowFailedUI(float delaySecond) => Show(delaySecond, success: false);

    protected override void OnCreate() => _animator = GetComponent<Animator>();

    private void Show(float delaySecond, bool success)
    {
        // A scene may keep the screen's object hidden until the end; the screen shows itself first, since a hidden
        // component can run no routine, and a throw here would end the level with no card and no Next button.
        if (!SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(true);
        }
        if (!IsActiveAndEnabled)
        {
            Log.Error($"The result screen '{SceneObject.Name}' is under a hidden object or disabled, so its card cannot show.");
            return;
        }
        if (delaySecond > 0f)
        {
            StartRoutine(DelayThen(delaySecond, success));
        }
        else
        {
            Activate(success);
        }
    }

    // Scaled time: while the game is hidden (time scale 0) the screen waits with it.
    private IEnumerator DelayThen(float delaySecond, bool success)
    {
        yield return new WaitSeconds(delaySecond);
        Activate(success);
    }

    /// <summary>Words the success card for a landing on box <paramref name="box"/> (1 the first).</summary>
    public void ShowBand(int box)
    {
        CResultBand? band = null;
        foreach (CResultBand b in m_Bands)
        {
            if (band is null || box >= b.m_FromBox)
            {
                band = b;
            }
        }
        if (band is null)
        {
            return;
        }
        if (m_Headline is not null)
        {
            m_Headline.Text = band.m_Headline;
        }
        if (m_Line is not null)
        {
            m_Line.Text = band.m_Line;
        }
    }

    private void Activate(bool success)
    {
        if (_animator is null)
        {
            return;
        }
        if (success && Engine.FindObjectOfType<Player.CPlayer>() is { } player)
        {
            ShowBand(Player.CWinStatePlayer.LandingBoxNumber(player));
        }
        _animator.Enabled = true;
        _animator.SetBool(_successAnimParam, success);
        if (success)
        {
            m_RewardCountTime = 0f;
        }
    }

    // Real time: the card counts at the same pace whatever the game's time scale was left at.
    protected override void OnFrame()
    {
        if (m_RewardCountTime < 0f || m_RewardShown >= m_Reward)
        {
            return;
        }
        m_RewardCountTime += Time.UnscaledDeltaTime;
        int shown = (int)MathF.Min(m_Reward, MathF.Floor(m_Reward * m_RewardCountTime / g_RewardCountSeconds));
        if (shown != m_RewardShown)
        {
            m_RewardShown = shown;
            ShowReward();
        }
    }

    private void ShowReward()
    {
        if (m_RewardText is not null)
        {
            m_RewardText.Text = "+" + m_RewardShown.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>What the success card says for the landings from one box up.</summary>
public class CResultBand
{
    /// <summary>The first box (1 the first) these words are for.</summary>
    [DesignerField(Min = 1)]
    public int m_FromBox = 1;

    [DesignerField]
    public string m_Headline = "";

    [DesignerField]
    public string m_Line = "";
}
