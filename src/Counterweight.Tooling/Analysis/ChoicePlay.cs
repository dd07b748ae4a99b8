using System.Diagnostics;
using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Play.Scripting;
using Counterweight.Game.Physics;
using Counterweight.Game.Play;
using static Counterweight.Game.Data.GlobalEnum;
using Counterweight.Tooling.Scripting;
using Counterweight.Game.Levels;

namespace Counterweight.Tooling.Analysis;

/// <summary>
/// How one played choice ended, and how plainly: the verdict, when the judging began and when cargo first touched
/// something (seconds after the countdown; null when it never happened), and the largest turn of any model away
/// from its start pose.
/// </summary>
/// <param name="Made">What the player's input actually did, as a choice key: the ropes cut (Cut) or the anchor
/// pairs joined when the judging began (Combine); null where it is not observed. A tap that cut the rope in front
/// of the one meant shows here.</param>
/// <param name="Turn">Combine: the label of the turn the player's drags made (<see cref="Turns.Label"/>).</param>
public sealed record ChoiceOutcome(string State, bool Complete, string? Failure, double? JudgingAt, double? ContactAt, double MaxTiltDegrees,
    string? Made = null, string? Turn = null)
{
    public bool Won => State == "Success";

    /// <summary>Seconds into the judging of the first contact; null without contact or before judging.</summary>
    public double? ContactIntoJudging => ContactAt is double c && JudgingAt is double j && c >= j ? c - j : null;
}

/// <summary>
/// Plays one generated choice headless and watches it without touching it: the game manager's cargo and model
/// contact notices and the models' poses are read, the input is the script's alone.
/// </summary>
public static class ChoicePlay
{
    /// <param name="faithful">Play to the level's own verdict. Otherwise the play stops at the first cargo contact:
    /// from that moment the game has let go of every rope and scheduled the failure, and nothing a player or the
    /// judging does can turn it into a win, so the 3 s fall and the rest of the judging add nothing to the outcome.
    /// A stopped play's tilt is the largest before the contact. A win always plays its whole judging.</param>
    /// <param name="costs">Where the play's time went, added to these (null: not measured).</param>
    public static ChoiceOutcome Play(InputScript script, int levelId, GameType stage, int fps, bool faithful = true, PlayCosts? costs = null)
    {
        var watch = new Watcher();
        long begin = Stopwatch.GetTimestamp();
        costs?.BeginPlay();
        var r = HeadlessPlay.Run(script, levelId, stage, limitSeconds: 120, frameTime: 1.0 / fps,
            started: w =>
            {
                // Lighting what the pointer is over reads what the touch step left and changes none of it, so a
                // quick play leaves it out: one pick a frame fewer. The faithful play keeps the player's frame whole.
                if (!faithful) PointerFeedback.Of(w).HoverEnabled = false;
                watch.Attach(w, stage);
            },
            settleWhile: watch.OnItsWay,
            // Every contact watched is one the game fails on: cargo touching anything foreign, and a model's
            // collision, which the model reports in Explorer only.
            decided: faithful ? null : () => watch.ContactAt != null,
            afterFrame: costs == null ? null : (w, runner) => costs.AfterFrame(w, runner, watch.Part));
        costs?.EndPlay(Stopwatch.GetElapsedTime(begin).TotalMilliseconds);
        watch.Detach();
        string state = r.FinalState?.ToString() ?? "none";
        // A script stops at the first tap it cannot make: when the structure broke before all its steps, the
        // verdict still counts (the player could not have gone on either); anything else is a fault of the play.
        bool complete = r.Passed;
        if (r.Decided)
        {
            // Stopped at the contact: the failure the game has scheduled is the verdict, and a play whose inputs
            // were all given by then was made as written, as its full play would have been.
            state = nameof(Game.Data.GlobalEnum.GameState.Failed);
            complete = r.InputDone;
        }
        double start = watch.PlayingAt ?? 0;
        return new ChoiceOutcome(state, complete, r.Failure, watch.JudgingAt - start, watch.ContactAt - start, watch.MaxTilt, watch.Made(stage), watch.TurnMade(stage));
    }

    private sealed class Watcher
    {
        private World? m_World;
        private GameMgr? m_Mgr;
        private readonly List<(Transform T, Quaternion Start)> m_Models = new();
        // Local angles of each model as the countdown ends and on the last frame before the judging: what the
        // player's drags turned.
        private readonly List<(string Path, Vector3 Start, Vector3 Last)> m_Turned = new();
        private GameType m_Stage;
        private readonly List<(Rope Rope, string Path)> m_Ropes = new();
        private readonly SortedSet<string> m_Cut = new(StringComparer.Ordinal);
        private string? m_Joined;
        private string m_Root = "";
        public double? PlayingAt, JudgingAt, ContactAt;
        public double MaxTilt;

        public void Attach(World world, GameType stage)
        {
            m_Stage = stage;
            m_World = world;
            m_Mgr = GameMgr.Instance;
            if (m_Mgr == null) return;
            foreach (var p in m_Mgr.packageItems ?? Array.Empty<PackageItem?>())
                if (p != null) p.TouchTerrainNotify += OnContact;
            foreach (var m in m_Mgr.models ?? Array.Empty<Model?>())
                if (m != null) { m.OnModelCollisionNotify += OnContact; m_Models.Add((m.Transform, m.Transform.Rotation)); }
            var first = m_Models.FirstOrDefault().T;
            for (var t = first; t != null; t = t.Parent) m_Root = t.GameObject.Path;
            world.FrameEnded += OnFrame;
        }

