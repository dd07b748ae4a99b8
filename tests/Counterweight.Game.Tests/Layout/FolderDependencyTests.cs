using System.Text;
using Counterweight.Game.Play;

namespace Counterweight.Game.Tests.Layout;

/// <summary>
/// The game's folders depend on each other one way, in the order the README's layout section gives: a folder
/// uses only folders before it. A use against the order is how a cycle starts, so the order is checked edge by
/// edge, and cycles are named as such because one loop can hide behind many edges.
/// </summary>
public sealed class FolderDependencyTests
{
    /// <summary>Lowest first: each folder may use the folders before it and none after it.</summary>
    public static readonly string[] Order = ["Data", "Frame", "Audio", "Compliance", "Levels", "Physics", "Interaction", "Play", "Ui"];

    private static readonly FolderGraph Game = new(typeof(GameMgr).Assembly);

    [Fact]
    public void No_two_game_folders_use_each_other_round_a_loop()
    {
        var cycles = Game.Cycles();
        var message = new StringBuilder();
        foreach (var cycle in cycles)
        {
            message.AppendLine($"cycle: {string.Join(", ", cycle)}");
            foreach (var from in cycle)
                foreach (var to in Game.Uses(from).Where(cycle.Contains))
                    message.AppendLine($"  {from} -> {to}: {string.Join("; ", Game.Why(from, to).Take(3))}");
        }
        Assert.True(cycles.Count == 0, message.ToString());
    }

    [Fact]
    public void Each_game_folder_uses_only_the_folders_below_it_in_the_stated_order()
    {
        Assert.Equal(Order.Order(StringComparer.Ordinal), Game.Folders);
        var wrong = new StringBuilder();
        foreach (var from in Game.Folders)
            foreach (var to in Game.Uses(from))
                if (Array.IndexOf(Order, to) > Array.IndexOf(Order, from))
                    wrong.AppendLine($"{from} -> {to}: {string.Join("; ", Game.Why(from, to).Take(3))}");
        Assert.True(wrong.Length == 0, "uses against the order:\n" + wrong);
    }

    // The compiler already refuses a game type that names a tool (the game has no reference to the tooling
    // assembly, and the tooling assembly references the game, so a reference back would be circular); this
    // catches a reference that arrives another way, such as by reflection's type names or a copied binary.
    [Fact]
    public void The_game_names_no_type_of_the_tools_or_the_program()
    {
        var assembly = typeof(GameMgr).Assembly;
        Assert.DoesNotContain(assembly.GetReferencedAssemblies(), a => a.Name is "Counterweight.Tooling" or "Counterweight");
        Assert.Empty(Game.Foreign);
    }

    [Fact]
    public void The_graph_sees_a_loop_and_names_its_folders()
    {
        // A fixture of four folders in this test assembly: A uses B, B uses C, C uses A, and D stands apart.
        var graph = new FolderGraph(typeof(Fixture.A.UsesB).Assembly, "Counterweight.Game.Tests.Layout.Fixture");
        Assert.Equal(["A", "B", "C", "D"], graph.Folders);
        var cycle = Assert.Single(graph.Cycles());
        Assert.Equal(["A", "B", "C"], cycle);
        Assert.Equal(["Counterweight.Game.Tests.Layout.Fixture.C.UsesA -> Counterweight.Game.Tests.Layout.Fixture.A.UsesB"], graph.Why("C", "A"));
        Assert.Equal(["A"], graph.Uses("D"));
    }
}
