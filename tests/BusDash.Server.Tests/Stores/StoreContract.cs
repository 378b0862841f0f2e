/*
 * Holds the tests that any IServiceStore has to pass; a subclass supplies OpenStoreAsync and, if
 * its provider pools connections, ForgetPooled. Tests get their store through OpenAsync, which
 * records it in opened for DisposeAsync to close. ReopenAsync closes a store and opens another on
 * the same database, to show what was really saved. Id, Players and Note build predictable data,
 * and times are given as offsets from Now, so no test waits for a real clock. Failures are
 * expected as DbException, the base class both providers share.
 */
using System.Data.Common;
using BusDash.Service.Store;

namespace BusDash.Server.Tests.Stores;

/// <summary>
/// What every store keeps, the same for SQLite and PostgreSQL: each subclass opens its store on a
/// database of its own. Opened again, a store is a new process's view of the same database.
/// </summary>
public abstract class StoreContract : IAsyncLifetime
{
    protected static readonly DateTimeOffset Now = new(2026, 12, 24, 8, 0, 0, TimeSpan.Zero);
    private static readonly IReadOnlyDictionary<string, string> Hello = new Dictionary<string, string> { ["en"] = "Hello", ["de"] = "Hallo" };

    /// <summary>
    /// Stores still to be closed at the end of the test; ReopenAsync takes out the one it closes
    /// itself.
    /// </summary>
    private readonly List<IAsyncDisposable> opened = [];

    public virtual Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// xUnit calls this after each test. An override that deletes the database has to call it
    /// first, while the stores can still close properly.
    /// </summary>
    public virtual async Task DisposeAsync()
    {
        foreach (IAsyncDisposable store in opened)
            await store.DisposeAsync();
    }

    /// <summary>Opens the store on this test's database (made at the first opening).</summary>
    protected abstract Task<IServiceStore> OpenStoreAsync();

    /// <summary>Lets go of everything a closed store left open, as the end of its process would.</summary>
    protected virtual void ForgetPooled()
    {
    }

    [Fact]
    public async Task A_player_is_found_by_its_token_renamed_and_its_id_and_token_are_its_own()
    {
        IServiceStore store = await OpenAsync();
        await store.CreatePlayerAsync(Id(1), "Ann", [1, 2, 3], Now, default);
        await store.CreatePlayerAsync(Id(2), "Bob", [4, 5, 6], Now, default);

        Assert.Equal(new PlayerRecord(Id(1), "Ann"), await store.FindPlayerByTokenAsync([1, 2, 3], default));
        // A token matches as a whole: the first two bytes of Ann's find no one.
        Assert.Null(await store.FindPlayerByTokenAsync([1, 2], default));
        // The first refusal is for a taken id with a new token, the second for a taken token with
        // a new id, so each is shown to be unique by itself.
        await Assert.ThrowsAnyAsync<DbException>(() => store.CreatePlayerAsync(Id(1), "Again", [7], Now, default));
        await Assert.ThrowsAnyAsync<DbException>(() => store.CreatePlayerAsync(Id(3), "Copy", [4, 5, 6], Now, default));
        await store.RenamePlayerAsync(Id(2), "Robert", default);
        Assert.Equal("Robert", (await store.FindPlayerByTokenAsync([4, 5, 6], default))?.Name);
        // The unknown ids come back in the order asked, 9 before 8, with the known ones left out.
        Assert.Equal([Id(9), Id(8)], await store.UnknownPlayersAsync([Id(9), Id(1), Id(8), Id(2)], default));
        // Still two players: the refused creations left no row.
        Assert.Equal(new StoreCounts(2, 0), await store.CountsAsync(default));
    }

    [Fact]
    public async Task The_best_score_counts_and_a_lower_or_equal_one_changes_nothing()
    {
        IServiceStore store = await OpenAsync();
        await Players(store, 1);
        (int Score, int Best, bool Improved)[] steps = [(50, 50, true), (30, 50, false), (50, 50, false), (70, 70, true), (0, 70, false)];
        // The answer gives the best after the post, not the score posted: 30 after 50 is answered
        // with 50 and not improved, and so is a second 50. A post of 0 is an ordinary low score
        // and does not reset the 70.
        foreach ((int score, int best, bool improved) in steps)
            Assert.Equal(new ScoreSubmission(best, improved, 1), await store.SubmitScoreAsync(Id(0), score, ScoreLimits.None, Now, default));
        Leaderboard board = await store.LeaderboardAsync(Id(0), 100, default);
        Assert.Equal((1L, new LeaderboardEntry(1, "P0", 70)), (board.Players, board.Own));
        // A score needs its player to exist; an unknown id is an error from the database, not a
        // silent no-op.
        await Assert.ThrowsAnyAsync<DbException>(() => store.SubmitScoreAsync(Id(99), 10, ScoreLimits.None, Now, default));
    }

