/*
 * Provokes one situation per case and looks for its exact text among the info messages logged. The
 * constructor switches the diagnostics on and subscribes to the log, and Dispose undoes both. The
 * flag and the event are static, so leaving either set would carry over into later tests.
 */
using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Physics;
using Counterweight.Game.Tests.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Physics;

/// <summary>With the run's diagnostics switched on, the structure components write their own texts and colours.</summary>
public class DiagnosticTextTests : LevelFixture
{
    private readonly List<string> m_Infos = new();

    public DiagnosticTextTests()
    {
        Log.GameDiagnostics = true;
        Log.Written += OnLog;
    }

    private void OnLog(LogLevel level, string message)
    {
        // Only the Info level is kept, so a diagnostic written as a warning or error would fail
        // its case.
        if (level == LogLevel.Info) m_Infos.Add(message);
    }

    public override void Dispose()
    {
        Log.Written -= OnLog;
        Log.GameDiagnostics = false;
        base.Dispose();
    }

    [Theory]
    [InlineData("no link template", "[Red] LinkPrefab不能为空")]
    [InlineData("computed length", "[Green] Dis:1 + 长度： 4")]
    [InlineData("anchor without rope end", "achor：Loose 父级没有 rope节点")]
    [InlineData("model collision", "OnCollisionEnter :Rock")]
    [InlineData("cargo contact", "[Red] Item:Cargo ohter: Rock")]
    public void Each_diagnostic_has_its_text_and_colour(string situation, string expected)
    {
        BuildMainScene(GameType.Explorer);
        var rock = new GameObject("Rock").AddComponent<BoxCollider>();
        // Far from the other objects, so the rock takes part only in the contacts sent by hand
        // below.
        rock.Transform.Position = new Vector3(50, 0, 0);
        switch (situation)
        {
            case "no link template":
                Mgr.Link = null;
                new GameObject("Top").AddComponent<Rope>().InitRopeConnect(new GameObject("End").AddComponent<ConnectWeight>(), 2);
                break;
            case "computed length":
                var top = new GameObject("Top").AddComponent<Rope>();
                var end = new GameObject("End").AddComponent<ConnectWeight>();
                // One unit below the top, which stands at the origin: 1 × 4.45 rounds to 4, the
                // number in the expected text.
                end.Transform.Position = new Vector3(0, -1, 0);
                top.CalculateRopeLength(top, end);
                break;
            case "anchor without rope end":
                var point = new GameObject("PointEnd");
                // The other anchor has a proper rope end, so the message can only be about Loose.
                point.AddComponent<Rope>();
                var other = new GameObject("Other", point.Transform).AddComponent<Anchor>();
                new GameObject("Loose").AddComponent<Anchor>().ConnectOther(other);
                break;
            case "model collision":
                var model = new GameObject("Plank").AddComponent<Model>();
                // The handler is empty: the case needs a listener, not a reaction. The scene is
                // Explorer because a model in Cut does not report its collisions.
                model.OnModelCollisionNotify += () => { };
                model.GameObject.SendCollisionEnter(new Collision(rock));
                break;
            case "cargo contact":
                var cargo = new GameObject("Cargo").AddComponent<PackageItem>();
                cargo.TouchTerrainNotify += () => { };
                cargo.GameObject.SendTriggerEnter(rock);
                break;
        }
        // Compares whole messages, so the colour tag and the spacing must match as well.
        Assert.Contains(expected, m_Infos);
    }
}
