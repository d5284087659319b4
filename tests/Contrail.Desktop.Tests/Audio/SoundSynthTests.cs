/*
 * Examines the synthesised clips as plain sample data, with no audio device involved. Names feeds
 * the library's clip names to the theories, so a newly listed clip is checked for level, length
 * and clean ends without further work here. The remaining tests cover repeatable synthesis, the
 * direction of pitch sweeps, the fallback for unknown names and the time needed to prepare the
 * whole set. Tests that count log lines or measure time create their own library instead of using
 * the shared one.
 */
using Contrail.Desktop.Audio;
using Xunit.Abstractions;

namespace Contrail.Desktop.Tests.Audio;

public sealed class SoundSynthTests
{
    /// <summary>
    /// Static because xUnit creates a new instance of the class for each test case; the log
    /// callback discards its lines.
    /// </summary>
    private static readonly SoundLibrary Library = new(_ => { });
    private readonly ITestOutputHelper _output;

    public SoundSynthTests(ITestOutputHelper output) => _output = output;

    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (string name in SoundLibrary.ClipNames)
            data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Clip_is_audible_unclipped_centred_and_as_long_as_declared(string name)
    {
        SynthClip clip = Library.Get(name);
        ReadOnlySpan<float> s = clip.Samples;

        Assert.Equal(name, clip.Name);
        // The declared seconds are turned into frames by the synthesiser's own conversion, so the
        // lengths can be compared exactly.
        Assert.Equal(SoundSynth.Frames(Library.DeclaredLength(name)), clip.FrameCount);
        Assert.Equal(Library.IsLoop(name), clip.Loops);

        // Doubles keep small terms from being lost as the sums grow over a long clip.
        double sum = 0, squares = 0;
        float peak = 0;
        for (int i = 0; i < s.Length; i++)
        {
            Assert.True(float.IsFinite(s[i]), $"{name}: sample {i} is {s[i]}");
            sum += s[i];
            squares += s[i] * s[i];
            peak = MathF.Max(peak, MathF.Abs(s[i]));
        }
        double mean = sum / s.Length, rms = Math.Sqrt(squares / s.Length);
        _output.WriteLine($"{name}: {clip.Length:0.###} s, peak {peak:0.###}, rms {rms:0.####}, mean {mean:0.######}");
        // Above 1 the output would clip; below 0.3 the clip would be too faint beside the others.
        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(rms > 0.01, $"{name}: rms {rms} is near silence");
        Assert.True(Math.Abs(mean) < 0.002, $"{name}: DC offset {mean}");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Loops_join_without_a_step_and_one_shots_end_in_silence(string name)
    {
        SynthClip clip = Library.Get(name);
        ReadOnlySpan<float> s = clip.Samples;
        int n = s.Length;
        if (!clip.Loops)
        {
            // A one-shot that began or ended away from zero would click, so both outer samples
            // must stay below 0.001.
            Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[n - 1]) < 1e-3f, $"{name}: ends at {s[0]} / {s[n - 1]}");
            return;
        }

