using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Play;

namespace Counterweight.Tooling.Fuzzing;

// The preference folder: the main file damaged with a good backup beside it, or the backup damaged alone.
public sealed partial class FileFuzzer
{
    private const string Record = """{"LevelId":1003,"AudioSetting":1,"GameType":0,"IsNewPalyer":0,"IsDifficultNewPalyer":1}""";
    private const string BackupRecord = """{"LevelId":1002,"AudioSetting":1,"GameType":1,"IsNewPalyer":0,"IsDifficultNewPalyer":1}""";

    /// <summary>
    /// A folder holding a backup with <see cref="BackupRecord"/> and a main file with <see cref="Record"/>, saved by
    /// a run of its own that has ended.
    /// </summary>
    private string SavedPrefs()
    {
        var dir = Path.Combine(m_Scratch, "prefs");
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        using var run = NewRun(dir);
        PlayerPrefs.SetString(GlobalGameData.PlayerKey, BackupRecord);
        PlayerPrefs.Save();
        PlayerPrefs.SetString(GlobalGameData.PlayerKey, Record);
        PlayerPrefs.SetInt("Volume", 7);
        PlayerPrefs.Save();
        return dir;
    }

    private FuzzFailure? Prefs(Damage damage, Random random)
    {
        var dir = SavedPrefs();
        var main = Path.Combine(dir, "prefs.json");
        var damaged = Mutations.Apply(File.ReadAllBytes(main), damage, random);
        File.WriteAllBytes(main, damaged);
        m_Lines.Clear();

        string got;
        string? backupRecord;
        using (NewRun(dir)) // a new run
        {
            var info = PlayerInfo.GetSaveData();
            info.SaveData(); // and its quit
            got = info.ToJson();
            backupRecord = PlayerPrefs.GetBackupString(GlobalGameData.PlayerKey);
        }

        if (UnnamedLine("prefs.json") is { } unnamed) return unnamed;
        if (got == new PlayerInfo(new PlayerInfoData()).ToJson()) return FuzzFailure.Silent($"the progress started over although the backup held a good record; the damaged file: {Excerpt(damaged)}");
        if (m_Lines.Count > 0)
        {
            bool kept = Directory.GetFiles(dir, "prefs.json.corrupt-*").Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(damaged));
            if (!kept) return FuzzFailure.Silent("the damaged file was not kept aside");
        }
        var backup = Path.Combine(dir, "prefs.json.bak");
        if (!File.Exists(backup)) return FuzzFailure.Silent("the backup is gone");
        if (backupRecord == null) return FuzzFailure.Silent("the backup no longer holds a record");
        return ReadsBack(dir, got);
    }

    /// <summary>The record a later run reads from the folder, as a failure unless it is <paramref name="saved"/>.</summary>
    private FuzzFailure? ReadsBack(string dir, string saved)
    {
        using var run = NewRun(dir);
        var again = PlayerInfo.GetSaveData().ToJson();
        return again == saved ? null : FuzzFailure.Silent($"the saved record reads back as {again}, not {saved}");
    }

    /// <summary>
    /// The backup damaged while the main file is good: the run plays on with the main file's progress, anything
    /// said about the backup names it, and after the quit the progress reads back the same.
    /// </summary>
    private FuzzFailure? Backup(Damage damage, Random random)
    {
        var dir = SavedPrefs();
        var backup = Path.Combine(dir, "prefs.json.bak");
        File.WriteAllBytes(backup, Mutations.Apply(File.ReadAllBytes(backup), damage, random));
        m_Lines.Clear();

        string got;
        using (NewRun(dir))
        {
            var info = PlayerInfo.GetSaveData();
            info.SaveData();
            got = info.ToJson();
        }

        if (UnnamedLine("prefs.json") is { } unnamed) return unnamed;
        if (!got.Contains("\"LevelId\":1003", StringComparison.Ordinal)) return FuzzFailure.Silent($"the main file's progress was lost over a damaged backup: {got}");
        return ReadsBack(dir, got);
    }
}