    [Fact]
    public async Task Equal_scores_share_a_rank_the_next_rank_skips_them_and_the_earlier_is_listed_first()
    {
        IServiceStore store = await OpenAsync();
        (string Name, int Score)[] entries = [("First90", 90), ("Top", 100), ("Second90", 90), ("Low", 80), ("Zero", 0)];
        for (int i = 0; i < entries.Length; i++)
        {
            await store.CreatePlayerAsync(Id(i), entries[i].Name, [(byte)i], Now, default);
            // The minutes between the posts settle the order within a tie: First90 posts at minute
            // 0 and Second90 at minute 2.
            await store.SubmitScoreAsync(Id(i), entries[i].Score, ScoreLimits.None, Now.AddMinutes(i), default);
        }

        Leaderboard board = await store.LeaderboardAsync(Id(3), 100, default);
        // One is better than the two at 90, so both rank 2; three are better than 80, so Low ranks
        // 4 and rank 3 stays empty.
        Assert.Equal([new(1, "Top", 100), new(2, "First90", 90), new(2, "Second90", 90), new(4, "Low", 80), new(5, "Zero", 0)], board.Top);
        Assert.Equal((5L, new LeaderboardEntry(4, "Low", 80)), (board.Players, board.Own));
        Assert.Equal(2, (await store.LeaderboardAsync(Id(2), 100, default)).Own?.Rank);
        // The rank answered belongs to the best that stands, 90, and not to the 85 just posted.
        Assert.Equal(new ScoreSubmission(90, false, 2), await store.SubmitScoreAsync(Id(0), 85, ScoreLimits.None, Now, default));
    }

    [Fact]
    public async Task The_top_holds_the_count_asked_for_and_a_player_below_it_or_without_a_score_is_told_so()
    {
        IServiceStore store = await OpenAsync();
        // One more player than scores: players 0 to 104 get 1000 down to 896, and player 105 stays
        // without one.
        await Players(store, 106);
        for (int i = 0; i < 105; i++)
            await store.SubmitScoreAsync(Id(i), 1000 - i, ScoreLimits.None, Now, default);

        Leaderboard below = await store.LeaderboardAsync(Id(104), 100, default);
        Assert.Equal(100, below.Top.Count);
        Assert.Equal(Enumerable.Range(1, 100).Select(r => (long)r), below.Top.Select(e => e.Rank));
        // P104 has 1000 - 104 = 896 and rank 105. It lies below the 100 listed, yet Own is still
        // filled in, and Players counts all scorers, not just those listed.
        Assert.Equal((105L, new LeaderboardEntry(105, "P104", 896)), (below.Players, below.Own));
        // Without a score there is no own entry at all, not one with rank 0.
        Assert.Null((await store.LeaderboardAsync(Id(105), 100, default)).Own);
        Assert.Equal(10, (await store.LeaderboardAsync(Id(0), 10, default)).Top.Count);
    }

