using System.Security.Cryptography;

namespace Counterweight.Engine;

/// <summary>
/// The device identifier: a random value made on the first run and kept in the preference folder, so it is stable
/// across runs and says nothing about the machine (no hardware or account data goes into it).
/// </summary>
public static class DeviceIdentity
{
    public const string FileName = "device-id";

    /// <summary>32 lower-case hex digits.</summary>
    public const int Length = 32;

    /// <summary>The stored identifier of the folder, made and stored when missing or unreadable.</summary>
    public static string LoadOrCreate(string directory)
    {
        string path = Path.Combine(directory, FileName);
        try
        {
            if (File.Exists(path))
            {
                string text = File.ReadAllText(path).Trim();
                if (IsWellFormed(text)) return text;
                Log.Warning($"device identifier in {path} is unreadable; a new one is made");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"device identifier {path} cannot be read ({e.Message}); a new one is made");
        }
        string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(Length / 2));
        try
        {
            Directory.CreateDirectory(directory);
            string temp = path + ".tmp";
            File.WriteAllText(temp, id);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"device identifier cannot be stored in {path} ({e.Message}); it lasts for this run only");
        }
        return id;
    }

    public static bool IsWellFormed(string text)
    {
        if (text.Length != Length) return false;
        foreach (char c in text) if (!char.IsAsciiHexDigitLower(c)) return false;
        return true;
    }
}
