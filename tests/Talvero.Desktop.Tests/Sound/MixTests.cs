/*
 * Checks how the game sounds without an audio device. Mission boots a truck level in a headless
 * host, Record steps that host and has a Recording mix after every frame, and the tests measure
 * the recorded samples with Loudness or compare them one by one. Other tests skip the recording
 * and look at loop clips, at the first samples of a fresh sound, or at the engine's pitch from
 * frame to frame. Sixty host frames make one second of 44100 samples, so a time becomes a sample
 * index by multiplying it with Rate.
 */
using Talvero.Desktop;
using Talvero.Engine;
using Talvero.Game;
using Talvero.Vehicles;
using Xunit.Abstractions;

namespace Talvero.Desktop.Tests.Sound;

/// <summary>The game's own mix rendered offline through the mixer, a frame at a time, and measured.</summary>
[Collection("Sound")]
public sealed class MixTests(ITestOutputHelper output)
{
    const int Rate = 44100;
    /// <summary>
    /// 44100 / 60 is exactly 735, so the recording does not drift against the host's frames.
    /// </summary>
    const int PerFrame = Rate / 60;

    /// <summary>Renders the host's sound for <paramref name="seconds"/>: the whole mix and each bus apart.</summary>
    sealed class Recording
    {
        public readonly List<float> All = new();
        public readonly Dictionary<AudioBus, List<float>> ByBus = new();
        readonly AudioMixer _all = new(Rate);
        readonly Dictionary<AudioBus, AudioMixer> _bus = new();
        /// <summary>
        /// The mixers share this buffer, which works because AddRange copies the samples out before
        /// the next Mix call uses it again.
        /// </summary>
        readonly float[] _buffer = new float[PerFrame];

        public Recording()
        {
            foreach (var b in Enum.GetValues<AudioBus>())
            {
                _bus[b] = new AudioMixer(Rate) { OnlyBus = b };
                ByBus[b] = new List<float>();
            }
        }

        /// <summary>
        /// Call this once per host frame. It adds the same number of samples to All and to every
        /// bus list, so one index means the same moment in all of them.
        /// </summary>
        public void Frame(AudioListener listener)
        {
            _all.Mix(listener, _buffer);
            All.AddRange(_buffer);
            foreach (var (b, m) in _bus)
            {
                m.Mix(listener, _buffer);
                ByBus[b].AddRange(_buffer);
            }
        }
    }