    /// <summary>
    /// Ranks of scores at the edges of the ranges a store may count by (1024 and 2^20 apart, 0 and the
    /// largest score), as players move up past them, against ranks counted here.
    /// </summary>
    [Fact]
    public async Task Every_rank_is_one_more_than_the_better_scores_wherever_the_scores_lie()
    {
        IServiceStore store = await OpenAsync();
        int[] edges = [0, 1, 1023, 1024, 1025, 2047, 2048, (1 << 20) - 1, 1 << 20, (1 << 20) + 1, (1 << 21) + 1023, int.MaxValue - 1, int.MaxValue];
        // A fixed seed, so a failure can be repeated with the same scores.
        var random = new Random(29);
        // The 13 edges come twice so that each has a tie, then 60 random scores: below 4096, below
        // 3 * 2^20 or anywhere in the range. That makes 13 + 13 + 60 = 86 players.
        int[] scores = [.. edges, .. edges, .. Enumerable.Range(0, 60).Select(_ => random.Next(0, 3) switch { 0 => random.Next(0, 4096), 1 => random.Next(0, 3 << 20), _ => random.Next() })];
        await Players(store, scores.Length);
        var best = new Dictionary<string, int>();
        // Asks for the standing of each player in best and compares it with a plain count over the
        // dictionary. It runs after whole rounds of posts because a later post can move the rank
        // of an earlier player.
        async Task Check()
        {
            foreach ((string player, int score) in best)
            {
                // Only strictly better scores count, so equal ones share a rank.
                long expected = 1 + best.Values.Count(s => s > score);
                Assert.Equal(new LeaderboardEntry(expected, $"P{Array.IndexOf(Ids(scores.Length), player)}", score), (await store.LeaderboardAsync(player, 100, default)).Own);
            }
        }
        for (int i = 0; i < scores.Length; i++)
        {
            ScoreSubmission posted = await store.SubmitScoreAsync(Id(i), scores[i], ScoreLimits.None, Now, default);
            best[Id(i)] = scores[i];
            // best holds only the scores posted so far, this one included, so the rank is checked
            // at each stage while the board fills.
            Assert.Equal(1 + best.Values.Count(s => s > scores[i]), posted.Rank);
        }
        await Check();
        // Some move up within their range of 1024, some past its edge, some far.
        for (int i = 0; i < scores.Length; i += 3)
        {
            // Even indexes rise by 1 and odd ones by 5000: player 18 goes from 2047 to 2048, just
            // over an edge, and player 3 from 1024 to 6024. Scores within 5000 of the largest go
            // straight to it, since adding would overflow; a player already there posts an equal
            // score.
            int higher = scores[i] >= int.MaxValue - 5000 ? int.MaxValue : scores[i] + (i % 2 == 0 ? 1 : 5000);
            await store.SubmitScoreAsync(Id(i), higher, ScoreLimits.None, Now, default);
            best[Id(i)] = higher;
        }
        await Check();
        // Moving up replaces a score and adds none: 86 players and still 86 scores.
        Assert.Equal(new StoreCounts(scores.Length, scores.Length), await store.CountsAsync(default));
    }

    [Fact]
    public async Task Posts_for_one_player_at_the_same_moment_keep_the_best()
    {
        IServiceStore store = await OpenAsync();
        await Players(store, 2);
        // A second player fixed at 500 gives the ranks something to be measured against: below 500
        // the first player is second, from 500 on first.
        await store.SubmitScoreAsync(Id(1), 500, ScoreLimits.None, Now, default);
        // Spreads the posts out of order over 0 to 977 and a little more: i = 0, 1, 2 give 0, 919,
        // 838, and the highest, 978, comes at i = 62, near the end.
        int[] scores = [.. Enumerable.Range(0, 64).Select(i => (i * 7919) % 1000)];

        ScoreSubmission[] answers = await Task.WhenAll(scores.Select(s => store.SubmitScoreAsync(Id(0), s, ScoreLimits.None, Now, default)));

        Assert.Equal(scores.Max(), (await store.LeaderboardAsync(Id(0), 100, default)).Own?.Score);
        // The order of the posts is open, so only what holds in any order is checked: the best
        // answered is never below the score posted, and an answer that says improved has that very
        // score as its best.
        Assert.All(answers.Zip(scores), a => Assert.True(a.First.Best >= a.Second && a.First.Rank is 1 or 2 && (!a.First.Improved || a.First.Best == a.Second)));
        Assert.Equal(new StoreCounts(2, 2), await store.CountsAsync(default));
    }

    [Fact]
    public async Task An_achievement_is_unlocked_once_and_keeps_its_first_time()
    {
        IServiceStore store = await OpenAsync();
        await Players(store, 1);
        string[] catalogue = ["a0", "a1", "a2"];

        Unlocking first = await store.UnlockAsync(Id(0), "a1", Now, default);
        Unlocking again = await store.UnlockAsync(Id(0), "a1", Now.AddHours(1), default);
        // Sixteen unlocks with different times race for one achievement; which wins is open, so
        // the listing below is compared with the time that the answers agree on.
        Unlocking[] together = await Task.WhenAll(Enumerable.Range(0, 16).Select(i => store.UnlockAsync(Id(0), "a2", Now.AddSeconds(i), default)));

        Assert.Equal(new Unlocking(new AchievementRecord("a1", Now), true), first);
        Assert.Equal(new Unlocking(new AchievementRecord("a1", Now), false), again);
        // Exactly one answer may claim the unlocking as new, and all sixteen must report the same
        // time, the winner's.
        Assert.Single(together, u => u.Newly);
        Assert.Single(together.Select(u => u.Achievement.UnlockedAt).Distinct());
        IReadOnlyList<AchievementRecord> listed = await store.AchievementsAsync(Id(0), catalogue, default);
        // The list follows the catalogue and has an entry with no time for a0, which was never
        // unlocked.
        Assert.Equal([new("a0", null), new("a1", Now), together[0].Achievement], listed);
    }

