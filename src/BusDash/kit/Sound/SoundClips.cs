using BusDash.Engine.Audio;
using static BusDash.Kit.Sound.Synth;

namespace BusDash.Kit.Sound;

/// <summary>
/// The game's music and effects, synthesised once per process from the note lines below. Each clip
/// is made the first time it is asked for; <see cref="SynthesiseInBackground"/> makes them all on a
/// worker thread at launch, so a scene that asks for one later finds it made (or waits for that one
/// clip to be finished) instead of making it on the main thread.
/// </summary>
public static class SoundClips
{
    private static readonly Lazy<AudioClip> menu = new(() => Music("menu music", 112, 16,
        lead: "72:1 76:1 79:1 76:1 77:1 74:1 71:2 72:1 76:1 79:1 84:1 81:2 79:2 77:1 76:1 74:1 72:1 74:2 r:2",
        bass: "48:2 48:2 53:2 55:2 48:2 45:2 53:2 55:2"));

    private static readonly Lazy<AudioClip> levelSelection = new(() => Music("level page music", 96, 16,
        lead: "67:2 72:1 74:1 76:2 74:2 72:2 69:2 67:4 65:2 69:1 72:1 74:2 72:2 71:4 r:4",
        bass: "48:4 45:4 41:4 43:4"));

    private static readonly Lazy<AudioClip> race = new(() => Music("race music", 150, 16,
        lead: "76:0.5 76:0.5 r:0.5 76:0.5 r:0.5 72:0.5 76:1 79:2 67:2 72:1.5 67:1.5 64:1.5 69:1 71:1 70:0.5 69:1",
        bass: "40:1 52:1 40:1 52:1 45:1 57:1 45:1 57:1 41:1 53:1 41:1 53:1 43:1 55:1 43:1 55:1"));

    private static readonly Lazy<AudioClip> click = new(() => new AudioClip("button click", SampleRate, Sweep(0.06, 1400, 700, Wave.Triangle, 0.5f)));

    private static readonly Lazy<AudioClip> win = new(() => Jingle("level-win jingle", 160, "72:0.5 76:0.5 79:0.5 84:1.5 r:0.5 79:0.5 84:2"));

    private static readonly Lazy<AudioClip> fail = new(() => Jingle("level-fail jingle", 100, "72:1 71:1 70:1 69:3"));

    private static readonly Lazy<AudioClip> shuffle = new(() => Shuffle());

    private static readonly Lazy<AudioClip> engine = new(() => Music("car engine", 120, 2, lead: "r:2", bass: "28:0.25 28:0.25 28:0.25 28:0.25 28:0.25 28:0.25 28:0.25 28:0.25"));

    private static readonly Lazy<AudioClip> siren = new(() => Jingle("siren", 60, "79:0.5 74:0.5 79:0.5 74:0.5"));

    private static readonly Lazy<Task> synthesis = new(() => Task.Run(() =>
    {
        foreach (Lazy<AudioClip> clip in All)
            _ = clip.Value;
    }));

    /// <summary>Starts making every clip on a worker thread (once a process); the clips are plain data, so any thread may make them.</summary>
    public static void SynthesiseInBackground() => _ = synthesis.Value;

    /// <summary>Whether every clip is made, so asking for one will not wait; asking starts the making if nothing has.</summary>
    public static bool AllMade => synthesis.Value.IsCompleted;

    private static Lazy<AudioClip>[] All => [menu, click, race, levelSelection, win, fail, shuffle, engine, siren];

    public static AudioClip CarEngine => engine.Value;

    public static AudioClip Siren => siren.Value;

    public static AudioClip Menu => menu.Value;

    public static AudioClip LevelSelection => levelSelection.Value;

    public static AudioClip Race => race.Value;

    public static AudioClip Click => click.Value;

    public static AudioClip LevelWin => win.Value;

    public static AudioClip LevelFail => fail.Value;

    public static AudioClip LobbyShuffle => shuffle.Value;

    private static AudioClip Music(string name, double bpm, double beats, string lead, string bass)
    {
        float[] mix = Silence(beats * 60 / bpm);
        Render(mix, Line(lead), bpm, Wave.Square, 0.16f);
        Render(mix, Line(bass), bpm, Wave.Triangle, 0.35f, release: 0.08);
        Render(mix, Enumerable.Range(0, (int)beats * 2).Select(i => new Note(i * 0.5, 0.08, 100, i % 2 == 0 ? 1f : 0.5f)), bpm, Wave.Noise, 0.08f, release: 0.05);
        return new AudioClip(name, SampleRate, Master(mix));
    }

    private static AudioClip Jingle(string name, double bpm, string notes)
    {
        double beats = Line(notes).Sum(n => n.Beats);
        float[] mix = Silence(beats * 60 / bpm + 0.2);
        Render(mix, Line(notes), bpm, Wave.Square, 0.22f, release: 0.12);
        Render(mix, Line(notes).Select(n => n with { Pitch = n.Pitch > 0 ? n.Pitch - 12 : 0 }), bpm, Wave.Triangle, 0.25f, release: 0.12);
        return new AudioClip(name, SampleRate, Master(mix));
    }

    /// <summary>A roll of ticks that slows down over three seconds, like a wheel of faces spinning to a stop.</summary>
    private static AudioClip Shuffle()
    {
        float[] mix = Silence(3.0);
        double t = 0, gap = 0.05;
        int n = 0;
        while (t < 2.9)
        {
            Render(mix, [new Note(t, 0.03, n % 2 == 0 ? 84 : 79)], 60, Wave.Square, 0.25f, release: 0.02);
            t += gap;
            gap *= 1.06;
            n++;
        }
        return new AudioClip("lobby shuffle", SampleRate, Master(mix));
    }
}
