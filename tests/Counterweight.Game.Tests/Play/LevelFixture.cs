/*
 * Lets tests run the real game manager against a tiny game of their own. The constructor points
 * the engine's resource root and preferences at a new folder and fills it with tables, clips, a
 * link template and a model. A derived test then calls BuildMainScene, which creates the scene
 * objects and the manager, and after that StartLevel or StartCombineAndWaitForPlay, which look a
 * row up in the level table and drive the manager. That order matters, because the start helpers
 * use objects that do not exist before the scene is built. Dispose shuts the engine down and
 * removes the folder.
 */
using System.Numerics;
using System.Text;
using Counterweight.Engine;
using Counterweight.Game.Interaction;
using Counterweight.Game.Play;
using Counterweight.Game.Tests.Frame;
using Counterweight.Game.Ui;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Play;

/// <summary>
/// A small game in a temporary assets folder: a level table, an audio table with short silent clips, a link
/// template and one level model (a plank with one cargo piece hanging from two ropes over a terrain), plus the
/// main-scene pieces built in code (camera, focus, separate root, UI root, game manager).
/// </summary>
public abstract class LevelFixture : SpineTestBase
{
    /// <summary>
    /// The ids are rows of WriteTables. All of them load the same two-rope model, so the levels
    /// differ only in their table values; a changed id or count has to be changed there too.
    /// </summary>
    protected const int CutLevel = 1001;     // one decoy, one needed rope, 3 s countdown
    protected const int NoDecoyLevel = 1002; // no decoy, two needed ropes
    protected const int LastLevel = 1003;
    /// <summary>
    /// The one row with IsExplorerModel set to 1; it declares no false and no real lines.
    /// </summary>
    protected const int ExplorerLevel = 2001;

    protected readonly string AssetsDir;
    /// <summary>
    /// This field and the four below stay null until BuildMainScene assigns them, so a test that
    /// reads them earlier gets a null reference despite the non-null types.
    /// </summary>
    protected GameMgr Mgr = null!;
    protected UIManager Ui = null!;
    protected Camera Cam = null!;
    protected Transform Focus = null!;
    protected Transform SeparateRoot = null!;

    protected LevelFixture()
    {
        // Each fixture instance gets its own uniquely named folder, so files and preferences
        // written by one test do not reach the next.
        AssetsDir = Directory.CreateTempSubdirectory("cw-levels-").FullName;
        Resources.Root = AssetsDir;
        PlayerPrefs.Open(Path.Combine(AssetsDir, "prefs"));
        // Host comes from the base class, whose constructor has already run at this point.
        EngineBootstrap.Install(Host.World);
        WriteTables();
        WriteAudio();
        WriteLinkTemplate();
        // Must be the path the PrefabPath columns in WriteTables name.
        WriteModel("Models/TwoRopes", ropeLinks: 8);
    }

    public override void Dispose()
    {
        // The engine goes down first, while its files still exist; the folder is deleted
        // afterwards.
        base.Dispose();
        // A file still held open raises IOException, which only leaves the temporary folder behind
        // instead of failing the test. Other exceptions still surface.
        try { Directory.Delete(AssetsDir, true); } catch (IOException) { }
    }

    /// <summary>The main scene: everything the game manager finds at creation, then the manager itself.</summary>
    protected void BuildMainScene(GameType type = GameType.Cut, Action<GameMgr>? configure = null)
    {
        var camObj = new GameObject("Main Camera") { Tag = "MainCamera" };
        Cam = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(0, 3, -10);
        var ctrl = camObj.AddComponent<CameraCtrl>();
        Focus = new GameObject("Focus").Transform;
        ctrl.Target = Focus;
        SeparateRoot = new GameObject("SeparateRoot") { Tag = "SeparateRoot" }.Transform;
        Ui = new GameObject("UIManager").AddComponent<UIManager>();

        var gmObj = new GameObject("GameMgr");
        // The manager is added to an inactive object so that its focus, camera, link and game type
        // are set before it is activated. Activating it earlier would let it start with those
        // fields empty.
        gmObj.SetActive(false);
        Mgr = gmObj.AddComponent<GameMgr>();
        Mgr.CameraFocus = Focus;
        Mgr.CameraCtrl = ctrl;
        Mgr.Link = Resources.Load<GameObject>("Prefabs/TestLink");
        Mgr.CurGameType = type;
        // Runs last before activation, so a test can override any of the values set above.
        configure?.Invoke(Mgr);
        gmObj.SetActive(true);
        // Runs one frame, so the caller gets a scene that has already been through an update.
        Host.Frame();
    }

