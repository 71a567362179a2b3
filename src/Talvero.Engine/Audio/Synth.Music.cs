/*
 * Builds seeded music loops by adding notes and drum hits into one sample buffer. Music picks a
 * style's sheet, draws the key, progressions and melody seeds, then has a Tune write the bars in
 * order, each layering harmony, bass, melody and drums. The melody position carries over from bar
 * to bar, so bar order affects the result. Writes past the buffer's end wrap to its start, which
 * is why the finished clip gets no end fades. Loudness is levelled last, once the whole mix is
 * there to measure. The same arguments repeat the same random draws, so adding, removing or
 * reordering a draw changes existing tunes.
 */
namespace Talvero.Engine;

public static partial class Synth
{
    sealed class StyleSheet
    {
        /// <summary>
        /// Semitone offsets within one octave, in rising order. Bar builds a triad from entries
        /// degree, degree + 2 and degree + 4: degree 3 of Major gives offsets 5, 9 and 12.
        /// </summary>
        public required int[] ChordScale;
        public required int[] MelodyScale;
        public required int[][] Progressions; // scale degrees, one chord per bar
        public required Waveform Lead;
        public required Waveform Harmony;
        /// <summary>
        /// Chance that an off-beat eighth is silent. Beats two to four use half of it, and the
        /// first beat is never skipped.
        /// </summary>
        public required float RestChance;
        public required bool Drums;
        public required bool PowerChords;
    }

    static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    static readonly int[] Mixolydian = [0, 2, 4, 5, 7, 9, 10];
    static readonly int[] HarmonicMinor = [0, 2, 3, 5, 7, 8, 11];

    /// <summary>
    /// Tense takes the default arm, as would any value outside the enum.
    /// </summary>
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

    /// <summary>
    /// Equal temperament around note 69 at 440 Hz: twelve semitones double the frequency, so 57
    /// gives 220 Hz and 81 gives 880 Hz.
    /// </summary>
    static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>The pitch of scale step <paramref name="step"/> above <paramref name="root"/>, stepping into higher octaves.</summary>
    static int ScaleNote(int root, int[] scale, int step)
    {
        // Floor rather than integer division keeps the index in range for negative steps too: in a
        // five-note scale step 8 is octave 1, index 3, and step -1 is octave -1, index 4.
        int octave = (int)Math.Floor(step / (double)scale.Length);
        int index = step - octave * scale.Length;
        return root + 12 * octave + scale[index];
    }

