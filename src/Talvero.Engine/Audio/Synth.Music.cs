namespace Talvero.Engine;

public static partial class Synth
{
    sealed class StyleSheet
    {
        public required int[] ChordScale;
        public required int[] MelodyScale;
        public required int[][] Progressions; // scale degrees, one chord per bar
        public required Waveform Lead;
        public required Waveform Harmony;
        public required float RestChance;
        public required bool Drums;
        public required bool PowerChords;
    }

    static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    static readonly int[] Mixolydian = [0, 2, 4, 5, 7, 9, 10];
    static readonly int[] HarmonicMinor = [0, 2, 3, 5, 7, 8, 11];

    static StyleSheet Sheet(MusicStyle style) => style switch
    {
        MusicStyle.Calm => new StyleSheet
        {
            ChordScale = Major, MelodyScale = [0, 2, 4, 7, 9],
            Progressions = [[0, 5, 3, 4], [0, 3, 5, 4], [0, 4, 5, 3]],
            Lead = Waveform.Sine, Harmony = Waveform.Triangle, RestChance = 0.45f, Drums = false, PowerChords = false,
        },
        MusicStyle.Upbeat => new StyleSheet
        {
            ChordScale = Major, MelodyScale = [0, 2, 4, 7, 9],
            Progressions = [[0, 4, 5, 3], [0, 3, 4, 4], [5, 3, 0, 4]],
            Lead = Waveform.Square, Harmony = Waveform.Triangle, RestChance = 0.2f, Drums = true, PowerChords = false,
        },
        MusicStyle.Driving => new StyleSheet
        {
            ChordScale = Mixolydian, MelodyScale = [0, 3, 4, 7, 10],
            Progressions = [[0, 6, 3, 0], [0, 3, 6, 4], [0, 0, 6, 3]],
            Lead = Waveform.Saw, Harmony = Waveform.Saw, RestChance = 0.3f, Drums = true, PowerChords = true,
        },
        _ => new StyleSheet
        {
            ChordScale = HarmonicMinor, MelodyScale = [0, 2, 3, 7, 8, 11],
            Progressions = [[0, 5, 3, 4], [0, 3, 4, 0], [0, 0, 5, 4]],
            Lead = Waveform.Triangle, Harmony = Waveform.Square, RestChance = 0.35f, Drums = true, PowerChords = false,
        },
    };

    static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>The pitch of scale step <paramref name="step"/> above <paramref name="root"/>, stepping into higher octaves.</summary>
    static int ScaleNote(int root, int[] scale, int step)
    {
        int octave = (int)Math.Floor(step / (double)scale.Length);
        int index = step - octave * scale.Length;
        return root + 12 * octave + scale[index];
    }

