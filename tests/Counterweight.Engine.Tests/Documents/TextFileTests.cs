using System.Diagnostics;

namespace Counterweight.Engine.Tests.Documents;

/// <summary>
/// What the game's text reader takes: a regular file of a sane size. A device or a pipe named on the command line
/// (--play /dev/zero) used to be read until the memory ran out, or to wait for a writer for ever.
/// </summary>
public sealed class TextFileTests : IDisposable
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("cw-textfile-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_device_is_refused_without_reading_it()
    {
        Assert.False(TextFile.TryRead("/dev/zero", out _, out var reason));
        Assert.Equal("not a regular file (a device)", reason);
    }

    [Fact]
    public void A_named_pipe_is_refused_without_waiting_for_a_writer()
    {
        string fifo = Path.Combine(m_Dir, "pipe.json");
        using (var mk = Process.Start(new ProcessStartInfo("mkfifo", fifo) { UseShellExecute = false })!) mk.WaitForExit();
        Assert.True(File.Exists(fifo));
        Assert.False(TextFile.TryRead(fifo, out _, out var reason));
        Assert.Equal("not a regular file (a named pipe)", reason);
    }

    [Fact]
    public void A_directory_and_a_missing_file_are_refused_with_their_reason()
    {
        Assert.False(TextFile.TryRead(m_Dir, out _, out var reason));
        Assert.Equal("not a regular file (a directory)", reason);
        Assert.False(TextFile.TryRead(Path.Combine(m_Dir, "none.json"), out _, out reason));
        Assert.Equal("no such file", reason);
    }

    [Fact]
    public void A_file_larger_than_any_of_the_game_is_refused_and_one_at_the_limit_is_read()
    {
        string big = Path.Combine(m_Dir, "big.json");
        // A sparse file: its length is what counts, and nothing is written to the disk.
        using (var f = File.Create(big)) f.SetLength(TextFile.MaxBytes + 1);
        Assert.False(TextFile.TryRead(big, out _, out var reason));
        Assert.StartsWith($"larger than any file of the game can be ({TextFile.MaxBytes + 1} bytes", reason);

        using (var f = File.Create(big)) f.SetLength(TextFile.MaxBytes);
        Assert.True(TextFile.TryRead(big, out var text, out _));
        Assert.Equal(TextFile.MaxBytes, text.Length);
    }

    [Fact]
    public void A_link_to_a_regular_file_is_read()
    {
        string target = Path.Combine(m_Dir, "a.json"), link = Path.Combine(m_Dir, "b.json");
        File.WriteAllText(target, "{}");
        File.CreateSymbolicLink(link, target);
        Assert.True(TextFile.TryRead(link, out var text, out _));
        Assert.Equal("{}", text);
    }
}
