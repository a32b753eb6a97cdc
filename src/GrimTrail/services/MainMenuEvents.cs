using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Services;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Services;

/// <summary>
/// The main menu's games-service corner: starts the service and signs in silently when the menu
/// opens, tells the service at each sign-in what the profile proves (<see cref="GamesCatchUp"/>), drives the sign-in button's label and the status line under it, and lets the achievements
/// and leaderboard buttons be pressed (with their outlines showing) only while a player is signed in.
/// </summary>
public sealed class MainMenuEvents : Component
{
    public UiText? signInButtonText;
    public UiText? authStatus;
    public UiButton[] buttons = [];
    public UiOutline[] outline_buttons = [];

    private Action<bool>? _sign_in_callback;

    private IGamesService Games => GamesService.Of(Runtime);

    protected override void OnStart()
    {
        var games = Games;
        var configuration = new GamesServiceConfig();
        games.Initialise(configuration with { DebugLog = true });
        games.Activate();
        games.Authenticate(silent: true, _sign_in_callback ??= SignInCallback);
    }

    protected override void OnUpdate()
    {
        var signedIn = Games.IsSignedIn;
        for (var i = 0; i < buttons.Length; i++)
        {
            if (buttons[i] is { } button)
            {
                button.Interactable = signedIn;
            }

            if (i < outline_buttons.Length && outline_buttons[i] is { } outline)
            {
                outline.Enabled = signedIn;
            }
        }
    }

    /// <summary>The sign-in button: signs out while signed in, else asks to sign in.</summary>
    public void SignIn()
    {
        var games = Games;
        if (games.IsSignedIn)
        {
            games.SignOut();
            SetTexts("Sign In", string.Empty);
        }
        else
        {
            games.Authenticate(silent: false, _sign_in_callback ??= SignInCallback);
        }
    }

    public void ShowAchievements()
    {
        var games = Games;
        if (games.IsSignedIn)
        {
            games.ShowAchievements();
        }
        else
        {
            Runtime.Log.Info("Cannot show Achievements, not logged in");
        }
    }

    public void ShowLeaderboards()
    {
        var games = Games;
        if (games.IsSignedIn)
        {
            games.ShowLeaderboard();
        }
        else
        {
            Runtime.Log.Info("Cannot show leaderboard: not authenticated");
        }
    }

    /// <summary>Receives the result of every sign-in attempt.</summary>
    public void SignInCallback(bool success)
    {
        if (IsDestroyed)
        {
            return;
        }

        if (success)
        {
            Runtime.Log.Info("Sign-in successful");
            SetTexts("Sign out", "Signed in as: " + Games.DisplayName);
            GamesCatchUp.Report(Runtime);
        }
        else
        {
            Runtime.Log.Info("Sign-in failed");
            SetTexts("Sign in", "Sign-in failed");
        }
    }

    private void SetTexts(string label, string status)
    {
        if (signInButtonText is { } text)
        {
            text.Text = label;
        }

        if (authStatus is { } line)
        {
            line.Text = status;
        }
    }
}
