/*
 * Runs two worlds in one process and checks that state reached through static members belongs to
 * the current world. The test changes services, tables and application settings in world A, then
 * creates host B, which becomes current, and looks for leaks there. Finally it sets World.Current
 * back to A and expects its state as it was left.
 */
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;

namespace Counterweight.Game.Tests.Frame;

/// <summary>Two worlds in one process are two runs: services, the tables' loaded flag and the application state never cross.</summary>
public sealed class RunIsolationTests : SpineTestBase
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("cw-runs-").FullName;

    public RunIsolationTests()
    {
        Directory.CreateDirectory(Path.Combine(m_Dir, "Jsons"));
        Resources.Root = m_Dir;
    }

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }

    private void WriteAudioTable(int id)
    {
        File.WriteAllText(Path.Combine(m_Dir, "Jsons", "TableConfig.json"), """{ "tables": ["AudioTable"] }""");
        // The files differ by id alone, so the id found tells which version a run has read.
        File.WriteAllText(Path.Combine(m_Dir, "Jsons", "AudioTable.json"), $$"""{ "AudioArray": [ { "Id": {{id}}, "Path": "Audios/x" } ] }""");
    }

    [Fact]
    public void A_second_world_has_its_own_services_table_load_application_state_and_render_settings()
    {
        var worldA = Host.World;
        WriteAudioTable(7);
        var timersA = TimeMgr.Instance!;
        TableManager.Instance!.Init();
        var focusA = new List<bool>();
        Application.FocusChanged += focusA.Add;
        Application.RunInBackground = true;
        RenderSettings.AmbientColor = new Color(1, 0, 0);
        EngineObject.Destroy(ProbeService.Instance!.GameObject);
        // The destruction is given a frame to take effect before the flag is read.
        Host.Frame();
        Assert.True(ProbeService.IsDestoried);

        // Creating the host makes its world current, so the static calls below reach B.
        using var hostB = new HeadlessHost(frameTime: 0.02);
        Assert.NotSame(worldA, World.Current);
        var timersB = TimeMgr.Instance!;
        Assert.NotSame(timersA, timersB);
        Assert.False(ProbeService.IsDestoried); // the other run's loss is not this one's
        Assert.NotNull(ProbeService.Instance);
        Assert.False(Application.RunInBackground);
        Assert.Equal(new Color(0.35f, 0.37f, 0.42f), RenderSettings.AmbientColor);
        // This is reported while B is current, so A's listener must hear nothing.
        Application.ReportFocus(false);
        Assert.Empty(focusA);

        // The tables load afresh in the new run: a changed file is read, not the first run's rows.
        WriteAudioTable(8);
        TableManager.Instance!.Init();
        Assert.NotNull(TableManager.Instance.GetTableById<AudioTable>(8));

        World.Current = worldA;
        Assert.Same(timersA, TimeMgr.Instance);
        Assert.True(ProbeService.IsDestoried);
        Assert.True(Application.RunInBackground);
        // Id 7 is still served although the file on disk now holds 8, because A keeps the rows it
        // loaded.
        Assert.NotNull(TableManager.Instance!.GetTableById<AudioTable>(7));
        Application.ReportFocus(false);
        // The single entry comes from the report just made; the one made under B is not delivered
        // late.
        Assert.Equal(new[] { false }, focusA);
    }
}