        // The seam (last frame -> first frame) must look like any other step of the clip.
        double squares = 0;
        for (int i = 1; i < n; i++)
            squares += (s[i] - s[i - 1]) * (s[i] - s[i - 1]);
        // Root mean square of the n - 1 steps between neighbouring samples, used as the yardstick
        // for the seam.
        double typical = Math.Sqrt(squares / (n - 1));
        float seam = MathF.Abs(s[0] - s[n - 1]);
        // The seam's slope must carry on too: a fold would reverse the direction of travel.
        float before = s[n - 1] - s[n - 2], after = s[1] - s[0], across = s[0] - s[n - 1];
        _output.WriteLine($"{name}: seam step {seam:0.#####}, typical step {typical:0.#####}");
        // The 0.01 floor keeps smooth clips from failing on tiny differences: a typical step of
        // 0.001 would allow just 0.004, while 0.02 allows 0.08.
        Assert.True(seam <= Math.Max(4 * typical, 0.01), $"{name}: seam step {seam} vs typical {typical}");
        // The step across the seam should be near the mean of the steps on either side. With 0.02
        // before, across and after, the difference is 0; if the clip folded back with -0.02 after,
        // the mean would be 0 and the difference 0.02.
        Assert.True(MathF.Abs(across - 0.5f * (before + after)) <= Math.Max(4 * typical, 0.01), $"{name}: slope breaks at the seam");
    }

    [Fact]
    public void Synthesis_is_deterministic_across_libraries()
    {
        var other = new SoundLibrary(_ => { });
        for (int i = 0; i < SoundLibrary.ClipNames.Count; i++)
        {
            string name = SoundLibrary.ClipNames[i];
            // Compared sample for sample with no tolerance, so any random or shared state in the
            // synthesis would show up.
            Assert.True(Library.Get(name).Samples.SequenceEqual(other.Get(name).Samples), name);
        }
    }

    [Theory]
    [InlineData("missile_flyby", false)] // doppler: higher while closing, lower while receding
    [InlineData("booster", true)]        // a rising whoosh
    public void Sweeps_run_the_right_way(string name, bool rising)
    {
        ReadOnlySpan<float> s = Library.Get(name).Samples;
        int third = s.Length / 3;
        // Compares two windows away from the ends. For 6000 samples a third is 2000, so early
        // covers 1000 to 1999 and late 4000 to 4999.
        double early = CrossingRate(s.Slice(third / 2, third / 2)), late = CrossingRate(s.Slice(2 * third, third / 2));
        _output.WriteLine($"{name}: zero crossings per frame early {early:0.####}, late {late:0.####}");
        // The zero-crossing rate stands in for pitch; the 30 percent margin keeps a nearly flat
        // sound from passing as a sweep.
        Assert.True(rising ? late > early * 1.3 : early > late * 1.3, $"{name}: early {early}, late {late}");
    }

    [Fact]
    public void Unknown_name_plays_the_fallback_and_is_logged_once_per_name()
    {
        var lines = new List<string>();
        var library = new SoundLibrary(lines.Add);

        SynthClip first = library.Get("no_such_clip");
        SynthClip again = library.Get("no_such_clip");
        library.Get("another_missing");
        library.Get("engine");

        // Asking again returns the same clip object, so a missing name does not cost a new
        // synthesis each time.
        Assert.Same(first, again);
        Assert.Equal(SoundLibrary.FallbackName, first.Name);
        Assert.False(first.Loops);
        // Two unknown names were asked for in three calls, and the known "engine" adds nothing, so
        // two lines remain.
        Assert.Equal(2, lines.Count);
        Assert.Contains("\"no_such_clip\"", lines[0]);
        Assert.Contains("\"another_missing\"", lines[1]);
        Assert.Equal(library.DeclaredLength("no_such_clip"), first.Length, 3);
    }

    [Fact]
    public void Preparing_every_clip_is_quick_enough_for_start_up()
    {
        // A fresh library, so clips already made by the shared one cannot shorten the measured
        // time.
        var library = new SoundLibrary(_ => { });
        TimeSpan elapsed = library.PrepareAll();
        _output.WriteLine($"all clips synthesised in {elapsed.TotalMilliseconds:0} ms");
        // Budget is ~300 ms; the bound is loose because test machines are shared and noisy.
        Assert.True(elapsed.TotalMilliseconds < 1500, $"{elapsed.TotalMilliseconds} ms");
    }

    /// <summary>
    /// Sign changes per sample, which makes slices of different length comparable. Zero counts as
    /// positive, so touching zero from above is no crossing. The slice must not be empty, or the
    /// division yields NaN.
    /// </summary>
    private static double CrossingRate(ReadOnlySpan<float> s)
    {
        int crossings = 0;
        for (int i = 1; i < s.Length; i++)
            if ((s[i - 1] < 0) != (s[i] < 0))
                crossings++;
        return (double)crossings / s.Length;
    }
}
