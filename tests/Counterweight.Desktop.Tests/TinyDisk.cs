using System.Diagnostics;
using Counterweight.Desktop.Tests.Window;

namespace Counterweight.Desktop.Tests;

/// <summary>
/// A 64 KiB tmpfs mounted on a temporary folder, to be the preference folder of a game on a disk that is full.
/// Needs root and a working mount; the tests that use it skip themselves otherwise (see <see cref="TinyDiskFactAttribute"/>).
/// </summary>
public sealed class TinyDisk : IDisposable
{
    public string Directory { get; } = System.IO.Directory.CreateTempSubdirectory("cw-tinydisk-").FullName;

    public TinyDisk()
    {
        if (Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", Directory) != 0)
            throw new InvalidOperationException($"tmpfs could not be mounted on {Directory}");
    }

    /// <summary>Fills what is left with one file, to the last byte the disk takes.</summary>
    public void Fill()
    {
        using var f = new FileStream(Path.Combine(Directory, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try { while (true) f.Write(block); }
        catch (IOException) { }
        var one = new byte[1];
        try { while (true) f.Write(one); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        if (Run("umount", Directory) != 0) Run("umount", "-l", Directory);
        try { System.IO.Directory.Delete(Directory, recursive: true); } catch (IOException) { }
    }

    internal static int Run(string tool, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false })!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }

    private static readonly Lazy<string?> s_Missing = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "tmpfs is a Linux file system";
        if (!Environment.IsPrivilegedProcess) return "mounting a tmpfs needs root";
        try { using var probe = new TinyDisk(); return null; }
        catch (InvalidOperationException e) { return e.Message; }
    });

    /// <summary>Why a tiny disk cannot be made here, or null when it can.</summary>
    public static string? MissingReason() => s_Missing.Value;
}

/// <summary>A test on a tiny full disk: skipped, visibly, where a tmpfs cannot be mounted.</summary>
public sealed class TinyDiskFactAttribute : FactAttribute
{
    public TinyDiskFactAttribute() => Skip = TinyDisk.MissingReason();
}

/// <summary>The table form of <see cref="TinyDiskFactAttribute"/>.</summary>
public sealed class TinyDiskTheoryAttribute : TheoryAttribute
{
    public TinyDiskTheoryAttribute() => Skip = TinyDisk.MissingReason();
}

/// <summary>A test on a tiny full disk in the real window: skipped when either cannot be had.</summary>
public sealed class TinyDiskWindowFactAttribute : FactAttribute
{
    public TinyDiskWindowFactAttribute() => Skip = WindowTools.MissingReason() ?? TinyDisk.MissingReason();
}
