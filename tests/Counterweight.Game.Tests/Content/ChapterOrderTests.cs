using System.Text.Json;
using Counterweight.Game.Data;
using Counterweight.Tooling.Authoring;

namespace Counterweight.Game.Tests.Content;

/// <summary>
/// The chapters of the level selection and the order of their levels: every level in exactly one chapter of its kind,
/// chapters in the table's order, and within a chapter the measured difficulty never drops after its first level.
/// </summary>
public class ChapterOrderTests
{
    private static string Assets => ContentTestBase.ShippedAssets;

    private static List<(int Id, bool Explorer)> TableRows()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, "Jsons", "WiringTableTable.json")));
        return doc.RootElement.GetProperty("WiringTableArray").EnumerateArray()
            .Select(r => (r.GetProperty("Id").GetInt32(), r.GetProperty("IsExplorerModel").GetInt32() > 0)).ToList();
    }

    [Fact]
    public void Every_level_is_in_one_chapter_of_its_kind_and_the_shipped_ones_keep_their_place()
    {
        var chapters = ChapterList.Load(Assets).Chapters;
        Assert.NotEmpty(chapters);
        foreach (var (id, explorer) in TableRows())
        {
            var row = new WiringTableTable { Id = id, IsExplorerModel = explorer ? 1 : 0 };
            Assert.Single(chapters, c => c.Holds(row));
        }
        // Each kind's chapters follow one another in the table's order, with no level left between them.
        foreach (var kind in chapters.GroupBy(c => c.Explorer))
        {
            var list = kind.ToList();
            for (int i = 1; i < list.Count; i++) Assert.Equal(list[i - 1].Last + 1, list[i].First);
        }
        Assert.Equal((1001, 1020), (chapters[0].First, chapters[0].Last));
        Assert.Contains(chapters, c => c.Explorer && c.First == 2001 && c.Last == 2006);
        Assert.Equal(chapters.Count, chapters.Select(c => c.Name).Distinct().Count());
        Assert.Equal(chapters.Count, chapters.Select(c => c.ScName).Distinct().Count());
    }

    [Fact]
    public void Within_a_chapter_the_measured_difficulty_never_drops_after_the_teaching_level()
    {
        var chapters = ChapterList.Load(Assets).Chapters;
        int measured = 0;
        foreach (var chapter in chapters)
        {
            var scores = new List<(int Id, double Score)>();
            for (int id = chapter.First; id <= chapter.Last; id++)
            {
                string file = Path.Combine(Assets, "Levels", $"L{id}.json");
                using var doc = JsonDocument.Parse(File.ReadAllText(file));
                var stages = LevelDifficulty.Read(doc.RootElement);
                if (stages.Count == 0) continue; // a hand-made level carries no proof figures
                // The stored score is the one its figures give: an edited number cannot pass for a measured one.
                double stored = doc.RootElement.GetProperty(LevelDifficulty.ProofKey).GetProperty("score").GetDouble();
                Assert.Equal(LevelDifficulty.Score(stages), stored);
                scores.Add((id, stored));
            }
            measured += scores.Count;
            for (int i = 2; i < scores.Count; i++)
                Assert.True(scores[i].Score >= scores[i - 1].Score,
                    $"{chapter.Name}: level {scores[i].Id} ({scores[i].Score}) comes after the harder {scores[i - 1].Id} ({scores[i - 1].Score})");
        }
        Assert.True(measured > 0, "no level carries proof figures");
    }

    [Theory]
    // choices, winners, tempting, ropes, turns, least contact: the second stage must score higher than the first.
    [InlineData(100, 1, 0, 2, 7, 0.3, 1000, 1, 0, 2, 7, 0.3)] // a larger choice space
    [InlineData(100, 1, 0, 2, 7, 0.3, 100, 1, 3, 2, 7, 0.3)]  // tempting wrong choices
    [InlineData(100, 2, 0, 2, 7, 0.3, 100, 1, 0, 2, 7, 0.3)]  // fewer winners to stumble on
    [InlineData(100, 1, 0, 1, 7, 0.3, 100, 1, 0, 3, 7, 0.3)]  // more ropes to handle
    [InlineData(100, 1, 0, 2, 7, 0.3, 100, 1, 0, 2, 7, 2.5)]  // a failure that shows late
    public void A_stage_scores_higher_for_what_makes_it_harder(int c1, int w1, int t1, int r1, int n1, double l1, int c2, int w2, int t2, int r2, int n2, double l2)
    {
        double easy = LevelDifficulty.Score(new StageProof("combine", c1, w1, t1, r1, n1, l1));
        double hard = LevelDifficulty.Score(new StageProof("combine", c2, w2, t2, r2, n2, l2));
        Assert.True(hard > easy, $"{hard} is not above {easy}");
    }
}
