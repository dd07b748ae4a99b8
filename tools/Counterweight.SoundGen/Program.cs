/*
 * Renders each clip in SoundBank.All and writes it as a WAV named by its id, replacing one already
 * there. The folder is the first argument or one found by searching; with neither, the exit code
 * is 2 and nothing is written.
 */
using Counterweight.SoundGen;

// Writes the game's sound clips: Counterweight.SoundGen [output folder] (default: assets/Audios of this repository).
string? target = args.Length > 0 ? args[0] : FindAudiosFolder();
if (target == null)
{
    Console.Error.WriteLine("SoundGen: cannot find the repository (Counterweight.slnx); give the output folder");
    return 2;
}
Directory.CreateDirectory(target);
long total = 0;
foreach (var sound in SoundBank.All)
{
    var bytes = SoundBank.RenderWav(sound.Id);
    var path = Path.Combine(target, $"{sound.Id}.wav");
    File.WriteAllBytes(path, bytes);
    total += bytes.Length;
    Console.WriteLine($"{sound.Id}.wav  {sound.Seconds,6:0.000} s  {bytes.Length,8} bytes  {sound.Description}");
}
Console.WriteLine($"{SoundBank.All.Count} clips, {total} bytes, in {target}");
return 0;

// Climbs from the program's own folder, not the working directory, and gives null once past the
// root.
static string? FindAudiosFolder()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Counterweight.slnx"))) return Path.Combine(dir.FullName, "assets", "Audios");
    return null;
}