    /// <summary>
    /// A looping tune of <paramref name="bars"/> bars of four beats at <paramref name="tempo"/>
    /// beats per minute: chords, bass, a seeded melody and, for most styles, drums. Notes that ring
    /// past the end continue at the start, so the clip loops without a seam.
    /// </summary>
    public static AudioClip Music(int seed, float tempo, MusicStyle style = MusicStyle.Upbeat, int bars = 4,
        string name = "music", int sampleRate = DefaultSampleRate)
    {
        if (!(tempo >= 30f && tempo <= 300f)) throw new ArgumentOutOfRangeException(nameof(tempo), tempo, "tempo is 30 to 300 beats per minute");
        if (bars < 1 || bars > 64) throw new ArgumentOutOfRangeException(nameof(bars), bars, "1 to 64 bars");
        var sheet = Sheet(style);
        var rng = new SynthRandom(seed ^ ((int)style * 7919));
        float beat = 60f / tempo;
        float seconds = bars * 4 * beat;
        var s = Allocate(seconds, sampleRate);

        int root = 45 + rng.Next(8); // A2 .. E3
        int[] progression = sheet.Progressions[rng.Next(sheet.Progressions.Length)];
        var pad = new Envelope(beat * 0.3f, beat, 0.6f, beat * 0.5f);
        var pluck = new Envelope(0.003f, beat * 0.6f, 0.2f, 0.03f);
        var bassEnv = new Envelope(0.004f, beat * 0.3f, 0.7f, 0.03f);
        int melodyStep = 7 + rng.Next(3);

        for (int bar = 0; bar < bars; bar++)
        {
            int degree = progression[bar % progression.Length];
            float barStart = bar * 4 * beat;
            int chordRoot = ScaleNote(root + 12, sheet.ChordScale, degree);
            int third = ScaleNote(root + 12, sheet.ChordScale, degree + 2);
            int fifth = ScaleNote(root + 12, sheet.ChordScale, degree + 4);

            // Harmony.
            switch (style)
            {
                case MusicStyle.Calm:
                    foreach (int n in (ReadOnlySpan<int>)[chordRoot, third, fifth])
                        AddNote(s, sampleRate, barStart, 4 * beat, Hz(n + 12), sheet.Harmony, pad, 0.07f, wrap: true);
                    for (int e = 0; e < 8; e++) // gentle arpeggio
                    {
                        int n = (e % 4) switch { 0 => chordRoot, 1 => third, 2 => fifth, _ => third } + 24;
                        AddNote(s, sampleRate, barStart + e * beat / 2, beat * 0.9f, Hz(n), Waveform.Sine, pluck, 0.05f, wrap: true);
                    }
                    break;
                case MusicStyle.Upbeat:
                    for (int b = 0; b < 4; b++) // off-beat stabs
                        foreach (int n in (ReadOnlySpan<int>)[chordRoot, third, fifth])
                            AddNote(s, sampleRate, barStart + (b + 0.5f) * beat, beat * 0.35f, Hz(n + 12), sheet.Harmony, pluck, 0.06f, wrap: true);
                    break;
                case MusicStyle.Driving:
                    for (int e = 0; e < 8; e++) // chugging power chord
                    {
                        AddNote(s, sampleRate, barStart + e * beat / 2, beat * 0.45f, Hz(chordRoot), sheet.Harmony, pluck, 0.05f, wrap: true);
                        AddNote(s, sampleRate, barStart + e * beat / 2, beat * 0.45f, Hz(chordRoot + 7), sheet.Harmony, pluck, 0.04f, wrap: true);
                    }
                    break;
                default:
                    foreach (int n in (ReadOnlySpan<int>)[chordRoot, third, fifth])
                        AddNote(s, sampleRate, barStart, 4 * beat, Hz(n), sheet.Harmony, pad, 0.03f, wrap: true);
                    break;
            }

            // Bass.
            int bassNote = chordRoot - 12;
            switch (style)
            {
                case MusicStyle.Calm:
                    AddNote(s, sampleRate, barStart, 2 * beat, Hz(bassNote), Waveform.Sine, bassEnv, 0.22f, wrap: true);
                    AddNote(s, sampleRate, barStart + 2 * beat, 2 * beat, Hz(bassNote + 7), Waveform.Sine, bassEnv, 0.18f, wrap: true);
                    break;
                case MusicStyle.Upbeat:
                    for (int b = 0; b < 4; b++)
                        AddNote(s, sampleRate, barStart + b * beat, beat * 0.8f, Hz(b % 2 == 0 ? bassNote : bassNote + 7), Waveform.Triangle, bassEnv, 0.25f, wrap: true);
                    break;
                case MusicStyle.Driving:
                    for (int e = 0; e < 8; e++)
                        AddNote(s, sampleRate, barStart + e * beat / 2, beat * 0.45f, Hz(bassNote), Waveform.Triangle, bassEnv, 0.25f, wrap: true);
                    break;
                default:
                    for (int e = 0; e < 8; e++)
                        AddNote(s, sampleRate, barStart + e * beat / 2, beat * 0.4f, Hz(e % 2 == 0 ? bassNote : bassNote + 12), Waveform.Triangle, bassEnv, 0.22f, wrap: true);
                    break;
            }

            // Melody: a seeded walk over the scale, landing on chord tones on the strong beats.
            for (int e = 0; e < 8; e++)
            {
                bool strong = e % 2 == 0;
                if (!strong && rng.NextFloat() < sheet.RestChance) { rng.Next(4); continue; }
                if (strong && e != 0 && rng.NextFloat() < sheet.RestChance * 0.5f) { rng.Next(4); continue; }
                melodyStep = Math.Clamp(melodyStep + rng.Next(5) - 2, 3, 13);
                int note = ScaleNote(root + 12, sheet.MelodyScale, melodyStep);
                if (strong)
                {
                    // Pull to the nearest chord tone so the tune sits on the harmony.
                    int best = note, bestDistance = int.MaxValue;
                    foreach (int c in (ReadOnlySpan<int>)[chordRoot, third, fifth])
                        for (int octave = 0; octave <= 36; octave += 12)
                        {
                            int d = Math.Abs(c + octave - note);
                            if (d < bestDistance) { bestDistance = d; best = c + octave; }
                        }
                    note = best;
                }
                float length = (rng.Next(3) == 0 ? 1f : 0.5f) * beat * 0.95f;
                AddNote(s, sampleRate, barStart + e * beat / 2, length, Hz(note), sheet.Lead, pluck, sheet.Lead == Waveform.Sine ? 0.16f : 0.08f, wrap: true);
            }

            // Drums.
            if (!sheet.Drums) continue;
            for (int b = 0; b < 4; b++)
            {
                float t = barStart + b * beat;
                bool kick = style switch
                {
                    MusicStyle.Driving => true,
                    MusicStyle.Tense => b == 0 || b == 2 || (b == 3 && bar % 2 == 1),
                    _ => b % 2 == 0,
                };
                if (kick) AddKick(s, sampleRate, t);
                if (b % 2 == 1 && style != MusicStyle.Tense) AddSnare(s, sampleRate, t, ref rng);
                int hats = style == MusicStyle.Tense ? 4 : 2;
                for (int h = 0; h < hats; h++) AddHat(s, sampleRate, t + h * beat / hats, ref rng, h == 0 ? 0.05f : 0.03f);
            }
        }

        Normalize(s, 0.8f);
        return Finish(name, sampleRate, s, fadeEnds: false);
    }