    /// <summary>
    /// Steps the host and records it together. The callback runs before the host's frame, so input
    /// set there already counts for that frame, and the mix comes last so that it hears what the
    /// frame started.
    /// </summary>
    static Recording Record(HeadlessHost host, float seconds, Action? everyFrame = null)
    {
        var r = new Recording();
        // The product is cut to whole frames: 0.5 s gives 30 frames, or 22050 samples in each
        // list.
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            everyFrame?.Invoke();
            host.Frame();
            r.Frame(host.World.Audio);
        }
        return r;
    }

    /// <summary>
    /// Starts the given truck level and runs two frames of it. The caller owns the host and has to
    /// dispose it.
    /// </summary>
    static HeadlessHost Mission(int level)
    {
        // Waiting for the tracks here keeps the recordings from depending on how fast the music
        // tasks finish.
        for (int i = 0; i < MusicTracks.PerMode; i++) MusicTracks.ForMode(MusicTracks.Mode.Truck, i).Wait();
        var host = new HeadlessHost(GameBoot.Setup, frameTime: 1f / 60f);
        // The mode and level are stored before LoadScene, so that they are in place when the scene
        // is built.
        host.Settings.SetInt(PrefKeys.ModeSelect, 1);
        host.Settings.SetInt(PrefKeys.SelectedLevelIndex, level);
        host.LoadScene(SceneNames.TruckMission);
        host.RunFrames(2);
        return host;
    }

    [Fact]
    public void A_driven_level_balances_engine_music_and_effects_and_never_clips()
    {
        using var host = Mission(10);
        var driving = new DrivingInput { Throttle = 0.6f };
        // The first three seconds are thrown away, so the levels below come from a truck already
        // under way and not from the start of the level.
        Record(host, 3f, () => host.Input = driving);
        var r = Record(host, 8f, () => host.Input = driving);
        double engine = Loudness.Lufs(r.ByBus[AudioBus.Engine].ToArray(), Rate);
        double music = Loudness.Lufs(r.ByBus[AudioBus.Music].ToArray(), Rate);
        double all = Loudness.Lufs(r.All.ToArray(), Rate);
        double peak = Loudness.PeakDb(r.All.ToArray());
        output.WriteLine($"engine {engine:0.0} LUFS, music {music:0.0} LUFS, all {all:0.0} LUFS, peak {peak:0.0} dBFS");
        // The ranges apply to each bus alone, averaged over the full eight seconds with quiet
        // stretches included, since Lufs does not gate.
        Assert.InRange(engine, -27, -19);
        Assert.InRange(music, -33, -24);
        Assert.True(music < engine - 1.5, "the music sits under the engine bed");
        // Ceiling is a linear sample value, so it is turned into decibels before the comparison.
        // The extra 0.01 dB leaves room for rounding.
        Assert.True(peak <= 20 * Math.Log10(AudioMixer.Ceiling) + 0.01, $"peak {peak:0.00} dBFS");
    }

    [Fact]
    public void Pick_ups_and_turn_hints_stand_clear_of_the_engine_bed()
    {
        using var host = Mission(10);
        var driving = new DrivingInput { Throttle = 0.6f };
        Record(host, 2f, () => host.Input = driving);
        // Switching the object on right before a 0.4 s recording puts its sound inside those 24
        // frames. The hint gets a recording of its own afterwards, so the short sounds are not
        // averaged over a long silence.
        var chime = host.World.FindAny("MoneyEffect")!;
        chime.SetActive(true);
        var coin = Record(host, 0.4f, () => host.Input = driving);
        var hint = host.World.FindAny("TurnLeftHint")!.GetComponent<AudioSource>()!;
        hint.Play();
        var voice = Record(host, 0.5f, () => host.Input = driving);

        double engine = Loudness.Lufs(coin.ByBus[AudioBus.Engine].ToArray(), Rate);
        double effect = Loudness.Lufs(coin.ByBus[AudioBus.Effects].ToArray(), Rate);
        double spoken = Loudness.Lufs(voice.ByBus[AudioBus.Voice].ToArray(), Rate);
        output.WriteLine($"engine {engine:0.0}, coin {effect:0.0}, hint {spoken:0.0} LUFS");
        // A difference in LUFS is a ratio of levels: 4 to 14 dB means roughly 1.6 to 5 times the
        // engine's amplitude. The engine level from the coin recording serves both comparisons.
        Assert.InRange(effect - engine, 4, 14);
        Assert.InRange(spoken - engine, 4, 14);
    }

    [Theory]
    [InlineData("TurnHint0", 0)]
    [InlineData("TurnHint1", 1)]
    public async Task A_turn_volume_puts_its_own_recorded_voice_into_the_mix(string volume, int voice)
    {
        using var host = Mission(1);
        Record(host, 0.5f);
        var truck = GameController.instance!.CurrentTruck!;
        var hint = GameController.instance!.level!.Find(volume)!;
        // Placing the body at the volume's own position and rotation puts the truck inside it
        // without driving there, so the hint has to start during the recording that follows.
        truck.GetComponent<Body>()!.Teleport(hint.Transform.Position, hint.Transform.Rotation);
        var r = Record(host, 1.2f);

        var spoken = r.ByBus[AudioBus.Voice].ToArray();
        var mine = await TurnVoices.Clip(HeadlessHost.FindAssetsDir(), voice);
        // The two voices are numbered 0 and 1, so 1 - voice is the other one.
        var other = await TurnVoices.Clip(HeadlessHost.FindAssetsDir(), 1 - voice);
        // This is the factor between the file's samples and the recorded ones, so the comparison
        // below can go sample by sample.
        float gain = host.World.Audio.EffectiveVolume(AudioBus.Voice, TurnVoices.Volume);
        // The file may open with zeros that cannot be seen in the recording. With 12 of them and
        // the first recorded sound at index 1482, the clip began at 1470. If nothing was recorded,
        // FindIndex gives -1 and start turns negative, which the next assertion catches.
        int lead = Array.FindIndex(mine.Samples, x => x != 0f);
        int start = Array.FindIndex(spoken, x => x != 0f) - lead;
        Assert.True(start >= 0, "the hint spoke");
        Assert.True(start + mine.SampleCount <= spoken.Length, "the whole word is in the recording");
        // After the word's last sample the voice bus has to be exactly zero, so a second hint or a
        // repeat would fail here.
        Assert.Equal(0f, spoken[(start + mine.SampleCount)..].Max(MathF.Abs));
        // sample for sample the file at the hint's level, not the other word
        double off = 0, offOther = 0;
        for (int i = 0; i < mine.SampleCount; i++)
        {
            off = Math.Max(off, Math.Abs(spoken[start + i] - mine.Samples[i] * gain));
            // The other word may be shorter, so it is compared only as far as it reaches.
            if (i < other.SampleCount) offOther = Math.Max(offOther, Math.Abs(spoken[start + i] - other.Samples[i] * gain));
        }
        output.WriteLine($"{mine.Name}: {mine.Length:0.000} s, off by {off:0.00000}; against {other.Name} {offOther:0.000}");
        Assert.True(off < 1e-4, $"off by {off}");
        Assert.True(offOther > 0.1, "the other word is not what plays");
    }

    /// <summary>
    /// Both hosts run the same level for the same number of frames, so dividing the music level of
    /// one by that of the other cancels the tune itself and leaves the change made by the hint.
    /// This relies on the two runs being repeatable.
    /// </summary>
    [Fact]
    public void The_music_dips_a_little_while_a_hint_speaks_and_comes_back_after()
    {
        // two runs of the same level, the hint spoken in one of them
        using var quiet = Mission(10);
        using var spoken = Mission(10);
        Record(quiet, 1f);
        Record(spoken, 1f);
        spoken.World.FindAny("TurnLeftHint")!.GetComponent<AudioSource>()!.Play();
        var a = Record(quiet, 3f);
        var b = Record(spoken, 3f);
        // Takes its limits in seconds: 0.2 to 0.6 covers samples 8820 up to 26460, the last one
        // excluded. The range must not be empty, since the sum is divided by its length.
        double Rms(List<float> x, float from, float to)
        {
            double sum = 0;
            int i0 = (int)(from * Rate), i1 = (int)(to * Rate);
            for (int i = i0; i < i1; i++) sum += x[i] * x[i];
            return Math.Sqrt(sum / (i1 - i0));
        }
        var musicA = a.ByBus[AudioBus.Music];
        var musicB = b.ByBus[AudioBus.Music];
        // The window opens 0.2 s after the hint starts, which leaves the gain time to settle at
        // DuckGain. The later window opens at 2.5 s, when the gain has to be back at 1.
        double during = Rms(musicB, 0.2f, 0.6f) / Rms(musicA, 0.2f, 0.6f);
        double after = Rms(musicB, 2.5f, 3f) / Rms(musicA, 2.5f, 3f);
        output.WriteLine($"music under the hint {20 * Math.Log10(during):0.0} dB, after it {20 * Math.Log10(after):0.0} dB");
        Assert.Equal(AudioMixer.DuckGain, during, 0.02);
        Assert.Equal(1.0, after, 0.01);
        // the dip glides: no step between neighbouring samples beyond what the music itself makes
        float largestA = 0f, largestB = 0f;
        // The first 0.3 s contain the way down into the dip. A gain switched at once would show up
        // as a larger step than the undipped run has, and 1% is allowed on top.
        for (int i = 1; i < (int)(0.3f * Rate); i++)
        {
            largestA = MathF.Max(largestA, MathF.Abs(musicA[i] - musicA[i - 1]));
            largestB = MathF.Max(largestB, MathF.Abs(musicB[i] - musicB[i - 1]));
        }
        Assert.True(largestB <= largestA * 1.01f, $"step {largestB} against {largestA}");
    }

    /// <summary>
    /// The cases are names and not clips; LoopClip turns each name into its clip when the test
    /// runs.
    /// </summary>
    public static TheoryData<string> Loops() => new() { "truck-engine", "car-engine", "bike-engine", "reversing", "siren", "rain", "wind", "menu-music", "truck-music" };

    /// <summary>
    /// The name "truck-music" has no arm of its own and lands in the default one, as a misspelt
    /// name would too. The music arms block until their track is made.
    /// </summary>
    static AudioClip LoopClip(string name) => name switch
    {
        "truck-engine" => VehicleSound.EngineClip(VehicleKind.Truck),
        "car-engine" => VehicleSound.EngineClip(VehicleKind.Car),
        "bike-engine" => VehicleSound.EngineClip(VehicleKind.Bike),
        "reversing" => VehicleSound.BeepClip,
        "siren" => Synth.Siren(),
        "rain" => Synth.NoiseLoop(6f, 21, 0.5f, brightness: 0.55f),
        "wind" => Synth.NoiseLoop(9f, 33, 0.5f, brightness: 0.015f, swells: 3),
        "menu-music" => MusicTracks.Menu.Result,
        _ => MusicTracks.ForMode(MusicTracks.Mode.Truck, 2).Result,
    };

    /// <summary>
    /// A loop passes if the step from its last sample to its first is no larger than the steps
    /// within it, give or take 1%, and if its level around the seam is more than half of that in
    /// the middle.
    /// </summary>
    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_run_on_through_their_seam_without_a_tick(string name)
    {
        var clip = LoopClip(name);
        var x = clip.Samples;
        // the seam step against the steps around it, and no dip in level across it
        float seam = MathF.Abs(x[0] - x[^1]);
        float largest = 0f;
        for (int i = 1; i < x.Length; i++) largest = MathF.Max(largest, MathF.Abs(x[i] - x[i - 1]));
        Assert.True(seam <= largest * 1.01f, $"{name}: seam step {seam} beyond the largest inner step {largest}");
        // A hundredth of a second: at 44100 Hz this is 441 samples, and half of it is 220 after
        // integer division.
        int window = clip.SampleRate / 100;
        // The window straddles the seam, taking the last 220 samples and then the first 220.
        float across = Rms(x, x.Length - window / 2, x.Length, 0, window / 2);
        // The same width from the middle of the clip; the second range is empty because nothing
        // wraps here.
        float inside = Rms(x, x.Length / 2 - window / 2, x.Length / 2 + window / 2, 0, 0);
        // A nearly silent middle gives no useful level to compare with, so the check is left out
        // then.
        if (inside > 0.01f) Assert.True(across > inside * 0.5f, $"{name}: level across the seam {across} against {inside} inside");
    }

    /// <summary>
    /// Adds up two ranges, upper ends excluded, under one count, so a window can run over the end
    /// of a loop. With both ranges empty the result is 0.
    /// </summary>
    static float Rms(float[] x, int from, int to, int wrapFrom, int wrapTo)
    {
        double sum = 0;
        int n = 0;
        for (int i = from; i < to; i++, n++) sum += x[i] * x[i];
        for (int i = wrapFrom; i < wrapTo; i++, n++) sum += x[i] * x[i];
        return (float)Math.Sqrt(sum / Math.Max(1, n));
    }

    [Fact]
    public void A_sound_played_in_a_frame_starts_at_its_first_sample_however_late_the_mix()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var samples = new float[Rate];
        // The samples fall steadily from 0.5 towards 0.1, so a value tells how far into the clip
        // it lies. A start two frames late, at sample 1470, would read about 0.4867 instead of
        // 0.5.
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.5f - 0.4f * i / samples.Length;
        var source = new SceneObject(host.World, "shot").AddComponent<AudioSource>();
        source.Clip = new AudioClip("shot", Rate, samples);
        source.PlayOnActivate = false;
        var mixer = new AudioMixer(Rate);
        var buffer = new float[PerFrame];
        // One mix before Play makes sure the mixer is already running when the sound arrives.
        mixer.Mix(host.World.Audio, buffer);

        source.Play();
        host.RunFrames(2); // the device asked for nothing for two frames
        mixer.Mix(host.World.Audio, buffer);
        Assert.Equal(samples[0], buffer[0], 4);
        Assert.Equal(samples[1], buffer[1], 4);
    }

    [Fact]
    public void The_engine_note_swells_when_the_throttle_is_pressed_instead_of_jumping()
    {
        using var host = Mission(10);
        host.RunSeconds(2);
        var engine = LevelSound(host);
        var pitches = new List<float>();
        for (int i = 0; i < 90; i++)
        {
            // The throttle stays at zero for frames 0 to 19 and is then fully pressed in one go,
            // so pitches[19] is the last value without throttle.
            host.Input = new DrivingInput { Throttle = i < 20 ? 0f : 1f };
            host.Frame();
            pitches.Add(engine.Pitch);
        }
        float worst = 0f;
        // Twelve times the base-2 logarithm of a pitch ratio is the interval in semitones: a ratio
        // of 1.01 is about 0.17, while 0.25 is the limit for one frame.
        for (int i = 1; i < pitches.Count; i++) worst = MathF.Max(worst, MathF.Abs(MathF.Log2(pitches[i] / pitches[i - 1]) * 12f));
        output.WriteLine($"largest step {worst:0.00} semitones a frame; {pitches[19]:0.000} -> {pitches[^1]:0.000}");
        Assert.True(worst < 0.25f, $"the note jumped {worst:0.00} semitones in one frame");
        Assert.True(pitches[^1] > pitches[19] * 1.05f, "the note rises with the throttle");
    }

    /// <summary>
    /// Returns the live source of the player's vehicle, so a caller reading Pitch after each frame
    /// sees it change. It fails at once if the engine is not playing, since the pitches would then
    /// prove nothing.
    /// </summary>
    static AudioSource LevelSound(HeadlessHost host)
    {
        var vehicle = VehicleSceneManager.Of(host.World).ActivePlayerVehicle!;
        var sound = vehicle.Object.GetComponent<VehicleSound>()!;
        Assert.True(sound.Engine!.IsPlaying, "the engine runs on this level");
        return sound.Engine;
    }

    [Fact]
    public void A_rain_level_has_rain_wind_and_thunder_after_the_lightning()
    {
        using var host = Mission(18);
        // Sixteen seconds, or 960 frames, must bring at least one flash and one start of the
        // thunder.
        var r = Record(host, 16f);
        var storm = host.World.FindComponent<Talvero.Game.Content.StormFlashes>()!;
        Assert.True(storm.Flashes > 0, "lightning flashed");
        Assert.True(storm.Thunder!.PlayCount >= 1, "thunder rolled after it");
        double weather = Loudness.Lufs(r.ByBus[AudioBus.Effects].ToArray(), Rate);
        output.WriteLine($"weather {weather:0.0} LUFS over 16 s, peak {Loudness.PeakDb(r.All.ToArray()):0.0} dBFS");
        // The range holds for everything on the effects bus over the whole recording, lulls
        // included.
        Assert.InRange(weather, -32, -22);
    }

    [Fact]
    public async Task The_menu_has_its_own_music()
    {
        // The track is awaited before the scene loads, so the four seconds recorded below do not
        // depend on how long it takes to make.
        await MusicTracks.Menu;
        using var host = new HeadlessHost(GameBoot.Setup, frameTime: 1f / 60f);
        host.LoadScene(SceneNames.MainMenu);
        host.RunFrames(2);
        var r = Record(host, 4f);
        double music = Loudness.Lufs(r.ByBus[AudioBus.Music].ToArray(), Rate);
        output.WriteLine($"menu music {music:0.0} LUFS");
        Assert.InRange(music, -32, -22);
    }
}
