using System.Collections;
using BusDash.Platform;
using BusDash.State;

namespace BusDash.Engagement;

/// <summary>
/// The game's leaderboard and achievements on the service: signs the player in (interactively the
/// first time, silently once a sign-in has succeeded), unlocks the achievement tied to a completed
/// level and submits scores. Every call runs in the background; a failure is only logged.
/// </summary>
public sealed class PlayServicesController : Component
{
    public const string LeaderboardId = "busdash-achieve-lb";

    [ThreadStatic]
    public static PlayServicesController? instance;

    public bool mAuthenticating;
    public List<int> UnlockAchievementsInLvls = [];
    public string[] AchievementIds = new string[10];
    public bool IsCheckedSignIn;

    /// <summary>Where the leaderboard and the achievements are drawn.</summary>
    public ServiceScreen? Screen;

    /// <summary>Where an interactive sign-in asks for the driver's name; without it the profile's name is used.</summary>
    public SignInDialog? Dialog;

    /// <summary>Whether a sign-in has succeeded in this run.</summary>
    public bool IsAuthenticated { get; private set; }

    protected override void Awake()
    {
        instance = this;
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
        IsAuthenticated = true;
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
            }));
            return;
        }
        SignIn();
        Engine.Log.Info("Cannot show leaderboard: not authenticated");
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
            }));
            return;
        }
        SignIn();
        Engine.Log.Info("Cannot show Achievements, not logged in");
    }

    /// <summary>Unlocks the achievement at the position of <paramref name="LvlNo"/> in <see cref="UnlockAchievementsInLvls"/>, if the level is there and the player signed in.</summary>
    public void Check_UnlockAchievement(int LvlNo)
    {
        int i = UnlockAchievementsInLvls.IndexOf(LvlNo);
        if (i < 0 || i >= AchievementIds.Length || !IsAuthenticated)
            return;
        StartCoroutine(Report(Engine.Online.Leaderboard.Unlock(AchievementIds[i]), a => $"achievement {a.Id} unlocked={a.Unlocked} new={a.NewlyUnlocked}"));
    }

    /// <summary>Submits <paramref name="score"/> when the player is signed in; otherwise nothing is sent or kept.</summary>
    public void SubmitScoreToLB(int score)
    {
        if (IsAuthenticated)
            StartCoroutine(Report(Engine.Online.Leaderboard.SubmitScore(score), r => $"score {score}: best {r.Best}, rank {r.Rank}"));
    }

    /// <summary>
    /// A silent sign-in only reuses this installation's player. An interactive one asks for the name
    /// first (a cancel is a failed sign-in) and registers the player under it, or renames the player
    /// this installation already has (the notification scheduler may have registered it before).
    /// </summary>
    private IEnumerator Authenticate(bool silent)
    {
        Engine.Log.Info("------- SignIn " + (silent ? "silent" : "interactive"));
        PlayerClient players = Engine.Online.Players;
        if (silent && !players.IsSignedIn)
        {
            SignInCallback(false);
            yield break;
        }
        string name = DriverName.Of(Engine.Settings);
        if (!silent && Dialog is SignInDialog dialog)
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

    private IEnumerator Report<T>(ServiceCall<T> call, Func<T, string> describe) where T : class
    {
        yield return call;
        if (call.Value is T value)
            Engine.Log.Info("------- " + describe(value));
        else
            Engine.Log.Warning($"------- {call.What} failed: {call.Error}");
    }
}