    protected void WriteFile(string resourcePath, string text)
    {
        // The path is relative to the assets folder and includes the extension. Missing parent
        // folders are created and an existing file is overwritten, so a test can replace a default
        // file.
        var file = Path.Combine(AssetsDir, resourcePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    private void WriteTables()
    {
        WriteFile("Jsons/TableConfig.json", """{ "tables": ["WiringTableTable", "AudioTable"] }""");
        // In the three non-explorer rows the false and real line counts add up to 2, the number of
        // ropes in the model: 1 + 1, 0 + 2 and 1 + 1.
        WriteFile("Jsons/WiringTableTable.json", """
        { "WiringTableArray": [
          { "Id": 1001, "ChapterName": "One", "ScName": "一", "FalselineNum": 1, "ReallineNum": 1, "DefaultHight": 150,
            "DefaultAngle": 1000, "StartPhysicTime": 3, "CameraFocusY": 200, "IsExplorerModel": 0, "ResPath": "",
            "PrefabPath": "Models/TwoRopes", "SkyMat": 0 },
          { "Id": 1002, "ChapterName": "Two", "ScName": "二", "FalselineNum": 0, "ReallineNum": 2, "DefaultHight": 150,
            "DefaultAngle": 0, "StartPhysicTime": 1, "CameraFocusY": 100, "IsExplorerModel": 0, "ResPath": "",
            "PrefabPath": "Models/TwoRopes", "SkyMat": 0 },
          { "Id": 1003, "ChapterName": "Three", "ScName": "三", "FalselineNum": 1, "ReallineNum": 1, "DefaultHight": 150,
            "DefaultAngle": 0, "StartPhysicTime": 1, "CameraFocusY": 100, "IsExplorerModel": 0, "ResPath": "",
            "PrefabPath": "Models/TwoRopes", "SkyMat": 0 },
          { "Id": 2001, "ChapterName": "Free", "ScName": "自由", "FalselineNum": 0, "ReallineNum": 0, "DefaultHight": 300,
            "DefaultAngle": 0, "StartPhysicTime": 1, "CameraFocusY": 100, "IsExplorerModel": 1, "ResPath": "",
            "PrefabPath": "Models/TwoRopes", "SkyMat": 0 }
        ] }
        """);
        var rows = new StringBuilder();
        // The same ids are listed in WriteAudio, which writes the clip each Path points to; an id
        // added here needs its clip there.
        foreach (int id in new[] { 2001, 2002, 2004, 2005, 2006, 2008, 2009, 2010 })
        {
            // The comma goes before every row but the first, so the array has no trailing comma.
            if (rows.Length > 0) rows.Append(',');
            int loop = id is 2001 or 2010 ? 1 : 0;
            rows.Append($$"""{ "Id": {{id}}, "Path": "Audios/{{id}}", "Loop": {{loop}}, "Des": "" }""");
        }
        WriteFile("Jsons/AudioTable.json", $$"""{ "AudioArray": [ {{rows}} ] }""");
    }

    private void WriteAudio()
    {
        // Clip 2008 lasts 10 s, or 80000 samples at the rate WriteWav uses; the others last 0.1 s,
        // or 800 samples.
        foreach (int id in new[] { 2001, 2002, 2004, 2005, 2006, 2008, 2009, 2010 })
            WriteWav($"Audios/{id}", id == 2008 ? 10.0 : 0.1);
    }

    /// <summary>A silent mono clip of the given length.</summary>
    protected void WriteWav(string resourcePath, double seconds)
    {
        const int rate = 8000;
        var file = Path.Combine(AssetsDir, resourcePath + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // A new array holds only zeros, which is what makes the clip silent.
        File.WriteAllBytes(file, WavFile.Encode(new short[(int)Math.Round(seconds * rate)], 1, rate));
    }

    private void WriteLinkTemplate()
    {
        // The joint pins a point 0.1 above the link's centre to a point 0.1 below the centre of
        // the body it connects to, so links 0.2 high meet end to end. Automatic configuration is
        // off to keep that lower point as written.
        WriteFile("Prefabs/TestLink.json", """
        { "objects": [ { "name": "Link", "tag": "Link", "components": [
          { "type": "Rigidbody", "fields": { "Mass": 0.05 } },
          { "type": "BoxCollider", "fields": { "Size": [0.1, 0.2, 0.1] } },
          { "type": "ConfigurableJoint", "fields": { "Anchor": [0, 0.1, 0], "ConnectedAnchor": [0, -0.1, 0],
            "AutoConfigureConnectedAnchor": false, "XMotion": "Locked", "YMotion": "Locked", "ZMotion": "Locked" } } ] } ] }
        """);
    }

    /// <summary>A plank at height 4 with one cargo piece below it and anchors at the four rope ends, hanging from two hooks at height 6, over a terrain.</summary>
    protected void WriteModel(string resourcePath, int ropeLinks)
    {
        // Child positions are relative to the parent: the cargo's centre is at 4 - 0.35 = 3.65, so
        // its underside at 3.5 starts 3 above the ground's top at 0.5. Each rope finds its weight
        // through "ref", which must match an "id", and the anchors at its two ends share an
        // AnchorId. With two dollar signs only double braces interpolate, so the JSON's own
        // closing braces must stay separated by spaces.
        WriteFile(resourcePath + ".json", $$"""
        { "objects": [ { "name": "Level", "children": [
          { "name": "Ground", "position": [0, 0, 0], "components": [
            { "type": "BoxCollider", "fields": { "Size": [20, 1, 20] } }, { "type": "Terrain" } ] },
          { "name": "Plank", "id": "plank", "position": [0, 4, 0], "components": [
            { "type": "Rigidbody", "fields": { "Mass": 2 } },
            { "type": "BoxCollider", "fields": { "Size": [2, 0.2, 1] } },
            { "type": "Model" } ],
            "children": [
              { "name": "AxisRoot", "position": [0, 0.5, 0] },
              { "name": "Holder", "position": [0, -0.35, 0], "children": [
                { "name": "Cargo", "components": [ { "type": "BoxCollider", "fields": { "Size": [0.3, 0.3, 0.3] } },
                  { "type": "PackageItem" } ] } ] },
              { "name": "WeightL", "id": "wl", "position": [-0.8, 0.1, 0], "components": [
                { "type": "Rigidbody", "fields": { "Mass": 0.05 } }, { "type": "ConnectWeight" } ],
                "children": [ { "name": "AnchorL", "components": [ { "type": "BoxCollider", "fields": { "Size": [0.2, 0.2, 0.2] } }, { "type": "Anchor", "fields": { "AnchorId": 1 } } ] } ] },
              { "name": "WeightR", "id": "wr", "position": [0.8, 0.1, 0], "components": [
                { "type": "Rigidbody", "fields": { "Mass": 0.05 } }, { "type": "ConnectWeight" } ],
                "children": [ { "name": "AnchorR", "components": [ { "type": "BoxCollider", "fields": { "Size": [0.2, 0.2, 0.2] } }, { "type": "Anchor", "fields": { "AnchorId": 2 } } ] } ] } ] },
          { "name": "HookL", "position": [-0.8, 6, 0], "components": [
            { "type": "Rigidbody", "fields": { "Mass": 0.05 } },
            { "type": "Rope", "fields": { "m_RopeLength": {{ropeLinks}}, "m_ConnectObj": { "ref": "wl" }, "RightRope": false } } ],
            "children": [ { "name": "AnchorHL", "components": [ { "type": "BoxCollider", "fields": { "Size": [0.2, 0.2, 0.2] } }, { "type": "Anchor", "fields": { "AnchorId": 1 } } ] } ] },
          { "name": "HookR", "position": [0.8, 6, 0], "components": [
            { "type": "Rigidbody", "fields": { "Mass": 0.05 } },
            { "type": "Rope", "fields": { "m_RopeLength": {{ropeLinks}}, "m_ConnectObj": { "ref": "wr" } } } ],
            "children": [ { "name": "AnchorHR", "components": [ { "type": "BoxCollider", "fields": { "Size": [0.2, 0.2, 0.2] } }, { "type": "Anchor", "fields": { "AnchorId": 2 } } ] } ] }
        ] } ] }
        """);
    }

    /// <summary>
    /// A missing object and a missing component end in the same exception, so a misspelt name fails
    /// here and not later as a null.
    /// </summary>
    protected T Find<T>(string name) where T : class =>
        GameObject.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {name}");

    /// <summary>Selects a level, switches it to Combine, starts it and waits until the countdown is over.</summary>
    protected void StartCombineAndWaitForPlay(int id)
    {
        // The id needs a row in the level table; the exclamation mark only silences the compiler.
        var row = Counterweight.Game.Frame.TableManager.Instance!.GetTableById<Counterweight.Game.Data.WiringTableTable>(id)!;
        Mgr.SelectScene(row);
        // Set after the level is selected and before it starts, so the start sees Combine whatever
        // type BuildMainScene was given.
        Mgr.GameType = GameType.Combine;
        Mgr.StartGame();
        Host.RunUntil(() => !Mgr.StarGameCutDowning, 3);
    }

    /// <summary>Selects a level and starts it as the confirm button does.</summary>
    protected void StartLevel(int id)
    {
        // Unlike the Combine helper, this keeps the current game type and runs no frames of its
        // own, so a test has to advance the host itself to get past the countdown.
        var row = Counterweight.Game.Frame.TableManager.Instance!.GetTableById<Counterweight.Game.Data.WiringTableTable>(id)!;
        Mgr.SelectScene(row);
        Mgr.StartGame();
    }
}

