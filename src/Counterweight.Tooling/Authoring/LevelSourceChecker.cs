/*
 * Validates a parsed level in one pass, and the first broken rule ends it by throwing a
 * LevelSourceException. Check works from the level's own fields to the models, then to the cargo's
 * starting places, the ropes and the pegs. That order matters, because later steps index arrays
 * and look up names that earlier steps have proved sound. The small helpers for vectors, sizes,
 * ranges and null entries return normally only when the value passes, so the code after each call
 * relies on it.
 */
using Counterweight.Game.Levels;
namespace Counterweight.Tooling.Authoring;

/// <summary>
/// The rules a level source must keep before a model is written from it. Each failure is one message naming the
/// file, the object and the field, with the value that would fix it where there is one.
/// </summary>
internal sealed class LevelSourceChecker(LevelSource level, string file)
{
    /// <summary>
    /// Returns quietly when the level passes. The steps are not interchangeable: each one reads
    /// data that those above it have already checked.
    /// </summary>
    public void Check()
    {
        if (level.Id <= 0) Fail("\"id\" must be a positive level id");
        CheckRow(level.Row);
        if (level.Terrain != null) Size(level.Terrain.Size, "terrain \"size\"");
        if (level.AnchorOffset != null) Vec(level.AnchorOffset, "\"anchorOffset\"");
        if (level.Models.Count == 0) Fail("\"models\" is empty");
        // The reader's null check does not look inside lists, so a null entry gets this far and
        // would crash the loops below.
        NoNulls(level.Models, "models");
        NoNulls(level.Ropes, "ropes");
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var m in level.Models) CheckModel(m, names);
        // Needs every model checked first: it compares cargo with the blocks and cargo of all
        // models, and indexes their positions and sizes without looking at array lengths.
        CheckCargoStartsClear();
        // ToDictionary throws its own exception on a repeated key; CheckModel has already refused
        // duplicate names with a message that names the file.
        var byName = level.Models.ToDictionary(m => m.Name, StringComparer.Ordinal);
        var ropeNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in level.Ropes) CheckRope(r, byName, ropeNames);
        CheckPegs(byName);
        if (level.Row.IsExplorerModel <= 0 && (level.Row.FalselineNum != null || level.Row.ReallineNum != null))
            Fail("row: FalselineNum and ReallineNum of a normal level come from its ropes (\"needed\"); leave them out");
    }

    /// <summary>A peg sits on a model that can carry a rope point, at a point of its own box, under a name of its own.</summary>
    private void CheckPegs(Dictionary<string, ModelSource> byName)
    {
        NoNulls(level.ExplorerCandidates, "explorerCandidates");
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Holds the model together with the last part of the peg's name. "A/L" and "B/L" on one
        // model both end in "L" and clash, though the full names differ; on two models they pass.
        // A name without a slash counts whole, as LastIndexOf gives -1 and the slice starts at 0.
        var leaves = new HashSet<(string, string)>();
        foreach (var c in level.ExplorerCandidates)
        {
            string where = $"explorerCandidates {c.Name}";
            Vec(c.Point, where + ": \"point\"");
            if (!names.Add(c.Name)) Fail($"{where}: two pegs share the name");
            string model = LevelModelWriter.ModelName(c.Model ?? "");
            // Models are keyed by bare name, so the peg's path is reduced by ModelName before the
            // lookup. Fixed scenery is refused along with unknown names.
            if (!byName.TryGetValue(model, out var m) || m.Fixed) Fail($"{where}: \"model\" {c.Model} is not a model of the level");
            // The peg object is named by the last part of its name, under its model's pegs.
            if (!leaves.Add((model, c.Name[(c.Name.LastIndexOf('/') + 1)..])))
                Fail($"{where}: two pegs of {model} end in the same name");
        }
    }

    /// <summary>Every column within what a level can use; each is an int already (the reader refuses anything else).</summary>
    private void CheckRow(LevelRowSource row)
    {
        // The row stores heights in hundredths while Extent is in whole units, hence the factor of
        // 100.
        const int hundredths = (int)(LevelLimits.Extent * 100);
        Range(row.DefaultHight, -hundredths, hundredths, "row: DefaultHight (hundredths of a unit)");
        Range(row.CameraFocusY, -hundredths, hundredths, "row: CameraFocusY (hundredths of a unit)");
        Range(row.DefaultAngle, -36_000, 36_000, "row: DefaultAngle (hundredths of a degree)");
        Range(row.StartPhysicTime, 0, LevelLimits.MaxCountdown, "row: StartPhysicTime (seconds)");
        Range(row.IsExplorerModel, 0, 1, "row: IsExplorerModel");
        if (row.FalselineNum is int f) Range(f, 0, LevelLimits.MaxRopes, "row: FalselineNum");
        if (row.ReallineNum is int r) Range(r, 0, LevelLimits.MaxRopes, "row: ReallineNum");
    }

    /// <summary>
    /// Both bounds are allowed values.
    /// </summary>
    private void Range(int v, int min, int max, string what)
    {
        if (v < min || v > max) Fail($"{what} must be from {min} to {max}, not {v}");
    }

    private void NoNulls<T>(List<T> list, string what) where T : class
    {
        // IndexOf gives the first null entry, or -1 when there is none, so an empty list passes.
        int i = list.IndexOf(null!);
        if (i >= 0) Fail($"\"{what}\"[{i}] is null; each entry is an object");
    }

    private void CheckModel(ModelSource m, HashSet<string> names)
    {
        if (string.IsNullOrWhiteSpace(m.Name)) Fail("a model has no \"name\"");
        // "Terrain" is reserved even when the level has no terrain of its own. Names are compared
        // by case, so "Bar" and "bar" are two models.
        if (m.Name == "Terrain" || !names.Add(m.Name)) Fail($"model {m.Name}: the name is already taken");
        Vec(m.At, $"model {m.Name}: \"at\"");
        if (m.Blocks.Count == 0) Fail($"model {m.Name}: \"blocks\" is empty; give at least its own box");
        NoNulls(m.Blocks, $"model {m.Name}: blocks");
        NoNulls(m.Cargo, $"model {m.Name}: cargo");
        foreach (var b in m.Blocks)
        {
            Size(b.Size, $"model {m.Name}: block \"size\"");
            if (b.At != null) Vec(b.At, $"model {m.Name}: block \"at\"");
        }
        if (m.Fixed && m.Cargo.Count > 0) Fail($"model {m.Name}: fixed scenery carries no cargo");
        // Written as a negated range so that NaN, which fails every comparison, is refused too.
        // The mass of fixed scenery is not looked at.
        if (!m.Fixed && !(m.Mass > 0 && m.Mass <= LevelLimits.MaxMass)) Fail($"model {m.Name}: \"mass\" must be above 0 and at most {LevelLimits.MaxMass}");
        if (m.Holder != null) Vec(m.Holder.At, $"model {m.Name}: holder \"at\"");
        if (m.Turn != null)
        {
            if (m.Fixed) Fail($"model {m.Name}: fixed scenery does not turn; leave out \"turn\"");
            if (m.Turn.Y != null) Limits(m.Turn.Y, 180, $"model {m.Name}: turn \"y\"");
            if (m.Turn.X != null) Limits(m.Turn.X, 90, $"model {m.Name}: turn \"x\"");
            // A missing step passes, and so does a missing range for either axis.
            if (m.Turn.Step is float step && !(step >= 1f && step <= 180f))
                Fail($"model {m.Name}: turn \"step\" is {step}; it needs degrees from 1 to 180");
        }
        var cargoNames = new HashSet<string>(StringComparer.Ordinal);
        // Names a cargo holder may not take: the model's blocks and two reserved children. Holders
        // are not added as they are met, so several pieces can share one. An unnamed block enters
        // as an empty string, which the blank test on the holder refuses anyway.
        var taken = new HashSet<string>(m.Blocks.Select(b => b.Name ?? ""), StringComparer.Ordinal) { "AxisRoot", "Visual" };
        foreach (var c in m.Cargo)
        {
            string where = $"model {m.Name}: cargo {c.Name}";
            if (string.IsNullOrWhiteSpace(c.Name)) Fail($"model {m.Name}: cargo needs a unique \"name\"");
            Vec(c.At, $"{where} \"at\"");
            Size(c.Size, $"{where} \"size\"");
            // Must come before Pieces is walked below, as it bounds how many pieces one entry can
            // produce.
            if (c.Stack < 1 || c.Stack > LevelLimits.MaxStack) Fail($"{where}: \"stack\" must be from 1 to {LevelLimits.MaxStack}");
            // The top of a stack is a place too.
            if (!LevelLimits.IsPlace(c.At[1] + c.Stack * c.Size[1])) Fail($"{where}: the stack reaches above the level's space ({LevelLimits.Extent})");
            if (c.Materials != null && c.Materials.Any(string.IsNullOrWhiteSpace)) Fail($"{where}: \"materials\" names an empty material");
            if (string.IsNullOrWhiteSpace(c.Holder) || taken.Contains(c.Holder))
                Fail($"{where}: \"holder\" must name an object of its own under the model, not {(c.Holder ?? "nothing")}");
            // Uniqueness is tested on the expanded names: a stack of 3 called "Box" claims Box1,
            // Box2 and Box3, so a single piece named "Box2" on the same model is refused.
            foreach (var (name, _, _) in c.Pieces())
                if (!cargoNames.Add(name)) Fail($"model {m.Name}: cargo needs a unique \"name\" ({name} is taken)");
            // Measured from the entry's own piece, the lowest of a stack. With its centre at 1 and
            // a height of 0.4, the strap must start above 1.2.
            if (c.HangFrom is float top && !(LevelLimits.IsPlace(top) && top > c.At[1] + c.Size[1] / 2))
                Fail($"{where}: \"hangFrom\" must be a height above the piece's top ({c.At[1] + c.Size[1] / 2:0.###})");
        }
    }

    /// <summary>How far apart a piece must start from anything it may not touch.</summary>
    public const float StartClearance = 0.02f;

    /// <summary>
    /// A piece that starts touching the ground, the scenery or another model fails the level before the player
    /// does anything; say which, and how far it must move.
    /// </summary>
    private void CheckCargoStartsClear()
    {
        // Filled completely before any comparison, since a piece may touch a model listed later.
        // Block positions are relative to their model and need its place added; cargo is already
        // in world space.
        var solids = new List<(string What, ModelSource Owner, Box Box)>();
        foreach (var m in level.Models)
            foreach (var b in m.Blocks)
                solids.Add(($"{m.Name}'s block {b.Name ?? "(own box)"}", m, Box.Around(Add(m.At, b.At), b.Size)));
        foreach (var m in level.Models)
            foreach (var c in m.Cargo)
                foreach (var (name, at, _) in c.Pieces())
                    solids.Add(($"{m.Name}'s cargo {name}", m, Box.Around(at, c.Size)));

        foreach (var m in level.Models)
            foreach (var c in m.Cargo)
                foreach (var (name, at, _) in c.Pieces())
                {
                    var box = Box.Around(at, c.Size);
                    // The ground is taken as height 0. A piece 0.4 high centred at 0.2 has its
                    // bottom at 0 and fails; centred at 0.25, its bottom is at 0.05 and it passes.
                    if (box.Min[1] < StartClearance)
                        Fail($"model {m.Name}: cargo {name} starts on the ground (its bottom is at {box.Min[1]:0.###}); raise it above {StartClearance}");
                    // Solids of the piece's own model are skipped, which lets cargo rest on its
                    // beam and stacked pieces touch, and keeps a piece from being compared with
                    // itself.
                    foreach (var (what, owner, other) in solids)
                        if (owner != m && box.Near(other, StartClearance))
                            Fail($"model {m.Name}: cargo {name} starts touching {what}; keep {StartClearance} apart");
                }
    }

    /// <summary>
    /// Without an offset the model's own array is returned, not a copy, so callers must only read
    /// the result.
    /// </summary>
    private static float[] Add(float[] a, float[]? b) => b == null ? a : new[] { a[0] + b[0], a[1] + b[1], a[2] + b[2] };

    /// <summary>
    /// An axis-aligned box held as its lowest and highest corners; turning is not taken into
    /// account.
    /// </summary>
    private readonly record struct Box(float[] Min, float[] Max)
    {
        public static Box Around(float[] c, float[] size) =>
            new(new[] { c[0] - size[0] / 2, c[1] - size[1] / 2, c[2] - size[2] / 2 }, new[] { c[0] + size[0] / 2, c[1] + size[1] / 2, c[2] + size[2] / 2 });

        /// <summary>
        /// Two boxes are apart as soon as one axis separates them by the gap or more. With a gap of
        /// 0.02, a box ending at x = 1 and another starting at x = 1.05 are clear, whatever y and z
        /// say.
        /// </summary>
        public bool Near(Box o, float gap)
        {
            for (int i = 0; i < 3; i++)
                if (Min[i] >= o.Max[i] + gap || o.Min[i] >= Max[i] + gap) return false;
            return true;
        }
    }

    private void Limits(float[] v, float bound, string where)
    {
        // The length is settled first because the next line reads both entries. Equal limits are
        // accepted.
        if (v.Length != 2 || v.Any(x => !float.IsFinite(x))) Fail($"{where} is [min, max] in degrees");
        if (v[0] > v[1] || v[0] < -bound || v[1] > bound) Fail($"{where} needs min <= max within -{bound} to {bound} degrees");
    }

    private void CheckRope(RopeSource r, Dictionary<string, ModelSource> models, HashSet<string> ropeNames)
    {
        string where = $"rope {r.Name}";
        // The set is shared by all ropes of the level, and also holds the lower-end keys added
        // further down.
        if (string.IsNullOrWhiteSpace(r.Name) || !ropeNames.Add(r.Name)) Fail("every rope needs a unique \"name\"");
        if (!models.ContainsKey(r.From)) Fail($"{where}: \"from\" names no model ({r.From})");
        if (!models.ContainsKey(r.To)) Fail($"{where}: \"to\" names no model ({r.To})");
        if (r.From == r.To) Fail($"{where}: both ends on {r.From}; a rope joins two objects");
        // Only the lower end is barred from scenery; the upper end may hang from it. The indexer
        // cannot miss, as both names were looked up above.
        if (models[r.To].Fixed) Fail($"{where}: the lower end hangs on fixed scenery ({r.To})");
        // End names need to be unique only within the model they sit on, so the key includes that
        // model. The prefix keeps these keys apart from ordinary rope names in the same set.
        if (!ropeNames.Add("\0end:" + r.To + "/" + LevelModelWriter.EndName(r)))
            Fail($"{where}: {r.To} already has an end named {LevelModelWriter.EndName(r)}; give \"end\"");
        Vec(r.Top, $"{where}: \"top\"");
        Vec(r.Bottom, $"{where}: \"bottom\"");
        // The links start unable to turn in Cut: a chain that is not straight down at its own length would shove
        // the structure the moment the level starts.
        if (MathF.Abs(r.Top[0] - r.Bottom[0]) > 1e-3f || MathF.Abs(r.Top[2] - r.Bottom[2]) > 1e-3f)
            Fail($"{where}: \"bottom\" must be straight below \"top\" (same x and z)");
        // Signed, so a bottom above its top gives a negative span.
        float span = r.Top[1] - r.Bottom[1];
        if (LevelModelWriter.LinksForSpan(span) < 0)
        {
            // Estimates the nearest link count for the message, never below 1. A span of
            // WeightDrop plus 4.3 spacings gives 4, so 4 and 5 links are offered; 4.7 spacings
            // gives 5, so 5 and 6 are.
            int n = Math.Max(1, (int)MathF.Round((span - LevelModelWriter.WeightDrop) / LevelModelWriter.LinkSpacing));
            Fail($"{where}: ends {span:0.###} apart is not a whole number of links; {n} links span {LevelModelWriter.SpanOf(n):0.###} " +
                 $"(bottom y {r.Top[1] - LevelModelWriter.SpanOf(n):0.###}), {n + 1} links {LevelModelWriter.SpanOf(n + 1):0.###}");
        }
        if (r.AnchorOffset != null) Vec(r.AnchorOffset, $"{where}: \"anchorOffset\"");
        if (r.BottomAnchorOffset != null) Vec(r.BottomAnchorOffset, $"{where}: \"bottomAnchorOffset\"");
    }

    private void Vec(float[]? v, string what)
    {
        // Null and length are tested before the numbers, and callers index 0 to 2 freely
        // afterwards. Optional vectors are tested for null by the caller, since null fails here.
        if (v == null || v.Length != 3 || v.Any(x => !LevelLimits.IsPlace(x)))
            Fail($"{what} must be three numbers from {-LevelLimits.Extent} to {LevelLimits.Extent}");
    }

    private void Size(float[]? v, string what)
    {
        // Zero is refused as well as negative sizes, and the negated test also catches NaN.
        if (v == null || v.Length != 3 || v.Any(x => !(x > 0 && x <= LevelLimits.MaxSize)))
            Fail($"{what} must be three numbers above 0 and at most {LevelLimits.MaxSize}");
    }

    /// <summary>
    /// Never returns, which is what lets callers go on without an else or a return after a failed
    /// rule.
    /// </summary>
    private void Fail(string message) => throw new LevelSourceException(file, message);
}
