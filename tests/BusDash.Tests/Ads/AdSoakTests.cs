/*
 * Plays generated plans of ad requests, key presses and waits against a headless game and checks
 * the totals at the end of each plan. Soak launches the game, takes its baselines, then for each
 * phase copies new settings into the three networks and runs the steps through Do. Do and Frames
 * call Observe, which counts videos and follows the coin balance, while page callbacks record
 * their answers in Asked. Soak then compares what was seen on screen with what the game logged and
 * paid. The counters are fields reset per plan, so plans must run one after another.
 */
using System.Diagnostics.CodeAnalysis;
using BusDash.Engine.Ads;
using BusDash.Engine.Hosting;
using BusDash.Engine.Input;
using BusDash.Framework;
using BusDash.State;
using BusDash.Tests.Support;
using CsCheck;
using static BusDash.Tests.Support.AdVisit;

namespace BusDash.Tests.Ads;

/// <summary>
/// Thousands of video and interstitial requests, skips, closes and waits over networks whose fill,
/// load time and failures change every phase: each video that ran answers exactly once, to the page
/// that asked or to the dispatcher, on the main thread; coins rise only by what a watched video names.
/// </summary>
public sealed class AdSoakTests : IDisposable
{
    /// <summary>
    /// What step 2 asks for by name. The page callbacks pay nothing themselves, so this is the one
    /// change of balance that Observe accepts.
    /// </summary>
    private const int DefaultVideoCoins = 300;
    private const int Phases = 30;
    /// <summary>
    /// With 30 phases this makes 3000 steps in a plan.
    /// </summary>
    private const int StepsPerPhase = 100;

    private readonly GameRunner game = new();
    /// <summary>
    /// Taken when the test class is constructed, for the page callbacks to compare their own thread
    /// with.
    /// </summary>
    private readonly int mainThread = Environment.CurrentManagedThreadId;

    private static readonly Gen<AdNetworkSettings> NetworkGen = Gen.Select(
        Gen.Double[0, 1], Gen.Double[0, 1.5], Gen.Double[0, 0.4], Gen.Double[0, 0.4],
        (fill, latency, failLoad, failShow) => new AdNetworkSettings { FillRate = fill, LoadSeconds = latency, LoadFailureRate = failLoad, ShowFailureRate = failShow });

    private sealed record Phase(AdNetworkSettings Admob, AdNetworkSettings IronSource, AdNetworkSettings Vendor, int[] Steps)
    {
        /// <summary>
        /// A record would print the array as its type name; joining the steps makes a failing plan
        /// readable.
        /// </summary>
        public override string ToString() => $"{Admob} {IronSource} {Vendor} [{string.Join(",", Steps)}]";
    }

    /// <summary>
    /// Steps run from 0 to 9 as Do numbers them: 0 and 1 both ask for a page's video, and 8 and 9
    /// both just wait.
    /// </summary>
    private static readonly Gen<Phase[]> PlanGen = Gen.Select(NetworkGen, NetworkGen, NetworkGen, Gen.Int[0, 9].Array[StepsPerPhase],
        (admob, ironSource, vendor, steps) => new Phase(admob, ironSource, vendor, steps)).Array[Phases];

    /// <summary>A page's request: whether it was made while a video showed (then it must never be answered) and the answers it heard.</summary>
    private sealed class Asked(bool whileShowing)
    {
        public bool WhileShowing { get; } = whileShowing;

        public List<bool> Answers { get; } = [];
    }

    [SuppressMessage("Usage", "CA2213:Disposable fields should be disposed", Justification = "The GameRunner that launched it disposes it.")]
    private HeadlessHost host = null!;
    private readonly List<Asked> asked = [];
    /// <summary>
    /// The presentation at the last Observe; a different reference means a new one has come on
    /// screen.
    /// </summary>
    private AdPresentation? lastSeen;
    private int videosShown;
    private int coinsSeen;
    private int defaultCoinsPaid;
    /// <summary>
    /// Breaches are collected as text and asserted at the end of the plan, so one found inside a
    /// callback is not thrown into the game's own code.
    /// </summary>
    private readonly List<string> broken = [];

    [Fact]
    public void Every_video_that_ran_answers_once_on_the_main_thread_and_coins_rise_only_by_the_named_amount()
    {
        Seeded.ForAll(PlanGen, 2, 20261224, Soak, plan => string.Join(" | ", plan.Select(p => p.ToString())));
    }

