using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.UI;

/// <summary>
/// The settings panel's "GHOST" switch, under the reset row (and hidden while the reset's question stands there): whether the ghost of the level's best ride rides
/// beside the rider. Made in code on the panel's card and left out of the state hash, so a run keeps the objects
/// and hashes it had before the ghost existed; the change is stored at once, as the panel's other switches are, and
/// shows from the next ride on.
/// </summary>
public class CGhostSettingRow : Component
{
    /// <summary>Reference pixels below the card's top: one row step under the reset row.</summary>
    public const float g_RowY = -1670f;

    public UiText? m_Label;

    /// <summary>Adds the row to the settings panel's card; nothing when the ready screen has no settings panel.</summary>
    public static CGhostSettingRow? Make(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (CSettingsWindow.SharedInstanceIn(engine)?.m_Panel?.Transform.Find("Card") is not { } card)
        {
            return null;
        }
        var top = new Vector2(0.5f, 1f);
        SceneObject holder = CUiBuild.Rect(engine, "GhostRow", card, new Vector2(0f, g_RowY), new Vector2(660f, 110f), top);
        holder.LeftOutOfStateHash = true;
        CGhostSettingRow row = holder.AddComponent<CGhostSettingRow>();
        Button button = CUiBuild.Button(engine, "Ghost", holder.Transform, Vector2.Zero, new Vector2(660f, 110f), 0x1B1F3BFF, "", 36f);
        row.m_Button = button.SceneObject;
        row.m_Settings = CSettingsWindow.SharedInstanceIn(engine);
        row.m_Label = button.Transform.Find("Label")?.SceneObject.GetComponent<UiText>();
        button.Clicked += row.OnToggle;
        row.Show();
        return row;
    }

    /// <summary>The switch itself, which gives way to the reset's question where that stands over it.</summary>
    public SceneObject? m_Button;

    public CSettingsWindow? m_Settings;

    protected override void OnFrame()
    {
        bool shown = m_Settings?.IsAskingReset != true;
        if (m_Button is not null && m_Button.ActiveSelf != shown)
        {
            m_Button.SetActive(shown);
        }
    }

    public void OnToggle()
    {
        CSaveManager.m_config.m_Ghost = CSaveManager.m_config.m_Ghost != 0 ? 0 : 1;
        CSaveManager.SaveSettings(Engine);
        Show();
    }

    // A reset of the progress or another run's change shows when the panel opens again.
    protected override void OnEnabled() => Show();

    private void Show()
    {
        if (m_Label is not null)
        {
            m_Label.Text = CSaveManager.m_config.m_Ghost != 0 ? "GHOST ON" : "GHOST OFF";
        }
    }
}