    static void AddKick(float[] s, int sampleRate, float start)
    {
        int first = (int)MathF.Round(start * sampleRate);
        int count = (int)(0.25f * sampleRate);
        double phase = 0;
        for (int k = 0; k < count; k++)
        {
            float t = (float)k / sampleRate;
            float f = 45f + 100f * MathF.Exp(-t * 30f);
            s[(first + k) % s.Length] += MathF.Sin((float)(TwoPi * phase)) * MathF.Exp(-t * 14f) * 0.5f * MathF.Min(1f, t / 0.001f);
            phase += f / sampleRate;
        }
    }

    static void AddSnare(float[] s, int sampleRate, float start, ref SynthRandom rng)
    {
        int first = (int)MathF.Round(start * sampleRate);
        int count = (int)(0.18f * sampleRate);
        for (int k = 0; k < count; k++)
        {
            float t = (float)k / sampleRate;
            float body = MathF.Sin(TwoPi * 190f * t) * MathF.Exp(-t * 30f);
            s[(first + k) % s.Length] += (0.6f * rng.NextSigned() * MathF.Exp(-t * 22f) + 0.3f * body) * 0.3f;
        }
    }

    static void AddHat(float[] s, int sampleRate, float start, ref SynthRandom rng, float volume)
    {
        int first = (int)MathF.Round(start * sampleRate);
        int count = (int)(0.04f * sampleRate);
        float previous = 0f;
        for (int k = 0; k < count; k++)
        {
            float t = (float)k / sampleRate;
            float white = rng.NextSigned();
            // First difference: keeps the hiss, drops the body.
            s[(first + k) % s.Length] += (white - previous) * 0.5f * MathF.Exp(-t * 90f) * volume * 2f;
            previous = white;
        }
    }
}
