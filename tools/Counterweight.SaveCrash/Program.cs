using System.Globalization;

namespace Counterweight.SaveCrash;

/// <summary>
/// Saving through a kill -9: "loop DIR" saves records in DIR as fast as it can and prints each number once it is
/// saved; "kills N [SEED]" runs that loop as a child process N times, kills it at random moments and checks that
/// the preferences always read back as the last record saved or the one being saved.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "loop") return SaveLoop.Run(args[1]);
        if (args.Length is 2 or 3 && args[0] == "kills" && int.TryParse(args[1], CultureInfo.InvariantCulture, out int kills))
        {
            int seed = args.Length == 3 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
            var result = KillTest.Run(typeof(Program).Assembly.Location, kills, seed);
            foreach (var p in result.Problems) Console.WriteLine(p);
            Console.WriteLine($"kills {result.Kills}, records saved {result.RecordsSaved}, lost or corrupt {result.Problems.Count}");
            return result.Problems.Count == 0 ? 0 : 1;
        }
        Console.Error.WriteLine("usage: Counterweight.SaveCrash loop DIR | kills N [SEED]");
        return 2;
    }
}