    [Fact]
    public async Task Notifications_are_posted_listed_due_delivered_and_opened_each_mark_keeping_its_first_time()
    {
        IServiceStore store = await OpenAsync();
        await Players(store, 2);
        // The later one is added first, so that order by due time can be told from order by id.
        IReadOnlyList<NotificationRecord> later = (await store.AddNotificationsAsync(Note(Now.AddHours(2), Id(0)), Now, 50, default))!;
        IReadOnlyList<NotificationRecord> sooner = (await store.AddNotificationsAsync(Note(Now.AddHours(1), Id(0), Id(1)), Now, 50, default))!;

        // One record for each recipient, in the order given, each with an id of its own.
        Assert.Equal([Id(0), Id(1)], sooner.Select(n => n.PlayerId));
        NotificationRecord first = (await store.UndeliveredAsync(Id(0), default))[0];
        Assert.Equal((sooner[0].Id, Now.AddHours(1)), (first.Id, first.SendAfter));
        Assert.Equal(Hello, first.Contents);
        Assert.Equal(new Dictionary<string, string> { ["coins"] = "100" }, first.Data);
        // Undelivered ones are listed whether or not they are due, the soonest first.
        Assert.Equal([sooner[0].Id, later[0].Id], (await store.UndeliveredAsync(Id(0), default)).Select(n => n.Id));
        // Unopened ones are offered only once due: at 59 minutes there are none, and at exactly
        // one hour the first appears.
        Assert.Empty(await store.UnopenedAsync(Id(0), Now.AddMinutes(59), default));
        Assert.Equal([sooner[0].Id], (await store.UnopenedAsync(Id(0), Now.AddHours(1), default)).Select(n => n.Id));

        NotificationRecord? delivered = await store.MarkAsync(Id(0), sooner[0].Id, opened: false, Now.AddHours(1), default);
        NotificationRecord? opened = await store.MarkAsync(Id(0), sooner[0].Id, opened: true, Now.AddHours(3), default);
        // Opened a second time an hour later: the answer must still show three hours, the first
        // opening.
        NotificationRecord? openedAgain = await store.MarkAsync(Id(0), sooner[0].Id, opened: true, Now.AddHours(4), default);

        Assert.Equal((Now.AddHours(1), (DateTimeOffset?)null), (delivered?.DeliveredAt, delivered?.OpenedAt));
        Assert.Equal((Now.AddHours(1), Now.AddHours(3)), (opened?.DeliveredAt, opened?.OpenedAt));
        Assert.Equal((opened?.DeliveredAt, opened?.OpenedAt), (openedAgain?.DeliveredAt, openedAgain?.OpenedAt));
        // A notification belongs to its recipient: another player's mark on it gives null, as does
        // an id that does not exist.
        Assert.Null(await store.MarkAsync(Id(1), sooner[0].Id, opened: true, Now, default));
        Assert.Null(await store.MarkAsync(Id(0), later[0].Id + 1000, opened: false, Now, default));
        // A delivered one stays on offer until it is opened; an opened one leaves it.
        await store.MarkAsync(Id(0), later[0].Id, opened: false, Now.AddHours(2), default);
        Assert.Equal([later[0].Id], (await store.UnopenedAsync(Id(0), Now.AddDays(1), default)).Select(n => n.Id));
        // Opened or merely delivered, neither waits any more for player 0. Player 1's copy of the
        // same post is untouched, since marks belong to one recipient's record.
        Assert.Empty(await store.UndeliveredAsync(Id(0), default));
        Assert.Equal([sooner[1].Id], (await store.UndeliveredAsync(Id(1), default)).Select(n => n.Id));
    }

