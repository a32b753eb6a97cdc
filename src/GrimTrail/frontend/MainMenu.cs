using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Frontend;

/// <summary>The main menu's money counter that counts smoothly to the balance, the new-game and clear-save buttons and the click sounds.</summary>
public sealed class MainMenu : Component
{
    public UiText? txt_score;
    public int tmp_score;
    public int score;
    public float m_smoothScore;
    public float m_smoothScoreVelocity;
    public int m_displayedScore = -1;

    public void NewGame() { }

    public void ClearAllSave() { }

    public void PlaySound(AudioSource _audio) { }
}
