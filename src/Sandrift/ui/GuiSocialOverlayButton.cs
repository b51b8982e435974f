/*
 * Each click is routed by the button's configured type to the achievement or leaderboard manager,
 * and does nothing when the manager it needs is absent.
 */
using Sandrift.Engine;
using Sandrift.Progress;

namespace Sandrift.UI;

/// <summary>Opens the game service's achievements or leaderboard screen, or signs in or out.</summary>
public class GuiSocialOverlayButton : ScriptBehaviour
{
    public enum Type { Achievements = 0, Leaderboards = 1, SignIn = 2, SignOut = 3 }

    /// <summary>
    /// Left unset, this is Achievements, the enum's zero value.
    /// </summary>
    public Type type;

    public void OnClick()
    {
        // Fetched ahead of the switch because sign-in and sign-out go through this manager too;
        // only Leaderboards looks up another.
        var achievements = AchievementManager.Instance;
        switch (type)
        {
            case Type.Achievements:
                if (achievements) achievements!.ShowAchievementsUI();
                break;
            case Type.Leaderboards:
                var leaderboards = LeaderboardManager.Instance;
                if (leaderboards) leaderboards!.ShowLeaderboardUI();
                break;
            case Type.SignIn:
                if (achievements) achievements!.AuthenticateAndGiveConsent();
                break;
            case Type.SignOut:
                if (achievements) achievements!.SignOut();
                break;
        }
    }
}
