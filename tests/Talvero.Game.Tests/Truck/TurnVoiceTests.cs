/*
 * Follows a turn hint from its path through WavReader and TurnVoices to the clip an AudioSource
 * plays, with voice 0 for left and 1 for right. Tests on the shipped files read the assets
 * directory; those that need a damaged or private copy build a temporary directory and delete it
 * in a finally block. Hints supplies a small scene with both sources attached, for checking what
 * is heard when a file fails.
 */
using Talvero.Engine;

namespace Talvero.Game.Tests;

/// <summary>The recorded turn hints: the shipped files, and the tone that stands in when one cannot be used.</summary>
public sealed class TurnVoiceTests
{
    [Theory]
    [InlineData(0, "turn-left.wav")]
    [InlineData(1, "turn-right.wav")]
    public async Task The_shipped_voices_are_short_clear_words_at_the_mix_rate(int voice, string file)
    {
        string path = TurnVoices.PathOf(HeadlessHost.FindAssetsDir(), voice);
        Assert.True(WavReader.TryLoad(path, Synth.DefaultSampleRate, out var clip, out var problem), problem);
        Assert.Equal(file, clip!.Name);
        Assert.Equal(Synth.DefaultSampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, 0.4f, 1.5f);
        float peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.6f, 0.8f); // about -3 dBFS
        // the words fill the clip: no long silence at either end
        int first = Array.FindIndex(clip.Samples, x => MathF.Abs(x) > 0.05f);
        int last = Array.FindLastIndex(clip.Samples, x => MathF.Abs(x) > 0.05f);
        // A tenth of the sample rate is a tenth of a second, so speech must begin and end within
        // 100 ms of the clip's edges.
        Assert.True(first < clip.SampleRate / 10 && last > clip.SampleCount - clip.SampleRate / 10, $"speech from {first} to {last} of {clip.SampleCount}");
        // TurnVoices must hand out the samples just as the reader gives them, with no further
        // change of level or trimming.
        Assert.Equal(clip.Samples, (await TurnVoices.Clip(HeadlessHost.FindAssetsDir(), voice)).Samples);
    }

    /// <summary>
    /// The array is filled by the scene builder, so its entries stay null until LoadScene runs it.
    /// The host is returned undisposed and the caller must dispose it.
    /// </summary>
    static (HeadlessHost host, AudioSource[] hints) Hints(string assetsDir)
    {
        var hints = new AudioSource[2];
        var host = new HeadlessHost(w => w.Scenes.Register("Hints", 0, w =>
        {
            for (int i = 0; i < 2; i++) hints[i] = TurnVoices.Attach(new SceneObject(w, "Hint" + i), i);
        }), assetsDir: assetsDir);
        host.LoadScene("Hints");
        host.RunFrames(1);
        return (host, hints);
    }

    /// <summary>
    /// Null bytes mean that no file is written, while an empty array writes a file of zero length,
    /// so "missing" and "empty" are separate faults with their own messages.
    /// </summary>
    public static TheoryData<string, byte[]?, string> Faults() => new()
    {
        { "missing", null, "the file is missing" },
        { "not a sound", "this is not a wave file"u8.ToArray(), "not a RIFF file" },
        { "cut short", [.. "RIFF"u8, 36, 0, 0, 0, .. "WAVEdata"u8, 0, 16, 0, 0, 1, 2, 3, 4], "truncated: the data chunk says 4096 bytes, 4 follow" },
        { "empty", [], "no data" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_voice_that_cannot_be_read_speaks_as_a_tone_and_the_log_names_the_file_and_the_fault(string what, byte[]? bytes, string fault)
    {
        var dir = Directory.CreateTempSubdirectory("talvero-voices-");
        try
        {
            string left = TurnVoices.PathOf(dir.FullName, 0);
            Directory.CreateDirectory(Path.GetDirectoryName(left)!);
            if (bytes != null) File.WriteAllBytes(left, bytes);
            // The right voice is copied intact, to show that a bad left file does not push the
            // other hint onto a tone.
            File.Copy(TurnVoices.PathOf(HeadlessHost.FindAssetsDir(), 1), TurnVoices.PathOf(dir.FullName, 1));

            var (host, hints) = Hints(dir.FullName);
            // Disposes the host before the finally block deletes the directory its assets came
            // from.
            using (host)
            {
                // Compares references, so Tone must return the same clip for a voice each time it
                // is called.
                Assert.Same(TurnVoices.Tone(0), hints[0].Clip);
                Assert.Equal("turn-right.wav", hints[1].Clip!.Name);
                // The temporary path is part of the line, which keeps lines logged for other
                // directories from matching; the fault must be logged exactly once.
                Assert.Single(Log.Lines(), l => l == $"turn hint {left} could not be read ({fault}); a tone plays instead");
                hints[0].Play();
                host.RunFrames(2);
                Assert.True(hints[0].IsPlaying, what);
            }
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public async Task Read_on_a_worker_a_voice_is_read_once_and_shared()
    {
        var dir = Directory.CreateTempSubdirectory("talvero-voices-");
        try
        {
            string left = TurnVoices.PathOf(dir.FullName, 0);
            Directory.CreateDirectory(Path.GetDirectoryName(left)!);
            File.Copy(TurnVoices.PathOf(HeadlessHost.FindAssetsDir(), 0), left);
            var first = TurnVoices.Clip(dir.FullName, 0, inBackground: true);
            // The second request comes before the first is awaited and must get the same task, so
            // callers join one read instead of starting another.
            Assert.Same(first, TurnVoices.Clip(dir.FullName, 0, inBackground: true));
            var clip = await first;
            Assert.Equal("turn-left.wav", clip.Name);
            // once read, a scene built later has it at once, however it asks
            var again = TurnVoices.Clip(dir.FullName, 0, inBackground: false);
            // Checked before awaiting: a finished read must be available immediately, even to a
            // caller that did not ask for background work.
            Assert.True(again.IsCompletedSuccessfully);
            Assert.Same(clip, await again);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
