/*
 * Checks the sound files in the repository's assets folder, first as the engine loads them and
 * then byte for byte against the SoundBank generator. Resources.Root is shared static state, so
 * the constructor points it at those assets and Dispose puts the earlier value back.
 */
using Counterweight.SoundGen;

namespace Counterweight.Engine.Tests.Audio;

/// <summary>The clips in assets/Audios: present, readable, of a sensible length, and what the generator makes.</summary>
public sealed class ShippedClipsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the change.
    /// </summary>
    private readonly string m_RootBefore = Resources.Root;

    public ShippedClipsTests()
    {
        Log.WriteToConsole = false;
        Resources.Root = Path.Combine(RepositoryRoot(), "assets");
    }

    public void Dispose() => Resources.Root = m_RootBefore;

    private static string RepositoryRoot()
    {
        // Climbs from the test output folder until a parent holds the solution file; past the
        // drive's root, Parent is null and the loop ends in the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Counterweight.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root (Counterweight.slnx) not found above the test output");
    }

    [Theory]
    [InlineData(2001, 10.0, 60.0)]  // music
    [InlineData(2002, 0.05, 1.0)]   // countdown tick
    [InlineData(2003, 0.1, 3.0)]
    [InlineData(2004, 0.1, 2.0)]    // cut
    [InlineData(2005, 0.1, 2.0)]    // connect
    [InlineData(2006, 0.3, 4.0)]    // cargo broken
    [InlineData(2007, 0.01, 0.5)]   // click
    [InlineData(2008, 0.5, 5.0)]    // failed
    [InlineData(2009, 0.5, 5.0)]    // success
    [InlineData(2010, 0.5, 10.0)]   // checking loop
    public void Every_clip_loads_with_a_plausible_length(int id, double shortest, double longest)
    {
        var clip = Resources.Load<AudioClip>($"Audios/{id}");
        Assert.NotNull(clip);
        Assert.InRange(clip.Length, shortest, longest);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.Contains(clip.Samples, s => Math.Abs((int)s) > 3000); // not silent
    }

    [Theory]
    [InlineData(2001)]
    [InlineData(2010)]
    public void Looping_clips_have_no_jump_at_the_seam(int id)
    {
        var s = Resources.Load<AudioClip>($"Audios/{id}")!.Samples;
        int largestStep = 0;
        // The clip sets its own tolerance: if its largest step between neighbours is 900, a seam
        // of 900 passes and 901 fails.
        for (int i = 1; i < s.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));
        Assert.True(Math.Abs(s[^1] - s[0]) <= largestStep, "the loop's end-to-start step is larger than any step inside it");
    }

    [Fact]
    public void The_generator_is_deterministic_and_the_committed_clips_are_its_output()
    {
        foreach (var sound in SoundBank.All)
        {
            var once = SoundBank.RenderWav(sound.Id);
            // A second rendering must match the first, or the comparison with the stored file
            // would mean nothing.
            Assert.Equal(once, SoundBank.RenderWav(sound.Id));
            var shipped = File.ReadAllBytes(Path.Combine(Resources.Root, "Audios", $"{sound.Id}.wav"));
            Assert.True(once.AsSpan().SequenceEqual(shipped), $"{sound.Id}.wav differs from the generator's output: regenerate it");
        }
    }
}