    [Fact]
    public async Task A_player_has_at_most_the_limit_waiting_and_a_post_to_several_is_refused_whole_when_one_is_full()
    {
        IServiceStore store = await OpenAsync();
        await Players(store, 2);
        // Fourteen posts at once against a limit of 10: exactly 10 get records and 4 get null, so
        // counting and adding must not interleave between posts.
        IReadOnlyList<NotificationRecord>?[] posts = await Task.WhenAll(Enumerable.Range(0, 14).Select(i => store.AddNotificationsAsync(Note(Now.AddHours(1), Id(0)), Now, 10, default)));

        Assert.Equal(10, posts.Count(p => p is not null));
        Assert.Equal(10, (await store.UndeliveredAsync(Id(0), default)).Count);
        // Player 1 has room and is named first, but player 0 is full: nothing may be written for
        // either, which the empty list on the next line shows.
        Assert.Null(await store.AddNotificationsAsync(Note(Now, Id(1), Id(0)), Now, 10, default));
        Assert.Empty(await store.UndeliveredAsync(Id(1), default));
        // A delivered one no longer waits: it frees its place.
        await store.MarkAsync(Id(0), posts.First(p => p is not null)![0].Id, opened: false, Now, default);
        // The same pair of recipients now fits: one delivery brought player 0 down to 9 waiting,
        // and this post makes it 10 again.
        Assert.NotNull(await store.AddNotificationsAsync(Note(Now, Id(1), Id(0)), Now, 10, default));
    }

    [Fact]
    public async Task A_write_that_fails_among_many_at_once_fails_alone_and_the_others_are_kept()
    {
        IServiceStore store = await OpenAsync();
        string[] players = Ids(40);
        // Awaited before the scores, because a score for a player who does not exist yet would
        // fail.
        await Task.WhenAll(players.Select((p, i) => store.CreatePlayerAsync(p, $"P{i}", [(byte)i], Now, default)));

        Task<ScoreSubmission>[] scores = [.. players.Select((p, i) => store.SubmitScoreAsync(p, 100 + i, ScoreLimits.None, Now, default))];
        // Two of these writes must fail, the first on a taken id and the second on an unknown
        // player, while the scores and the renaming are under way. None is awaited before all have
        // been started.
        Task duplicate = store.CreatePlayerAsync(players[0], "Again", [200], Now, default);
        Task unknownScorer = store.SubmitScoreAsync(new string('f', 32), 5, ScoreLimits.None, Now, default);
        Task renamed = store.RenamePlayerAsync(players[1], "Renamed", default);

        await Task.WhenAll(scores);
        await renamed;
        await Assert.ThrowsAnyAsync<DbException>(() => duplicate);
        await Assert.ThrowsAnyAsync<DbException>(() => unknownScorer);
        // Read through a newly opened store, so the results come from the database and not from
        // anything the first store holds in memory.
        IServiceStore reopened = await ReopenAsync(store);
        Leaderboard board = await reopened.LeaderboardAsync(players[1], 100, default);
        Assert.Equal(40, board.Players);
        Assert.Equal(Enumerable.Range(100, 40).Reverse(), board.Top.Select(e => e.Score));
        Assert.Equal(("Renamed", 101), (board.Own?.Name, board.Own?.Score));
        Assert.Equal("P0", (await reopened.FindPlayerByTokenAsync([0], default))?.Name);
        // The duplicate's token was new, so finding no one by it shows that no part of that row
        // was kept.
        Assert.Null(await reopened.FindPlayerByTokenAsync([200], default));
    }

    [Fact]
    public async Task A_write_given_up_before_it_runs_is_not_made()
    {
        IServiceStore store = await OpenAsync();
        await Players(store, 1);
        using var given = new CancellationTokenSource();
        // Cancelled before the post is made, so the test does not hang on a race; the counts below
        // then show one player and no score.
        await given.CancelAsync();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => store.SubmitScoreAsync(Id(0), 50, ScoreLimits.None, Now, given.Token));