    private void Soak(Phase[] plan)
    {
        // The launch comes first: the coin and answer baselines below must belong to the game that
        // this plan plays.
        host = Menu(game);
        asked.Clear();
        (lastSeen, videosShown, defaultCoinsPaid) = (null, 0, 0);
        // Short videos keep the plan quick: step 6 then waits (int)(0.5 * 60) + 2 = 32 frames.
        Page.VideoSeconds = 0.5f;
        Manager.AdDelay = 0;
        coinsSeen = StoreManager.GET_COINS();
        int answersBefore = VideoAnswers(null);
        foreach (Phase phase in plan)
        {
            SandboxAds networks = Controller.Networks!;
            Apply(networks.Admob.Settings, phase.Admob);
            Apply(networks.IronSource.Settings, phase.IronSource);
            Apply(networks.Vendor.Settings, phase.Vendor);
            foreach (int step in phase.Steps)
                Do(step);
        }
        // A video still open has not answered yet, so the totals would not match. Step 6 waits and
        // presses Escape until nothing shows; the 180 frames after it are 3 s at 60 a second,
        // twice the longest generated load.
        while (Page.IsShowing)
            Do(6);
        Frames(180);

        Assert.Empty(broken);
        Assert.False(Controller.IsRewardVideoRequested);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
        int answers = VideoAnswers(null) - answersBefore;
        // One side is counted on screen by Observe, the other from the log, so a lost answer and a
        // doubled one both break the equality.
        Assert.Equal(videosShown, answers);
        // Guards against an empty pass: with hardly any videos run, the other checks would prove
        // little.
        Assert.True(videosShown > 50, $"only {videosShown} videos ran");
        Assert.All(asked, a => Assert.True(a.Answers.Count <= 1 && (!a.WhileShowing || a.Answers.Count == 0)));
        int pageAnswers = asked.Sum(a => a.Answers.Count);
        // Rewarded answers that no page heard went to the dispatcher, which pays the default. With
        // 40 rewarded and 25 heard by pages, 15 remain and 15 * 300 = 4500 coins are due.
        int rewardedByDispatcher = VideoAnswers(true) - asked.Sum(a => a.Answers.Count(r => r));
        Assert.InRange(pageAnswers, 1, answers);
        Assert.Equal(rewardedByDispatcher * DefaultVideoCoins, defaultCoinsPaid);
    }

    /// <summary>
    /// Null adds nothing to the search text and so counts both outcomes; true or false looks for
    /// "True" or "False" in exactly that case.
    /// </summary>
    private int VideoAnswers(bool? rewarded) => game.Log.Count(line => line.Contains("------- VideoWatchedSuccessfully " + (rewarded is bool r ? r.ToString() : ""), StringComparison.Ordinal));

    /// <summary>
    /// Copies into the settings object the running network already holds. A setting added to
    /// NetworkGen must be copied here too, or it never reaches the game.
    /// </summary>
    private static void Apply(AdNetworkSettings to, AdNetworkSettings from)
    {
        to.FillRate = from.FillRate;
        to.LoadSeconds = from.LoadSeconds;
        to.LoadFailureRate = from.LoadFailureRate;
        to.ShowFailureRate = from.ShowFailureRate;
    }

    private void Do(int step)
    {
        switch (step)
        {
            case 0:
            case 1:
                // Read before the request is made, since the request itself can change it.
                var request = new Asked(Controller.IsRewardVideoRequested);
                asked.Add(request);
                Manager.ShowRewardVideoWithCallback(rewarded =>
                {
                    if (Environment.CurrentManagedThreadId != mainThread)
                        broken.Add("a page heard its video off the main thread");
                    request.Answers.Add(rewarded);
                });
                break;
            case 2:
                Manager.ShowRewardVideo(DefaultVideoCoins, (int)AdManager.RewardType.Coins);
                break;
            case 3:
                Manager.ShowAd();
                break;
            case 4:
                Manager.RequestAd();
                Manager.RequestRewardVideo();
                break;
            case 5:
                // Pressed without waiting, so a video just begun is skipped early. The press is
                // only queued here; the frames at the end of Do let the game hear it.
                host.Input.Add(new ScriptAction(host.Time, ScriptVerb.Press, nameof(Key.Escape)));
                break;
            case 6:
                Frames((int)(Page.VideoSeconds * 60) + 2);
                host.Input.Add(new ScriptAction(host.Time, ScriptVerb.Press, nameof(Key.Escape)));
                break;
            case 7:
                Frames((int)(AdvertPage.CloseDelay * 60) + 2);
                host.Input.Add(new ScriptAction(host.Time, ScriptVerb.Press, nameof(Key.Escape)));
                break;
            default:
                Frames(20);
                break;
        }
        // Catches what the step changed at once, before another frame can add a second change.
        Observe();
        Frames(2);
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            // One frame at a time: two payments between two looks would read as 600 coins and be
            // reported as a breach.
            host.Step();
            Observe();
        }
    }

    /// <summary>Counts each video as it comes on screen and checks every change of the balance.</summary>
    private void Observe()
    {
        AdPresentation? current = Page.Current;
        // A video on screen for 30 frames keeps one reference and counts once; an interstitial
        // updates lastSeen but is not counted.
        if (current is not null && !ReferenceEquals(current, lastSeen) && current.IsRewardedVideo)
            videosShown++;
        lastSeen = current;
        int coins = StoreManager.GET_COINS();
        // From 1000 coins, 1300 is accepted and added to the paid total; 1299 or 700 is recorded
        // as a breach.
        if (coins != coinsSeen && coins - coinsSeen != DefaultVideoCoins)
            broken.Add($"coins went from {coinsSeen} to {coins}");
        if (coins - coinsSeen == DefaultVideoCoins)
            defaultCoinsPaid += DefaultVideoCoins;
        coinsSeen = coins;
    }

    public void Dispose() => game.Dispose();
}
