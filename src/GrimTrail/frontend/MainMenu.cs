using System.Globalization;
using GrimTrail.Content;
using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;
using GrimTrail.Persistence;
using GrimTrail.Progression;

namespace GrimTrail.Frontend;

/// <summary>The main menu's money counter that counts smoothly to the balance, the new-game and clear-save buttons and the click sounds.</summary>
public sealed class MainMenu : Component
{
    /// <summary>What follows the number on the money label.</summary>
    public const string MoneySuffix = " <color=lime> $</color>";

    /// <summary>How long the counter takes to settle on a new balance, about.</summary>
    public const float SmoothTime = 1;

    public UiText? txt_score;
    public int tmp_score;
    public int score;
    public float m_smoothScore;
    public float m_smoothScoreVelocity;
    public int m_displayedScore = -1;

    /// <summary>Starts a story run.</summary>
    public void NewGame() => Runtime.Screens.Load(GameScreens.StoryName);

    /// <summary>
    /// Wipes the profile and the XML save, then opens the main menu afresh so that every part of it reads
    /// the empty profile (a purchase right after a clear must not write the old balance back), the
    /// consent question included: the answer went with the rest.
    /// </summary>
    public void ClearAllSave()
    {
        Profile.Of(Runtime).DeleteAll();
        if (SaveXML.instance is { IsDestroyed: false } save && save.Runtime == Runtime)
        {
            save.ClearAllSave();
        }
        Runtime.Log.Info("Save cleared");
        Content.Ui.ConsentBuilder.AskAgain(Runtime);
        Runtime.Screens.Load(GameScreens.MainMenuIndex);
    }

    /// <summary>Plays a button's click sound from its start.</summary>
    public void PlaySound(AudioSource _audio)
    {
        if (_audio is null)
        {
            return;
        }

        _audio.Play();
    }

    /// <summary>One step of a critically damped spring towards <paramref name="target"/>; never passes it.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        var time = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / time;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * exp;
        var result = target + ((change + temp) * exp);
        if ((target - current > 0) == (result - target > 0))
        {
            result = target;
            velocity = 0;
        }

        return result;
    }

    protected override void OnStart()
    {
        if (MainMenuManager.instance is not { } manager)
        {
            return;
        }

        // Entering the menu shows the balance as it stands, without counting.
        tmp_score = manager.total_score;
        score = tmp_score;
        m_smoothScore = tmp_score;
        m_displayedScore = tmp_score;
        ShowMoney(tmp_score);
    }

    protected override void OnUpdate()
    {
        if (MainMenuManager.instance is not { } manager)
        {
            return;
        }

        score = manager.total_score;
        m_smoothScore = SmoothDamp(m_smoothScore, score, ref m_smoothScoreVelocity, SmoothTime, Time.DeltaTime);
        var shown = (int)MathF.Round(m_smoothScore, MidpointRounding.ToEven);
        if (shown != m_displayedScore)
        {
            m_displayedScore = shown;
            ShowMoney(shown);
        }
    }

    private void ShowMoney(int money)
    {
        if (txt_score is not null)
        {
            txt_score.Text = money.ToString(CultureInfo.InvariantCulture) + MoneySuffix;
        }
    }
}