        Assert.Equal(new StoreCounts(1, 0), await store.CountsAsync(default));
    }

    [Fact]
    public async Task What_was_answered_is_there_when_the_store_is_opened_again_and_the_probe_writes()
    {
        IServiceStore store = await OpenAsync();
        await Players(store, 3);
        await store.SubmitScoreAsync(Id(2), 7, ScoreLimits.None, Now, default);
        await store.UnlockAsync(Id(1), "a0", Now, default);
        long id = (await store.AddNotificationsAsync(Note(Now, Id(0)), Now, 50, default))![0].Id;
        // The probe writes too, but what it writes must not show up as a player or a score in the
        // counts below.
        await store.ProbeAsync(write: true, Now, default);

        IServiceStore reopened = await ReopenAsync(store);
        await reopened.ProbeAsync(write: true, Now, default);
        Assert.Equal(new StoreCounts(3, 1), await reopened.CountsAsync(default));
        Assert.Equal(new LeaderboardEntry(1, "P2", 7), (await reopened.LeaderboardAsync(Id(2), 100, default)).Own);
        Assert.Equal(Now, (await reopened.AchievementsAsync(Id(1), ["a0"], default))[0].UnlockedAt);
        Assert.Equal([id], (await reopened.UndeliveredAsync(Id(0), default)).Select(n => n.Id));
        // Ids go on rising over a reopening, so a client that remembers an id does not meet it
        // again on another notification.
        Assert.True((await reopened.AddNotificationsAsync(Note(Now, Id(0)), Now, 50, default))![0].Id > id);
    }

    [Fact]
    public async Task A_banned_player_leaves_the_board_posts_nothing_and_comes_back_with_its_best_when_the_ban_is_lifted()
    {
        IServiceStore store = await OpenAsync();
        await Players(store, 3);
        foreach ((int player, int score) in new[] { (0, 300), (1, 200), (2, 100) })
            await store.SubmitScoreAsync(Id(player), score, ScoreLimits.None, Now, default);

        PlayerDetails? banned = await store.SetBannedAsync(Id(0), banned: true, Now, default);
        // Banning again an hour later changes nothing: the details still carry the first time.
        PlayerDetails? again = await store.SetBannedAsync(Id(0), banned: true, Now.AddHours(1), default);

        Assert.Equal(new PlayerDetails(Id(0), "P0", Now, 300, Now), banned);
        Assert.Equal(banned, again);
        Leaderboard board = await store.LeaderboardAsync(Id(1), 100, default);
        // The ranks close up: P1 moves from 2 to 1 while P0 is banned, and the board counts two
        // players.
        Assert.Equal([new(1, "P1", 200), new(2, "P2", 100)], board.Top);
        Assert.Equal(2, board.Players);
        Assert.Null((await store.LeaderboardAsync(Id(0), 100, default)).Own);
        // Refused by an answer and not by an exception. The 900 is not kept for later either: once
        // the ban is lifted the best is 300 as before.
        ScoreSubmission refused = await store.SubmitScoreAsync(Id(0), 900, ScoreLimits.None, Now, default);
        Assert.Equal((true, false), (refused.Refused?.Banned, refused.Improved));
        Assert.Equal([Id(0)], (await store.FindPlayersAsync(new PlayerQuery(null, null, 10, BannedOnly: true), default)).Select(p => p.Id));

        Assert.Equal(new PlayerDetails(Id(0), "P0", Now, 300, null), await store.SetBannedAsync(Id(0), banned: false, Now, default));
        Assert.Equal(new LeaderboardEntry(1, "P0", 300), (await store.LeaderboardAsync(Id(0), 100, default)).Own);
        // Player 2 rises from 100 to 300 and shares rank 1 with the returned P0.
        Assert.Equal(new ScoreSubmission(300, true, 1), await store.SubmitScoreAsync(Id(2), 300, ScoreLimits.None, Now, default));
        Assert.Equal(new StoreCounts(3, 3), await store.CountsAsync(default));
        // An unknown player gives null; no record is made for the ban.
        Assert.Null(await store.SetBannedAsync(Id(9), banned: true, Now, default));
    }

    [Fact]
    public async Task A_removed_score_leaves_the_board_once_and_the_next_post_starts_anew()
    {
        IServiceStore store = await OpenAsync();
        await Players(store, 2);
        await store.SubmitScoreAsync(Id(0), 500, ScoreLimits.None, Now, default);
        await store.SubmitScoreAsync(Id(1), 400, ScoreLimits.None, Now, default);

        Assert.True(await store.RemoveScoreAsync(Id(0), default));
        // The answer tells whether there was a score to remove, so the second call gives false.
        Assert.False(await store.RemoveScoreAsync(Id(0), default));

        Assert.Equal(new LeaderboardEntry(1, "P1", 400), (await store.LeaderboardAsync(Id(1), 100, default)).Own);
        Assert.Equal(new StoreCounts(2, 1), await store.CountsAsync(default));
        // With the 500 gone, 10 counts as improved and stands second behind 400; a best remembered
        // from before would have refused it that honour.
        Assert.Equal(new ScoreSubmission(10, true, 2), await store.SubmitScoreAsync(Id(0), 10, ScoreLimits.None, Now, default));
        Assert.Null((await store.PlayerAsync(Id(1), default))?.BannedAt);
        Assert.Equal(10, (await store.PlayerAsync(Id(0), default))?.Score);
    }

    /// <summary>The limits: at most 1000 at a first post, 500 more in one post, 600 more than the best of an hour before.</summary>
    [Fact]
    public async Task A_score_beyond_the_limits_is_refused_with_its_reason_and_the_best_stays()
    {
        IServiceStore store = await OpenAsync();
        await Players(store, 1);
        var limits = new ScoreLimits(MaxFirstScore: 1000, MaxRisePerPost: 500, MaxRisePerHour: 600);
        (int Minutes, int Score, int Best, string? Refusal)[] steps =
        [
            (0, 1001, 0, "a first score may be at most 1000"),
            (0, 400, 400, null),
            (10, 700, 400, "at most 600 in an hour"),
            (20, 600, 600, null),
            (61, 1000, 1000, null),
            (62, 1600, 1000, "at most 500 in one post"),
            (130, 1400, 1400, null),
            (131, 300, 1400, null),
        ];
        foreach ((int minutes, int score, int best, string? refusal) in steps)
        {
            ScoreSubmission posted = await store.SubmitScoreAsync(Id(0), score, limits, Now.AddMinutes(minutes), default);
            // The best is checked on refusals too: it stays where it was, and is 0 when there was
            // no score yet.
            Assert.Equal(best, posted.Best);
            if (refusal is null)
                Assert.Null(posted.Refused);
            else
                Assert.Contains(refusal, posted.Refused?.Reason, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task Players_are_found_by_name_in_any_case_a_page_at_a_time()
    {
        IServiceStore store = await OpenAsync();
        // The last name holds both wildcards of SQL's LIKE, to show that a search takes them
        // literally.
        string[] names = ["Ann", "joANNa", "Bob", "100%_ann"];
        for (int i = 0; i < names.Length; i++)
            await store.CreatePlayerAsync(Id(i), names[i], [(byte)i], Now.AddMinutes(i), default);
        await store.SubmitScoreAsync(Id(1), 42, ScoreLimits.None, Now, default);

        Assert.Equal([Id(0), Id(1), Id(3)], (await store.FindPlayersAsync(new PlayerQuery("ann", null, 10), default)).Select(p => p.Id));
        // Taken as wildcards, % and _ would match all four names; taken as text they occur
        // together in one.
        Assert.Equal([Id(3)], (await store.FindPlayersAsync(new PlayerQuery("%_", null, 10), default)).Select(p => p.Id));
        // The second argument is the id to go on after, the third the size of the page: after
        // player 0 come 1 and 2, and player 3 is left for the next page.
        Assert.Equal([Id(1), Id(2)], (await store.FindPlayersAsync(new PlayerQuery(null, Id(0), 2), default)).Select(p => p.Id));
        Assert.Equal(new PlayerDetails(Id(1), "joANNa", Now.AddMinutes(1), 42, null), await store.PlayerAsync(Id(1), default));
        Assert.Null(await store.PlayerAsync(Id(7), default));
    }

    [Fact]
    public async Task A_broadcast_reaches_every_player_not_banned_or_those_active_since_and_leaves_the_full_out()
    {
        IServiceStore store = await OpenAsync();
        await Players(store, 4);
        await store.SetBannedAsync(Id(3), banned: true, Now, default);
        // One notification waiting fills player 2 for the first broadcast, whose limit is 1, but
        // not for the second, whose limit is 50.
        await store.AddNotificationsAsync(Note(Now.AddHours(1), Id(2)), Now, 50, default);
        await store.SubmitScoreAsync(Id(1), 5, ScoreLimits.None, Now.AddHours(2), default);
        var everyone = new NewBroadcast(Hello, null, Now.AddHours(3), null);

        // Players 0 and 1 are reached and player 2 is counted as left out; the banned player 3 is
        // in neither number.
        Assert.Equal(new Broadcast(2, 1), await store.BroadcastAsync(everyone, Now.AddHours(2), 1, default));
        // Only player 1 did something after the first hour, the score at two hours, so the second
        // broadcast reaches one.
        Assert.Equal(new Broadcast(1, 0), await store.BroadcastAsync(everyone with { ActiveSince = Now.AddHours(1) }, Now.AddHours(2), 50, default));

        int[] waiting = await Task.WhenAll(Enumerable.Range(0, 4).Select(async i => (await store.UndeliveredAsync(Id(i), default)).Count));
        // Player 1 got both broadcasts, player 2 has only its earlier notification, and player 3
        // has none. Unlike a post to named players, a full recipient does not stop the rest.
        Assert.Equal([1, 2, 1, 0], waiting);
    }

    [Fact]
    public async Task The_console_reads_the_overview_the_board_with_ids_and_how_the_operators_notifications_fared()
    {
        IServiceStore store = await OpenAsync();
        for (int i = 0; i < 4; i++)
            await store.CreatePlayerAsync(Id(i), $"P{i}", [(byte)i], Now.AddDays(-10), default);
        await store.SubmitScoreAsync(Id(0), 50, ScoreLimits.None, Now.AddDays(-3), default);
        await store.SubmitScoreAsync(Id(1), 70, ScoreLimits.None, Now.AddHours(-1), default);
        await store.SubmitScoreAsync(Id(2), 50, ScoreLimits.None, Now.AddDays(-8), default);
        await store.SetBannedAsync(Id(3), banned: true, Now, default);
        await store.AddNotificationsAsync(Note(Now, Id(0)), Now.AddDays(-10), 50, default);
        await store.BroadcastAsync(new NewBroadcast(Hello, null, Now.AddHours(1), null), Now.AddMinutes(1), 50, default);
        long toFirst = (await store.UndeliveredAsync(Id(1), default))[0].Id;
        // Opened without being marked delivered first; the overview below counts it as both, so it
        // no longer waits.
        await store.MarkAsync(Id(1), toFirst, opened: true, Now.AddMinutes(2), default);

        // Active in the last day: the one who scored an hour before; in the last week also the one who scored three days before.
        // The operator's own notifications make no one active; the banned one has none.
        Assert.Equal(new StoreOverview(Players: 4, ActiveLastDay: 1, ActiveLastWeek: 2, Banned: 1, Scores: 3, NotificationsWaiting: 3, NotificationsDelivered: 1, NotificationsOpened: 1),
            await store.OverviewAsync(Now.AddHours(1), default));
        // P2 and P0 tie at 50, and P2 comes first because it scored five days earlier, although
        // its id is the higher.
        Assert.Equal([new(1, Id(1), "P1", 70), new(2, Id(2), "P2", 50), new(2, Id(0), "P0", 50)], await store.BoardAsync(10, default));
        // The one added for player 0 is not listed; the broadcast is one entry with its three
        // recipients added up, not three entries.
        SentNotification sent = Assert.Single(await store.OperatorNotificationsAsync(10, default));
        Assert.Equal((Now.AddMinutes(1), Now.AddHours(1), 3L, 1L, 1L), (sent.CreatedAt, sent.SendAfter, sent.Recipients, sent.Delivered, sent.Opened));
        Assert.Equal(Hello, sent.Contents);
    }

    /// <summary>
    /// Padding to 32 hex digits makes text order the same as number order, which the paging by id
    /// relies on: Id(10) ends in 0a and sorts after Id(9).
    /// </summary>
    protected static string Id(int i) => $"{i:x32}";

    private static string[] Ids(int count) => [.. Enumerable.Range(0, count).Select(Id)];

    /// <summary>
    /// Needs at least one recipient, as the last argument is the first of them.
    /// </summary>
    private static NewNotification Note(DateTimeOffset sendAfter, params string[] to) =>
        new(Hello, new Dictionary<string, string> { ["coins"] = "100" }, to, sendAfter, to[0]);

    /// <summary>
    /// Creates players 0 to count - 1 at once. The token is the four bytes of i, so it stays
    /// distinct past 255, where a single byte would repeat.
    /// </summary>
    private static Task Players(IServiceStore store, int count) =>
        Task.WhenAll(Enumerable.Range(0, count).Select(i => store.CreatePlayerAsync(Id(i), $"P{i}", BitConverter.GetBytes(i), Now, default)));

    private async Task<IServiceStore> OpenAsync()
    {
        IServiceStore store = await OpenStoreAsync();
        // Recorded so that DisposeAsync closes it; the cast means a store must be
        // IAsyncDisposable.
        opened.Add((IAsyncDisposable)store);
        return store;
    }

    private async Task<IServiceStore> ReopenAsync(IServiceStore store)
    {
        // Taken off the list before closing, so that the end of the test does not close it again.
        // The pools are let go after the store has closed and before the next opens, so no old
        // connection is reused.
        opened.Remove((IAsyncDisposable)store);
        await ((IAsyncDisposable)store).DisposeAsync();
        ForgetPooled();
        return await OpenAsync();
    }
}
