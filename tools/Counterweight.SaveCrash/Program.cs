using System.Globalization;

namespace Counterweight.SaveCrash;

/// <summary>
/// Saving through a kill -9: "loop DIR" saves records in DIR as fast as it can and prints each number once it is
/// saved; "kills N [SEED]" runs that loop as a child process N times, kills it at random moments and checks that
/// after every kill the main file and its backup each read, one of them holds the last record saved or the one
/// being saved, and the game reads that back without a warning. The figures are printed per kind of file.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length is 2 or 3 && args[0] == "loop")
        {
            int? parent = args.Length == 3 && int.TryParse(args[2], CultureInfo.InvariantCulture, out int pid) ? pid : null;
            return SaveLoop.Run(args[1], parent);
        }
        if (args.Length is 2 or 3 && args[0] == "kills" && int.TryParse(args[1], CultureInfo.InvariantCulture, out int kills))
        {
            int seed = args.Length == 3 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
            var result = KillTest.Run(typeof(Program).Assembly.Location, kills, seed);
            foreach (var p in result.Problems) Console.WriteLine(p);
            foreach (var line in result.Summary()) Console.WriteLine(line);
            Console.WriteLine(result.Problems.Count == 0 ? "no problems" : $"{result.Problems.Count} problems");
            return result.Problems.Count == 0 ? 0 : 1;
        }
        Console.Error.WriteLine("usage: Counterweight.SaveCrash loop DIR [PARENT-PID] | kills N [SEED]");
        return 2;
    }
}