        private string Rel(GameObject go) => go.Path.Length > m_Root.Length && go.Path.StartsWith(m_Root + "/", StringComparison.Ordinal) ? go.Path[(m_Root.Length + 1)..] : go.Path;

        public string? Made(GameType stage) => stage switch
        {
            GameType.Cut => ChoiceKeys.CutSet(m_Cut),
            GameType.Combine => m_Joined == null ? null : Choice.CombineKey(TurnMade(stage) ?? Turn.StartLabel, m_Joined),
            _ => null,
        };

        public string? TurnMade(GameType stage) => stage == GameType.Combine ? Turns.Observed(m_Turned) : null;

        /// <summary>The joined anchor pairs, read once as the judging begins.</summary>
        private string Joined()
        {
            var pairs = new List<(string, string)>();
            var seen = new HashSet<Anchor>();
            foreach (var a in EngineObject.FindObjectsOfType<Anchor>())
            {
                var b = a.ConnectAnchor;
                if (b == null || !EngineObject.Alive(b) || seen.Contains(a) || seen.Contains(b)) continue;
                seen.Add(a); seen.Add(b);
                pairs.Add((Rel(a.GameObject), Rel(b.GameObject)));
            }
            return ChoiceKeys.Pairing(pairs);
        }

        public void Detach()
        {
            if (m_World != null) m_World.FrameEnded -= OnFrame;
            m_World = null;
        }

        private double Now => m_World!.Time.GameTime;

        /// <summary>The part of the play the last frame belonged to.</summary>
        public PlayPart Part => PlayingAt == null ? PlayPart.Countdown : ContactAt != null ? PlayPart.AfterContact
            : JudgingAt != null ? PlayPart.Judging : PlayPart.Input;

        /// <summary>The level is heading for a verdict: being judged, or broken and waiting for its failure.</summary>
        public bool OnItsWay() => ContactAt != null || (m_Mgr != null && EngineObject.Alive(m_Mgr) && m_Mgr.WaitGameResulting);

        private void OnContact() => ContactAt ??= Now;

        private void OnFrame()
        {
            var mgr = m_Mgr;
            if (mgr == null || !EngineObject.Alive(mgr)) return;
            if (PlayingAt == null && !mgr.StarGameCutDowning)
            {
                PlayingAt = Now;
                // Ropes are all built once the countdown is over: from now on a rope that lets go was cut.
                foreach (var r in mgr.ropes ?? Array.Empty<Rope?>())
                    if (r != null && r is not ConnectWeight && r.LinkBodies.Count > 0) m_Ropes.Add((r, Rel(r.GameObject)));
                foreach (var (t, _) in m_Models) m_Turned.Add((Rel(t.GameObject), t.LocalEulerAngles, t.LocalEulerAngles));
            }
            bool judging = JudgingAt != null || mgr.WaitGameResulting || mgr.JudgePassedTime > 0;
            if (PlayingAt != null && !judging && m_Stage == GameType.Combine)
            {
                // Until the judging the models are kinematic and only the player turns them: a tilt counts from
                // the pose the player left, not from the start.
                for (int i = 0; i < m_Models.Count; i++)
                {
                    var t = m_Models[i].T;
                    if (t.GameObject.IsDestroyed) continue;
                    m_Models[i] = (t, t.Rotation);
                    m_Turned[i] = (m_Turned[i].Path, m_Turned[i].Start, t.LocalEulerAngles);
                }
            }
            if (JudgingAt == null && (mgr.WaitGameResulting || mgr.JudgePassedTime > 0)) { JudgingAt = Now; m_Joined = Joined(); }
            // A tap that cuts takes the tapped link away at once (the rest of the rope comes down 1.5 s later, by
            // when the structure may have broken); a rope destroyed whole went with a failure, not a cut.
            foreach (var (rope, path) in m_Ropes)
            {
                if (!EngineObject.Alive(rope) || m_Cut.Contains(path)) continue;
                var links = rope.LinkBodies;
                for (int i = 0; i < links.Count; i++)
                    if (!EngineObject.Alive(links[i])) { m_Cut.Add(path); break; }
            }
            foreach (var (t, start) in m_Models)
            {
                if (t.GameObject.IsDestroyed) continue;
                double deg;
                if (m_Stage == GameType.Combine)
                {
                    // A lean, not a turn about the vertical: a model the player turned swings back under its
                    // ropes without tipping anything off.
                    float up = Vector3.Dot(Vector3.Transform(Vector3.UnitY, start), Vector3.Transform(Vector3.UnitY, t.Rotation));
                    deg = Math.Acos(Math.Clamp(up, -1f, 1f)) * 180 / Math.PI;
                }
                else deg = 2 * Math.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(start, t.Rotation)))) * 180 / Math.PI;
                if (deg > MaxTilt) MaxTilt = deg;
            }
        }
    }
}
