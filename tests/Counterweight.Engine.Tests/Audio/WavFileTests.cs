/*
 * Checks the engine's WAV decoding at two levels: WavFile.Decode on byte arrays built in memory,
 * and Resources.Load on files in a temporary folder. Valid input comes from WavFixture, which
 * shares no code with the engine's writer, so a mistake in Encode cannot hide a matching one in
 * Decode; one round-trip test covers Encode itself. Bad input is made by cutting or patching a
 * valid file at fixed offsets, or by seeded random damage. The loader test also reads m_Errors,
 * which the constructor fills by subscribing to the static log event and which Dispose
 * disconnects.
 */
namespace Counterweight.Engine.Tests.Audio;

public sealed class WavFileTests : IDisposable
{
    private readonly List<string> m_Errors = new();

    public WavFileTests()
    {
        Log.WriteToConsole = false;
        Log.Written += OnLog;
    }

    /// <summary>
    /// Log.Written is static, so a handler left on it would keep this instance alive and go on
    /// collecting messages from later tests.
    /// </summary>
    public void Dispose() => Log.Written -= OnLog;

    private void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Error) m_Errors.Add(message);
    }

    /// <summary>
    /// Stored 8-bit samples are unsigned with silence at 128, so the decoder yields (v - 128)
    /// &lt;&lt; 8: 192 becomes 64 * 256 = 16384, and 0 becomes -32768. 16-bit samples pass through
    /// unchanged, and stereo stays interleaved.
    /// </summary>
    public static TheoryData<int, int, int[], short[]> Formats => new()
    {
        // channels, bits, raw samples as stored, expected 16-bit samples
        { 1, 16, [0, 1000, -32768, 32767], [0, 1000, -32768, 32767] },
        { 2, 16, [100, -100, 200, -200], [100, -100, 200, -200] },
        { 1, 8, [128, 255, 0, 192], [0, 127 << 8, -32768, 64 << 8] },
        { 2, 8, [128, 0, 255, 128], [0, -32768, 127 << 8, 0] },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Pcm_files_decode_to_16_bit_samples(int channels, int bits, int[] raw, short[] expected)
    {
        var clip = WavFile.Decode("t", WavFixture.Pcm(channels, bits, 8000, raw), out var error);

        Assert.Null(error);
        Assert.NotNull(clip);
        Assert.Equal(expected, clip.Samples);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(8000, clip.SampleRate);
        // A frame is one sample for every channel, so four raw stereo values make two frames.
        Assert.Equal(raw.Length / channels, clip.FrameCount);
        Assert.Equal(raw.Length / channels / 8000.0, clip.Length, 6);
    }

    [Fact]
    public void Unknown_chunks_before_the_data_are_skipped_with_their_padding()
    {
        // The extra chunk holds 3 bytes and one pad byte that its size does not count. A reader
        // that skipped only 3 would start the next tag one byte early and lose the format chunk.
        var clip = WavFile.Decode("t", WavFixture.Pcm(1, 16, 22050, [5, 6, 7], extraChunk: true), out _);
        Assert.Equal(new short[] { 5, 6, 7 }, clip!.Samples);
    }

    [Fact]
    public void Length_is_frames_over_rate_whatever_the_channel_count()
    {
        // 132300 interleaved values are 66150 stereo frames, and 66150 / 22050 is 3 s; dividing
        // values by rate would give 6.
        var stereo = WavFile.Decode("s", WavFixture.Pcm(2, 16, 22050, new int[22050 * 2 * 3]), out _)!;
        Assert.Equal(3f, stereo.Length, 5);
    }

    [Fact]
    public void The_engine_writer_round_trips()
    {
        short[] samples = [1, -2, 300, -32768, 32767, 0];
        var clip = WavFile.Decode("r", WavFile.Encode(samples, 2, 44100), out _)!;
        Assert.Equal(samples, clip.Samples);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(44100, clip.SampleRate);
    }

    public static TheoryData<string, byte[]> BadFiles
    {
        get
        {
            var good = WavFixture.Pcm(1, 16, 8000, [1, 2, 3, 4]);
            var float32 = (byte[])good.Clone();
            // The format chunk's content starts at byte 20: 12 bytes of file header, then 8 of
            // chunk tag and size. The format code comes first.
            float32[20] = 3; // format 3: float
            var bits24 = WavFixture.Pcm(1, 16, 8000, [1, 2, 3, 4]);
            // Bits per sample sit 14 bytes into the format content, at 20 + 14.
            bits24[34] = 24;
            // The valid file is 52 bytes: 12 header, 24 format chunk, 8 data header and 8 data.
            // Dropping 3 leaves 5 of the 8 declared data bytes, cutting at 30 leaves 10 of the 16
            // format bytes, and 36 is exactly where the format chunk ends.
            return new()
            {
                { "empty", [] },
                { "garbage", "this is not a sound file at all"u8.ToArray() },
                { "truncated data", good[..^3] },
                { "truncated format", good[..30] },
                { "header only", good[..12] },
                { "float samples", float32 },
                { "24-bit samples", bits24 },
                { "chunk claiming 4 GB", [.. good[..12], .. "LIST"u8.ToArray(), 0xFF, 0xFF, 0xFF, 0xFF, 0, 0] },
                { "no data chunk", good[..36] },
            };
        }
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_files_give_null_and_a_reason(string label, byte[] bytes)
    {
        var clip = WavFile.Decode(label, bytes, out var error);
        Assert.Null(clip);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Damaged_files_never_throw(int seed)
    {
        var good = WavFixture.Pcm(2, 16, 8000, new int[64]);
        var rng = new Random(seed);
        for (int round = 0; round < 200; round++)
        {
            var bytes = (byte[])good.Clone();
            // The first 12 bytes are spared so that the damage lands in the chunks, past the RIFF
            // and WAVE tags.
            for (int k = 0; k < 4; k++) bytes[12 + rng.Next(bytes.Length - 12)] = (byte)rng.Next(256);
            // Next excludes its upper bound, so the + 1 lets a round keep the full length.
            var cut = bytes[..rng.Next(12, bytes.Length + 1)];
            var clip = WavFile.Decode("d", cut, out var error);
            // Damage that hits only sample values can still decode, so a clip is as good an answer
            // as an error.
            Assert.True(clip != null || error != null);
        }
    }

    [Fact]
    public void The_resource_loader_reads_wav_files_logs_bad_ones_once_and_ignores_missing_ones()
    {
        var root = Path.Combine(Path.GetTempPath(), "cw-audio-" + Guid.NewGuid().ToString("N"));
        var before = Resources.Root;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Audios"));
            File.WriteAllBytes(Path.Combine(root, "Audios", "good.wav"), WavFixture.Pcm(1, 16, 8000, new int[4000]));
            File.WriteAllBytes(Path.Combine(root, "Audios", "bad.wav"), "RIFF....WAVEjunk"u8.ToArray());
            Resources.Root = root;

            var clip = Resources.Load<AudioClip>("Audios/good");
            Assert.NotNull(clip);
            Assert.Equal("good", clip.Name);
            Assert.Equal(0.5f, clip.Length, 6);
            Assert.Same(clip, Resources.Load<AudioClip>("Audios/good"));
            Assert.Empty(m_Errors);

            Assert.Null(Resources.Load<AudioClip>("Audios/bad"));
            var line = Assert.Single(m_Errors);
            Assert.Contains("Audios/bad", line);

            Assert.Null(Resources.Load<AudioClip>("Audios/none"));
            // The count is still one: the missing file added no error to the bad file's.
            Assert.Single(m_Errors);
        }
        finally
        {
            // The root and the clip cache are static, so both are reset before the folder goes, or
            // later tests would see this one's state.
            Resources.Root = before;
            AudioClipLoader.ClearCache();
            Directory.Delete(root, recursive: true);
        }
    }
}