    /// <summary>
    /// A looping tune of <paramref name="bars"/> bars of four beats at <paramref name="tempo"/>
    /// beats per minute: chords, bass, a seeded melody and, for most styles, drums. From eight bars
    /// on it is laid out in sections (theme, answer, a contrasting bridge, the theme varied), each
    /// closing on a drum fill, so a player hears minutes of it without noticing the loop. Notes
    /// that ring past the end continue at the start, so the clip loops without a seam. Levelled
    /// by loudness rather than peak, so every tune sits at the same level in the mix.
    /// </summary>
    public static AudioClip Music(int seed, float tempo, MusicStyle style = MusicStyle.Upbeat, int bars = 4,
        string name = "music", int sampleRate = DefaultSampleRate)
    {
        // Phrased as a negated range so that NaN, which fails both comparisons, is rejected too.
        if (!(tempo >= 30f && tempo <= 300f)) throw new ArgumentOutOfRangeException(nameof(tempo), tempo, "tempo is 30 to 300 beats per minute");
        if (bars < 1 || bars > 64) throw new ArgumentOutOfRangeException(nameof(bars), bars, "1 to 64 bars");
        var sheet = Sheet(style);
        // Mixing in the style gives one seed a different sequence of draws in each style.
        var rng = new SynthRandom(seed ^ ((int)style * 7919));
        float beat = 60f / tempo;
        float seconds = bars * 4 * beat;
        var s = Allocate(seconds, sampleRate);

        var tune = new Tune
        {
            Samples = s, SampleRate = sampleRate, Sheet = sheet, Style = style, Beat = beat,
            Root = 45 + rng.Next(8), // A2 .. E3
        };
        int first = rng.Next(sheet.Progressions.Length);
        int[] theme = sheet.Progressions[first];
        // The offset is at least 1 and less than the number of progressions, so the bridge never
        // uses the theme's. With three of them, first = 2 and a draw of 1 give (2 + 1 + 1) % 3 =
        // 1.
        int[] bridge = sheet.Progressions[(first + 1 + rng.Next(sheet.Progressions.Length - 1)) % sheet.Progressions.Length];
        int themeSeed = rng.Next(1 << 20), answerSeed = rng.Next(1 << 20), bridgeSeed = rng.Next(1 << 20);

        // Short tunes stay one section; longer ones get four.
        int sections = bars >= 8 ? 4 : 1;
        int perSection = bars / sections;
        for (int bar = 0; bar < bars; bar++)
        {
            // Bars left over by the division join the last section: 10 bars make sections of 2, 2,
            // 2 and 4.
            int section = Math.Min(sections - 1, bar / Math.Max(1, perSection));
            int inSection = bar - section * perSection;
            bool isBridge = sections > 1 && section == 2;
            // Reseeding per bar makes a returning theme bar repeat its rhythm and step moves,
            // whatever was drawn in between. Its pitches can still differ, because the walk starts
            // from wherever the previous bar left it. With 16 bars, bars 12 and 13 reuse the
            // theme's seed and 14 and 15 get the new tail.
            int[] progression = isBridge ? bridge : theme;
            // The melody of the theme comes back in its last section with a new tail; the answer
            // and the bridge have their own.
            int melodySeed = section switch { 1 => answerSeed, 2 => bridgeSeed, 3 when inSection >= perSection / 2 => answerSeed ^ 0x5bd1, _ => themeSeed };
            var melodyRng = new SynthRandom(melodySeed * 31 + inSection);
            bool fill = sections > 1 && inSection == perSection - 1;
            tune.Bar(bar * 4 * beat, progression[inSection % progression.Length], ref melodyRng, isBridge, fill, lift: section == 3);
        }

        LevelByLoudness(s, 0.16f);
        return Finish(name, sampleRate, s, fadeEnds: false);
    }

    /// <summary>Brings a clip to a target RMS and rounds off the few peaks that would then pass 0.95.</summary>
    internal static void LevelByLoudness(float[] s, float targetRms)
    {
        // Silence has no level to scale from, so it is left alone rather than divided by zero.
        float rms = RootMeanSquare(s);
        if (rms <= 0f) return;
        float gain = targetRms / rms;
        const float knee = 0.6f, room = 0.35f;
        for (int i = 0; i < s.Length; i++)
        {
            float x = s[i] * gain, a = MathF.Abs(x);
            // The curve leaves the knee with slope 1, so there is no audible corner, and
            // approaches 0.6 + 0.35 = 0.95. A sample at 0.95 after gain comes out near 0.87.
            // Squashing peaks leaves the final RMS slightly below the target.
            if (a > knee) x = MathF.CopySign(knee + room * MathF.Tanh((a - knee) / room), x);
            s[i] = x;
        }
    }

    sealed class Tune
    {
        public required float[] Samples;
        public required int SampleRate;
        public required StyleSheet Sheet;
        public required MusicStyle Style;
        public required float Beat;
        public required int Root;
        /// <summary>
        /// Position in the melody scale, kept between bars so the line continues across bar lines;
        /// it starts midway between the limits 3 and 13.
        /// </summary>
        int _melodyStep = 8;

        void Note(float start, float length, int midi, Waveform wave, Envelope env, float volume) =>
            AddNote(Samples, SampleRate, start, length, Hz(midi), wave, env, volume, wrap: true);

