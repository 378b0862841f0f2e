using System.Collections;
using BusDash.Engine.Core;
using BusDash.Engine.Online;
using BusDash.Engine.Scheduling;
using BusDash.Framework;
using BusDash.State;

namespace BusDash.Engagement;

/// <summary>
/// The game's leaderboard and achievements on the service: signs the player in (interactively the
/// first time, silently once a sign-in has succeeded), unlocks the achievement tied to a completed
/// level and submits scores. Every call runs in the background; a failure is logged, and a screen
/// the player asked for that the service cannot fill is explained in a toast. Once the service has
/// refused this installation's player (its token names nobody, or another player), the player is
/// signed in anew as a new one, silently, and the post it refused is made again: once in a run.
/// </summary>
public sealed class PlayServicesController : Component, IPlayServices
{
    public const string LeaderboardId = "busdash-achieve-lb";

    public const string LeaderboardUnavailable = "Leaderboard needs the internet";
    public const string AchievementsUnavailable = "Achievements need the internet";

    [ThreadStatic]
    public static PlayServicesController? instance;

    public bool mAuthenticating;
    public List<int> UnlockAchievementsInLvls = [];
    public string[] AchievementIds = new string[10];
    public bool IsCheckedSignIn;

    /// <summary>Where the leaderboard and the achievements are drawn.</summary>
    public ServiceScreen? Screen;

    /// <summary>Where an interactive sign-in asks a driver whose profile has no name for one; without it, or with a name on the profile, the profile's name is used.</summary>
    public SignInDialog? Dialog;

    /// <summary>Whether a sign-in has succeeded in this run and the service still knows the player it signed in.</summary>
    public bool IsAuthenticated => signedIn && Engine.Online.Players.IsSignedIn;

    private bool signedIn;

    /// <summary>The question whether the service is there, asked for a screen while signed out; a press meanwhile is not asked again.</summary>
    private ServiceCall<Done>? reaching;

    protected override void Awake()
    {
        instance = this;
        Services.Register<IPlayServices>(this);
        IsCheckedSignIn = false;
        Array.Fill(AchievementIds, "");
    }

    protected override void Start()
    {
        Engine.Log.Info("------- play services set up, default leaderboard " + LeaderboardId);
        for (int i = 0; i < AchievementIds.Length; i++)
            AchievementIds[i] = $"busdash-achieve-{i:00}";
    }

    /// <summary>The automatic sign-in of the first menu visit of a run: interactive until one has succeeded on this installation, silent afterwards.</summary>
    public void CheckAutoSignIn()
    {
        if (IsCheckedSignIn)
            return;
        if (Engine.Settings.GetString(SavedKeys.IsGoogleAuthenticate, "false") == "false")
            SignIn();
        else
            StartCoroutine(Authenticate(silent: true));
        IsCheckedSignIn = true;
    }

    public void SignIn()
    {
        if (!IsAuthenticated)
            StartCoroutine(Authenticate(silent: false));
    }


    public void SignInCallback(bool success)
    {
        Engine.Log.Info("------- SignInCallback success=" + success);
        if (!success)
            return;
        signedIn = true;
        Engine.Settings.SetString(SavedKeys.IsGoogleAuthenticate, "true");
    }

    public void ShowLeaderBoards()
    {
        if (IsAuthenticated)
        {
            Engine.Log.Info("------- leaderboard screen " + LeaderboardId);
            StartCoroutine(Report(Engine.Online.Leaderboard.Top(), board =>
            {
                Screen?.ShowLeaderboard(board);
                return $"leaderboard: {board.Top.Count} rows, own rank {board.Own?.Rank}";
            }, LeaderboardUnavailable, ShowLeaderBoards));
            return;
        }
        SignInWhenReachable(LeaderboardUnavailable, "Cannot show leaderboard: ", "not authenticated");
    }

    public void ShowAchievements()
    {
        if (IsAuthenticated)
        {
            Engine.Log.Info("------- achievements screen");
            StartCoroutine(Report(Engine.Online.Leaderboard.Achievements(), list =>
            {
                Screen?.ShowAchievements(list, UnlockAchievementsInLvls);
                return $"achievements: {list.Achievements.Count(a => a.Unlocked)} of {list.Achievements.Count} unlocked";
            }, AchievementsUnavailable, ShowAchievements));
            return;
        }
        SignInWhenReachable(AchievementsUnavailable, "Cannot show Achievements, ", "not logged in");
    }

    /// <summary>
    /// A screen asked for while signed out starts the interactive sign-in, but only once the service
    /// has answered: with no service, or none in reach, the sign-in could not succeed, so the player
    /// is told instead and the log says why.
    /// </summary>
    private void SignInWhenReachable(string unavailable, string cannotShow, string signedOut)
    {
        if (reaching is not null)
            return;
        reaching = Engine.Online.Connection.Reach();
        StartCoroutine(AfterReach(reaching, unavailable, cannotShow, signedOut));
    }

    private IEnumerator AfterReach(ServiceCall<Done> reach, string unavailable, string cannotShow, string signedOut)
    {
        yield return reach;
        reaching = null;
        if (reach.Error is not null)
        {
            Engine.Log.Warning(cannotShow + "no service to sign in with: " + reach.Error);
            AdManager.instance?.ShowToast(unavailable);
            yield break;
        }
        SignIn();
        Engine.Log.Info(cannotShow + signedOut);
    }

