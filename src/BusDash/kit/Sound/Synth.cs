namespace BusDash.Kit.Sound;

/// <summary>A tiny synthesiser for the game's own music and effects: notes of simple waves with soft edges.</summary>
internal static class Synth
{
    public const int SampleRate = 22050;

    public enum Wave
    {
        Square,
        Triangle,
        Saw,
        Noise,
    }

    /// <summary>One note: when it starts and how long it lasts in beats, its pitch (MIDI number; 0 is a rest) and loudness.</summary>
    public readonly record struct Note(double Beat, double Beats, int Pitch, float Gain = 1f);

    public static float[] Silence(double seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>Adds a voice of notes into <paramref name="mix"/> at the given tempo.</summary>
    public static void Render(float[] mix, IEnumerable<Note> notes, double bpm, Wave wave, float gain, double release = 0.04)
    {
        double secondsPerBeat = 60.0 / bpm;
        var noise = new Random(7);
        foreach (Note note in notes)
        {
            if (note.Pitch <= 0)
                continue;
            double frequency = 440.0 * Math.Pow(2, (note.Pitch - 69) / 12.0);
            int start = (int)(note.Beat * secondsPerBeat * SampleRate);
            int length = (int)(note.Beats * secondsPerBeat * SampleRate);
            int fade = Math.Max(1, (int)(release * SampleRate));
            for (int i = 0; i < length && start + i < mix.Length; i++)
            {
                double t = (double)i / SampleRate;
                double phase = t * frequency % 1.0;
                double sample = wave switch
                {
                    Wave.Square => phase < 0.5 ? 0.6 : -0.6,
                    Wave.Triangle => 1 - 4 * Math.Abs(phase - 0.5),
                    Wave.Saw => 2 * phase - 1,
                    _ => noise.NextDouble() * 2 - 1,
                };
                double envelope = Math.Min(1.0, i / (0.005 * SampleRate)) * Math.Min(1.0, (length - i) / (double)fade);
                mix[start + i] += (float)(sample * envelope * gain * note.Gain);
            }
        }
    }

    /// <summary>A pitch sweep from one frequency to another, for clicks and whooshes.</summary>
    public static float[] Sweep(double seconds, double fromHz, double toHz, Wave wave, float gain)
    {
        float[] samples = Silence(seconds);
        double phase = 0;
        var noise = new Random(3);
        for (int i = 0; i < samples.Length; i++)
        {
            double k = (double)i / samples.Length;
            phase = (phase + (fromHz + (toHz - fromHz) * k) / SampleRate) % 1.0;
            double s = wave switch
            {
                Wave.Square => phase < 0.5 ? 0.6 : -0.6,
                Wave.Triangle => 1 - 4 * Math.Abs(phase - 0.5),
                Wave.Saw => 2 * phase - 1,
                _ => noise.NextDouble() * 2 - 1,
            };
            samples[i] = (float)(s * gain * (1 - k) * Math.Min(1.0, i / 40.0));
        }
        return samples;
    }

    /// <summary>Notes from a compact text: "pitch:beats" tokens separated by spaces, "r" for a rest.</summary>
    public static IEnumerable<Note> Line(string text, double startBeat = 0, float gain = 1f)
    {
        double beat = startBeat;
        foreach (string token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = token.Split(':');
            double beats = parts.Length > 1 ? double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
            int pitch = parts[0] == "r" ? 0 : int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            yield return new Note(beat, beats, pitch, gain);
            beat += beats;
        }
    }

    /// <summary>Keeps the mix inside −1..1 with a soft knee.</summary>
    public static float[] Master(float[] mix)
    {
        for (int i = 0; i < mix.Length; i++)
            mix[i] = (float)Math.Tanh(mix[i]);
        return mix;
    }
}
