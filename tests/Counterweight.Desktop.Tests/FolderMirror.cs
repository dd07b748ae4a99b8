namespace Counterweight.Desktop.Tests;

/// <summary>
/// A folder made of another's folders (as links) and files (as copies: the runtime finds a program by the real path
/// of its file), but for one file left out: a broken install without copying all of one.
/// </summary>
internal static class FolderMirror
{
    /// <summary>Mirrors <paramref name="from"/> into <paramref name="to"/>, leaving out the file at the relative <paramref name="path"/> ('/' between parts).</summary>
    public static void LinkAllBut(string from, string to, string path) => LinkAllBut(from, to, path.Split('/'));

    private static void LinkAllBut(string from, string to, string[] path)
    {
        Directory.CreateDirectory(to);
        foreach (var entry in Directory.EnumerateFileSystemEntries(from))
        {
            string name = Path.GetFileName(entry), target = Path.Combine(to, name);
            if (name != path[0])
            {
                if (Directory.Exists(entry)) Directory.CreateSymbolicLink(target, entry);
                else File.Copy(entry, target);
            }
            else if (path.Length > 1) LinkAllBut(entry, target, path[1..]);
        }
    }
}