    /// <summary>Unlocks the achievement at the position of <paramref name="LvlNo"/> in <see cref="UnlockAchievementsInLvls"/>, if the level is there and the player signed in.</summary>
    public void Check_UnlockAchievement(int LvlNo)
    {
        int i = UnlockAchievementsInLvls.IndexOf(LvlNo);
        if (i < 0 || i >= AchievementIds.Length || !MayPost)
            return;
        string id = AchievementIds[i];
        StartCoroutine(Post(() => Engine.Online.Leaderboard.Unlock(id), a => $"achievement {a.Id} unlocked={a.Unlocked} new={a.NewlyUnlocked}"));
    }

    /// <summary>Submits <paramref name="score"/> when the player is signed in; otherwise nothing is sent or kept.</summary>
    public void SubmitScoreToLB(int score)
    {
        if (MayPost)
            StartCoroutine(Post(() => Engine.Online.Leaderboard.SubmitScore(score), r => $"score {score}: best {r.Best}, rank {r.Rank}"));
    }

    /// <summary>Signed in, or signed in in this run and the service has since refused the player, who may be signed in anew.</summary>
    private bool MayPost => IsAuthenticated || (signedIn && Engine.Online.Players.CanSignInAnew);

    /// <summary>
    /// A silent sign-in only reuses this installation's player, or, once the service has refused that
    /// player, registers a new one under the profile's name in its place. An interactive one registers the player
    /// under the profile's name, or renames the player this installation already has (the notification
    /// scheduler may have registered it before); only a player whose profile has no name is asked for
    /// one first (a cancel is a failed sign-in), since the profile page has asked the others already.
    /// With no service, or none in reach, an interactive one fails at once without asking: the
    /// name could not be sent anywhere.
    /// </summary>
    private IEnumerator Authenticate(bool silent)
    {
        Engine.Log.Info("------- SignIn " + (silent ? "silent" : "interactive"));
        PlayerClient players = Engine.Online.Players;
        if (silent && !players.IsSignedIn && !players.CanSignInAnew)
        {
            Engine.Log.Warning("------- silent sign-in failed: " + players.SignedOutReason);
            SignInCallback(false);
            yield break;
        }
        if (!silent)
        {
            ServiceCall<Done> reach = Engine.Online.Connection.Reach();
            yield return reach;
            if (reach.Error is not null)
            {
                Engine.Log.Warning("------- sign-in failed: no service to sign in with: " + reach.Error);
                SignInCallback(false);
                yield break;
            }
        }
        string name = DriverName.Of(Engine.Settings);
        if (!silent && Dialog is SignInDialog dialog && DriverName.Chosen(Engine.Settings) is null)
        {
            if (!SignInDialog.MayOpen)
                yield return new WaitUntil(() => SignInDialog.MayOpen);
            if (dialog.IsOpen)
                yield break;
            dialog.Open(name);
            yield return new WaitUntil(() => dialog.Answer is not null);
            if (dialog.Answer != true)
            {
                Engine.Log.Info("------- sign-in cancelled");
                SignInCallback(false);
                yield break;
            }
            name = dialog.EnteredName;
        }
        bool known = players.IsSignedIn;
        ServiceCall<PlayerCredentials> call = players.SignIn(name);
        yield return call;
        if (call.Error is not null)
            Engine.Log.Warning("------- sign-in failed: " + call.Error);
        else if (known && !silent)
            StartCoroutine(Report(players.Rename(name), _ => "player renamed " + name));
        SignInCallback(call.Error is null);
    }

    /// <summary>
    /// Makes a post of the player's progress (a score, an achievement). When the service refuses this
    /// installation's player, for this post or an earlier call, signs in anew and makes it again; a
    /// failure of any other kind, or of the sign-in anew, is only logged.
    /// </summary>
    private IEnumerator Post<T>(Func<ServiceCall<T>> make, Func<T, string> describe) where T : class
    {
        PlayerClient players = Engine.Online.Players;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            if (!players.IsSignedIn)
            {
                if (!players.CanSignInAnew)
                    yield break;
                ServiceCall<PlayerCredentials> anew = players.SignIn(DriverName.Of(Engine.Settings));
                yield return anew;
                if (anew.Error is not null)
                {
                    Engine.Log.Warning("------- sign-in anew failed: " + anew.Error);
                    yield break;
                }
            }
            ServiceCall<T> call = make();
            yield return call;
            if (call.Value is T value)
            {
                Engine.Log.Info("------- " + describe(value));
                yield break;
            }
            Engine.Log.Warning($"------- {call.What} failed: {call.Error}");
            if (players.IsSignedIn)
                yield break;
        }
    }

    /// <param name="unavailable">the toast for a player waiting on a screen that the service, out of reach, cannot fill</param>
    /// <param name="again">asks for the screen again once the service has refused the player's token: signed out now, that asks the player to sign in</param>
    private IEnumerator Report<T>(ServiceCall<T> call, Func<T, string> describe, string? unavailable = null, Action? again = null) where T : class
    {
        yield return call;
        if (call.Value is T value)
        {
            Engine.Log.Info("------- " + describe(value));
            yield break;
        }
        Engine.Log.Warning($"------- {call.What} failed: {call.Error}");
        if (unavailable is not null && ServiceConnection.Unreachable(call))
            AdManager.instance?.ShowToast(unavailable);
        else if (again is not null && !IsAuthenticated)
            again();
    }
}