        /// <summary>
        /// Adds one bar to the buffer, starting at barStart seconds. Drums come last because styles
        /// without them return early.
        /// </summary>
        public void Bar(float barStart, int degree, ref SynthRandom melodyRng, bool bridge, bool fill, bool lift)
        {
            var sheet = Sheet;
            float beat = Beat;
            // Envelope times follow the beat so that notes keep their shape at any tempo. The
            // pad's release falls inside the note, fading each chord out by the end of its bar.
            var pad = new Envelope(beat * 0.3f, beat, 0.6f, beat * 0.5f);
            var pluck = new Envelope(0.003f, beat * 0.6f, 0.2f, 0.03f);
            var bassEnv = new Envelope(0.004f, beat * 0.3f, 0.7f, 0.03f);
            int chordRoot = ScaleNote(Root + 12, sheet.ChordScale, degree);
            int third = ScaleNote(Root + 12, sheet.ChordScale, degree + 2);
            int fifth = ScaleNote(Root + 12, sheet.ChordScale, degree + 4);
            int up = bridge ? 12 : 0;

            // Harmony; the bridge holds long chords an octave up for contrast.
            if (bridge)
            {
                foreach (int n in (ReadOnlySpan<int>)[chordRoot, third, fifth])
                    Note(barStart, 4 * beat, n + 12, Waveform.Triangle, pad, 0.05f);
            }
            else switch (Style)
            {
                case MusicStyle.Calm:
                    foreach (int n in (ReadOnlySpan<int>)[chordRoot, third, fifth])
                        Note(barStart, 4 * beat, n + 12, sheet.Harmony, pad, 0.07f);
                    for (int e = 0; e < 8; e++) // gentle arpeggio
                    {
                        // Plays root, third, fifth, third twice a bar; each note lasts 0.9 beat
                        // but the next starts after 0.5, so they overlap.
                        int n = (e % 4) switch { 0 => chordRoot, 1 => third, 2 => fifth, _ => third } + 24;
                        Note(barStart + e * beat / 2, beat * 0.9f, n, Waveform.Sine, pluck, 0.05f);
                    }
                    break;
                case MusicStyle.Upbeat:
                    for (int b = 0; b < 4; b++) // off-beat stabs
                        foreach (int n in (ReadOnlySpan<int>)[chordRoot, third, fifth])
                            Note(barStart + (b + 0.5f) * beat, beat * 0.35f, n + 12, sheet.Harmony, pluck, 0.06f);
                    break;
                case MusicStyle.Driving:
                    for (int e = 0; e < 8; e++) // chugging power chord
                    {
                        Note(barStart + e * beat / 2, beat * 0.45f, chordRoot, sheet.Harmony, pluck, 0.05f);
                        // Seven semitones is a bare fifth; leaving out the third makes this a
                        // power chord.
                        Note(barStart + e * beat / 2, beat * 0.45f, chordRoot + 7, sheet.Harmony, pluck, 0.04f);
                    }
                    break;
                default:
                    foreach (int n in (ReadOnlySpan<int>)[chordRoot, third, fifth])
                        Note(barStart, 4 * beat, n, sheet.Harmony, pad, 0.03f);
                    break;
            }

            // Bass.
            int bassNote = chordRoot - 12;
            if (bridge)
            {
                Note(barStart, 2 * beat, bassNote, Waveform.Sine, bassEnv, 0.22f);
                Note(barStart + 2 * beat, 2 * beat, bassNote + 7, Waveform.Sine, bassEnv, 0.18f);
            }
            else switch (Style)
            {
                case MusicStyle.Calm:
                    Note(barStart, 2 * beat, bassNote, Waveform.Sine, bassEnv, 0.22f);
                    Note(barStart + 2 * beat, 2 * beat, bassNote + 7, Waveform.Sine, bassEnv, 0.18f);
                    break;
                case MusicStyle.Upbeat:
                    for (int b = 0; b < 4; b++)
                        Note(barStart + b * beat, beat * 0.8f, b % 2 == 0 ? bassNote : bassNote + 7, Waveform.Triangle, bassEnv, 0.25f);
                    break;
                case MusicStyle.Driving:
                    for (int e = 0; e < 8; e++)
                        Note(barStart + e * beat / 2, beat * 0.45f, bassNote, Waveform.Triangle, bassEnv, 0.25f);
                    break;
                default:
                    for (int e = 0; e < 8; e++)
                        Note(barStart + e * beat / 2, beat * 0.4f, e % 2 == 0 ? bassNote : bassNote + 12, Waveform.Triangle, bassEnv, 0.22f);
                    break;
            }

            // Melody: a seeded walk over the scale, landing on chord tones on the strong beats.
            for (int e = 0; e < 8; e++)
            {
                bool strong = e % 2 == 0;
                // A rest still takes a second draw and drops it. It leaves the melody position
                // untouched.
                if (!strong && melodyRng.NextFloat() < sheet.RestChance) { melodyRng.Next(4); continue; }
                if (strong && e != 0 && melodyRng.NextFloat() < sheet.RestChance * 0.5f) { melodyRng.Next(4); continue; }
                // Moves by -2 to 2 steps. In a five-note scale such as Calm's, the limits 3 and 13
                // lie 7 and 31 semitones above the base note.
                _melodyStep = Math.Clamp(_melodyStep + melodyRng.Next(5) - 2, 3, 13);
                int note = ScaleNote(Root + 12, sheet.MelodyScale, _melodyStep);
                if (strong)
                {
                    // Pull to the nearest chord tone so the tune sits on the harmony.
                    int best = note, bestDistance = int.MaxValue;
                    foreach (int c in (ReadOnlySpan<int>)[chordRoot, third, fifth])
                        for (int octave = 0; octave <= 36; octave += 12)
                        {
                            // Strictly nearer wins, so ties go to the tone tried first. With chord
                            // 57, 61, 64 and note 71, both 69 and 73 are 2 away and 69 is kept.
                            // The walk itself continues from the unpulled step.
                            int d = Math.Abs(c + octave - note);
                            if (d < bestDistance) { bestDistance = d; best = c + octave; }
                        }
                    note = best;
                }
                float length = (melodyRng.Next(3) == 0 ? 1f : 0.5f) * beat * 0.95f;
                // A pure sine has no overtones to help it stand out, so it is played at twice the
                // level.
                float level = sheet.Lead == Waveform.Sine ? 0.16f : 0.08f;
                Note(barStart + e * beat / 2, length, note + up, sheet.Lead, pluck, level);
                // The last section doubles the tune an octave up, softly.
                if (lift) Note(barStart + e * beat / 2, length, note + 12, Waveform.Sine, pluck, level * 0.4f);
            }

            // Drums: the bridge drops to a half-time kick; the last bar of a section rolls into the next.
            if (!sheet.Drums) return;
            // Separate from the melody's generator, so drum changes leave the tune alone. The seed
            // comes from the bar's start in milliseconds: bar 1 at 120 beats per minute starts at
            // 2 s and gives 2017.
            var rng = new SynthRandom((int)(barStart * 1000f) + 17);
            for (int b = 0; b < 4; b++)
            {
                float t = barStart + b * beat;
                if (fill && b >= 2)
                {
                    // Sixteenth-note snares replace kick and hats on the last two beats.
                    for (int h = 0; h < 4; h++) AddSnare(Samples, SampleRate, t + h * beat / 4, ref rng);
                    continue;
                }
                bool kick = bridge ? b == 0 : Style switch
                {
                    MusicStyle.Driving => true,
                    MusicStyle.Tense => b == 0 || b == 2 || b == 3,
                    _ => b % 2 == 0,
                };
                if (kick) AddKick(Samples, SampleRate, t);
                if (!bridge && b % 2 == 1 && Style != MusicStyle.Tense) AddSnare(Samples, SampleRate, t, ref rng);
                // Tense has sixteenth-note hats, the others eighths, with the hit on the beat
                // louder.
                int hats = Style == MusicStyle.Tense ? 4 : 2;
                for (int h = 0; h < hats; h++) AddHat(Samples, SampleRate, t + h * beat / hats, ref rng, h == 0 ? 0.05f : 0.03f);
            }
        }
    }

    static void AddKick(float[] s, int sampleRate, float start)
    {
        // The start must not be negative: the modulo below wraps only past the end, and a negative
        // index would throw.
        int first = (int)MathF.Round(start * sampleRate);
        int count = (int)(0.25f * sampleRate);
        double phase = 0;
        for (int k = 0; k < count; k++)
        {
            float t = (float)k / sampleRate;
            float f = 45f + 100f * MathF.Exp(-t * 30f);
            s[(first + k) % s.Length] += MathF.Sin((float)(TwoPi * phase)) * MathF.Exp(-t * 14f) * 0.5f * MathF.Min(1f, t / 0.001f);
            // Phase is summed in cycles because the pitch drops from 145 Hz towards 45 Hz;
            // multiplying the current frequency by time would bend it wrongly.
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
            // The tone fades faster than the noise, so the snare begins with some body and ends as
            // hiss.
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
