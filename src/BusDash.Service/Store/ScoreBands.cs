namespace BusDash.Service.Store;

/// <summary>
/// How many best scores lie in each band of scores, kept beside the scores so that a rank is a sum
/// over a few hundred rows and a count within one narrow band, however many scores there are, rather
/// than a count of every better score. Two widths: coarse bands of 2^20 scores, and fine bands of 2^10
/// within them. A rank is 1 + the players in the coarse bands above the score's, + those in the fine
/// bands above its own within its coarse band, + the better scores within its own fine band.
/// </summary>
internal sealed class ScoreBands
{
    public const short Coarse = 20;
    public const short Fine = 10;

    /// <summary>The bands' table and the rank function, which reads the bands and scores in its caller's snapshot.</summary>
    public const string Schema = """
        CREATE TABLE score_bands (
            width smallint NOT NULL,
            band integer NOT NULL,
            players bigint NOT NULL,
            PRIMARY KEY (width, band)
        );
        CREATE FUNCTION score_rank(s integer) RETURNS bigint LANGUAGE sql STABLE AS $$
            SELECT 1
                + COALESCE((SELECT sum(players) FROM score_bands WHERE width = 20 AND band > s >> 20), 0)::bigint
                + COALESCE((SELECT sum(players) FROM score_bands WHERE width = 10 AND band > s >> 10 AND band < ((s >> 20) + 1) << 10), 0)::bigint
                + (SELECT count(*) FROM scores WHERE score > s AND score < ((s::bigint >> 10) + 1) << 10)
        $$;
        """;

    /// <summary>The bands' counts from the scores, for a database filled without them.</summary>
    public const string Recount = """
        DELETE FROM score_bands;
        INSERT INTO score_bands (width, band, players)
        SELECT 20, score >> 20, count(*) FROM scores GROUP BY score >> 20
        UNION ALL
        SELECT 10, score >> 10, count(*) FROM scores GROUP BY score >> 10;
        """;

    /// <summary>Adds the changes to the bands' counts, in the order of their keys, so that two transactions never wait for each other's bands.</summary>
    public const string Apply = """
        INSERT INTO score_bands (width, band, players)
        SELECT w, b, n FROM unnest($1::smallint[], $2::integer[], $3::bigint[]) AS c(w, b, n) ORDER BY w, b
        ON CONFLICT (width, band) DO UPDATE SET players = score_bands.players + excluded.players;
        """;

    private readonly SortedDictionary<(short Width, int Band), long> changes = [];

    public bool IsEmpty => changes.Values.All(n => n == 0);

    /// <summary>A player's best moved from <paramref name="old"/> (none: a first score) to <paramref name="best"/>.</summary>
    public void Move(int? old, int best)
    {
        foreach (short width in (short[])[Coarse, Fine])
        {
            if (old is int before)
                Add(width, before >> width, -1);
            Add(width, best >> width, +1);
        }
    }

    /// <summary>A player's best left the board.</summary>
    public void Remove(int score)
    {
        Add(Coarse, score >> Coarse, -1);
        Add(Fine, score >> Fine, -1);
    }

    public void AddFrom(ScoreBands other)
    {
        foreach (((short width, int band), long n) in other.changes)
            Add(width, band, n);
    }

    public void Clear() => changes.Clear();

    /// <summary>The changes as the three arrays <see cref="Apply"/> takes, leaving out those that came to nothing.</summary>
    public (short[] Widths, int[] Bands, long[] Players) Arrays()
    {
        KeyValuePair<(short Width, int Band), long>[] nonzero = [.. changes.Where(c => c.Value != 0)];
        return ([.. nonzero.Select(c => c.Key.Width)], [.. nonzero.Select(c => c.Key.Band)], [.. nonzero.Select(c => c.Value)]);
    }

    private void Add(short width, int band, long n) =>
        changes[(width, band)] = changes.GetValueOrDefault((width, band)) + n;
}
