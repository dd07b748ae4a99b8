/*
 * Follows the game manager from creation through selecting, starting, counting down, retrying and
 * returning to the menu, and checks the states, events, scene objects and sounds along the way.
 * Selecting a level only sets the current record and game type; starting it places the model and
 * begins the countdown. Creation itself reads the saved record and raises events, so a test that
 * needs a record saves it before BuildMainScene, and one that needs those first events passes its
 * listener in as a callback. Time is advanced through Host, with small margins around the expected
 * moments.
 */
using Counterweight.Engine;
using Counterweight.Game.Audio;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;
using Counterweight.Game.Physics;
using Counterweight.Game.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Play;

public class LifecycleTests : LevelFixture
{
    /// <summary>
    /// The lookup gives null for an id without a row and the ! merely quiets the compiler, so pass
    /// ids that the table holds.
    /// </summary>
    private static WiringTableTable Row(int id) => TableManager.Instance!.GetTableById<WiringTableTable>(id)!;

    /// <summary>
    /// Call it before BuildMainScene, as the manager reads the key at creation. In the $$ string
    /// single braces are literal and double ones insert values: (1002, Combine) gives
    /// "LevelId":1002 and "GameType":1.
    /// </summary>
    private void SaveRecord(int levelId, GameType type) =>
        PlayerPrefs.SetString("PlayerKey", $$"""{"LevelId":{{levelId}},"AudioSetting":1,"GameType":{{(int)type}},"IsNewPalyer":1,"IsDifficultNewPalyer":1}""");

    /// <summary>
    /// No record is saved here, so the manager falls back to level 1001 in Cut. Each default table
    /// is the first row of its own list.
    /// </summary>
    [Fact]
    public void Creation_splits_the_levels_and_restores_a_new_players_record()
    {
        BuildMainScene();
        Assert.Equal(new[] { 1001, 1002, 1003 }, Mgr.NormalWirings.Select(r => r.Id));
        Assert.Equal(new[] { 2001 }, Mgr.ExplorerWirings.Select(r => r.Id));
        Assert.Equal(1001, Mgr.DefaultCutTable!.Id);
        Assert.Equal(2001, Mgr.DefaultExplorerTable!.Id);
        Assert.Same(SeparateRoot, Mgr.SeparateRoot);
        Assert.Equal(1001, Mgr.PlayerInfo!.LevelId);
        Assert.Equal(GameType.Cut, Mgr.PlayerInfo.GameType);
        Assert.True(Application.RunInBackground);
    }

    [Fact]
    public void Selecting_a_level_chooses_the_game_type_from_the_saved_stage()
    {
        SaveRecord(1002, GameType.Combine);
        BuildMainScene();
        var types = new List<GameType>();
        Mgr.OnGameTypeChangeNotify += types.Add;

        Mgr.SelectScene(Row(1002));
        Assert.Equal(GameType.Combine, Mgr.GameType); // the saved level takes the saved stage
        Mgr.SelectScene(Row(1001));
        Assert.Equal(GameType.Cut, Mgr.GameType);     // another level than the current one starts in Cut
        Mgr.GameType = GameType.Combine;
        // Emptied so that the next selection is judged alone: the type must stay the same and no
        // change event may be raised either.
        types.Clear();
        Mgr.SelectScene(Row(1001));
        Assert.Equal(GameType.Combine, Mgr.GameType); // the same level again keeps the type
        Assert.Empty(types);
        Assert.Equal(1001, Mgr.CurStructureEntity!.Id);
    }

    /// <summary>
    /// The order is part of the contract: a listener to the row event can count on the entity event
    /// having been raised already. The model and the Ing state come with the start, not with the
    /// selection.
    /// </summary>
    [Fact]
    public void Selecting_announces_the_record_then_the_row_and_places_nothing()
    {
        BuildMainScene();
        var seen = new List<string>();
        Mgr.OnCurStructureEntityChangeNotify += e => seen.Add("entity " + e.Id);
        Mgr.OnSelectSceneTableChangeNotify += r => seen.Add("row " + r.Id);
        Mgr.SelectScene(Row(1001));
        Assert.Equal(new[] { "entity 1001", "row 1001" }, seen);
        Assert.Null(GameObject.Find("TwoRopes"));
        Assert.Equal(GameState.None, Mgr.GameState);
    }

    [Fact]
    public void Countdown_ticks_three_two_one_zero_a_second_apart_and_play_opens_with_zero()
    {
        BuildMainScene();
        var ticks = new List<(int Left, float At, bool Open)>();
        // The panel is read inside the handler, because the rule is that it is already open at the
        // moment of each tick, including the first.
        Mgr.OnCutDownChangeNotify += left => ticks.Add((left, Time.TimeSinceStart, Ui.GamePanel!.IsOpen));
        float start = Time.TimeSinceStart;
        StartLevel(CutLevel);

        Assert.Equal(GameState.Ing, Mgr.GameState);
        Assert.NotNull(GameObject.Find("TwoRopes"));
        Assert.True(Mgr.StarGameCutDowning);
        Host.RunUntil(() => !Mgr.StarGameCutDowning, 5);

        Assert.Equal(new[] { 3, 2, 1, 0 }, ticks.Select(t => t.Left));
        Assert.All(ticks, t => Assert.True(t.Open));
        for (int i = 1; i < ticks.Count; i++) Assert.InRange(ticks[i].At - ticks[i - 1].At, 0.97f, 1.03f);
        // Four ticks span three gaps. The first comes with the start itself, so zero falls about 3
        // seconds after it, not 4.
        Assert.InRange(ticks[^1].At - start, 2.95f, 3.05f);
        Assert.True(Mgr.CurStructureEntity!.Freezed);
    }

    [Fact]
    public void Start_places_the_model_sets_the_camera_and_collects_the_parts()
    {
        BuildMainScene();
        StartLevel(CutLevel);
        // The start moves the focus to height 2 and puts the camera 10 units behind it along Z.
        Assert.Equal(2f, Focus.Position.Y, 3);
        Assert.Equal(Focus.Position.Z - 10f, Cam.Transform.Position.Z, 3);
        Assert.Single(Mgr.packageItems!);
        Assert.Equal(4, Mgr.ropes!.Length); // two upper ends and their two weights
        Assert.Single(Mgr.models!);
        Assert.Equal(2, Mgr.CurStructureEntity!.CurConnectedCount);
        Assert.All(Mgr.ropes, r => Assert.True(r!.Connected));
        // Just the upper ends are checked for a chain of 8 links; their weights share the array
        // and are filtered out by type.
        var upperEnds = Mgr.ropes.Where(r => r is not Counterweight.Game.Physics.ConnectWeight).ToList();
        Assert.Equal(2, upperEnds.Count);
        Assert.All(upperEnds, r => Assert.Equal(8, r!.LinkBodies.Count));
    }

    [Fact]
    public void Combine_start_lifts_and_turns_the_selectable_models_and_builds_no_chain()
    {
        BuildMainScene();
        Mgr.SelectScene(Row(CutLevel));
        // The type is set between selecting and starting. Selecting a new level sets the type
        // itself and would undo an earlier choice, and the start needs it to decide whether to
        // build chains.
        Mgr.GameType = GameType.Combine;
        Mgr.StartGame();
        var plank = Mgr.models![0]!;
        Assert.True(plank.IsKinematic);
        // In Combine the model is kinematic, lifted by 1.5 and turned by 10 degrees, and ropes
        // stay unconnected until the player pairs anchors, hence the count of 0.
        Assert.Equal(1.5f, plank.Transform.LocalPosition.Y, 4);
        Assert.Equal(10f, plank.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(0, Mgr.CurStructureEntity!.CurConnectedCount);
        Assert.All(Mgr.ropes!, r => Assert.False(r!.Connected));
    }

    [Fact]
    public void Back_to_the_menu_during_the_countdown_stops_it_and_leaves_no_record()
    {
        BuildMainScene();
        var ticks = new List<int>();
        Mgr.OnCutDownChangeNotify += ticks.Add;
        StartLevel(CutLevel);
        Host.RunSeconds(1.5);
        Mgr.OnTouchTerrainNotify(); // a failure is pending as well
        Mgr.ComeToMainMenu();
        Assert.False(TimeMgr.Instance!.ContainsTask(Mgr.GameFail));
        Host.RunSeconds(3);
        Assert.False(Ui.EasyFailedPanel!.IsOpen);
        // The ticks at 0 and 1 second came before the menu at 1.5. The 1 due at 2 seconds and the
        // 0 due at 3 must not follow, though the clock ran 3 seconds more.
        Assert.Equal(new[] { 3, 2 }, ticks);
        Assert.Null(Mgr.CurStructureEntity);
        Assert.Equal(GameState.None, Mgr.GameState);
        Assert.True(Ui.SelectScenePanel!.IsOpen);
        Assert.Null(GameObject.Find("TwoRopes"));
        Assert.False(TimeMgr.Instance!.ContainsTask(Mgr.OnStartGameCutDowm));
    }

    [Fact]
    public void Retry_reloads_the_level_and_starts_it_half_a_second_later()
    {
        BuildMainScene();
        StartLevel(CutLevel);
        // Set by hand to show that the reload itself leaves the state alone; it turns to Ing only
        // when the delayed start runs.
        Mgr.GameState = GameState.Failed;
        var types = new List<GameType>();
        Mgr.OnGameTypeChangeNotify += types.Add;
        Mgr.ResetCurLevel();
        Assert.Equal(new[] { GameType.Cut, GameType.Cut }, types); // the saved stage, then raised once more
        Assert.Equal(GameState.Failed, Mgr.GameState);
        // Slightly over the half-second delay, so that the frame that runs the start is included.
        Host.RunSeconds(0.52);
        Assert.Equal(GameState.Ing, Mgr.GameState);
        // A single tagged object means the model of the earlier play was removed before the new
        // one was placed.
        Assert.Single(GameObject.FindGameObjectsWithTag("Model"));
    }

    [Fact]
    public void Test_mode_starts_the_level_already_in_the_scene_half_a_second_after_creation()
    {
        // Placed before the scene is built, because in Test mode the manager starts what is
        // already there and no level is selected.
        var model = EngineObject.Instantiate(Resources.Load<GameObject>("Models/TwoRopes")!);
        var ticks = new List<int>();
        BuildMainScene(GameType.Test, m => m.OnCutDownChangeNotify += ticks.Add);
        var hook = model.Transform.Find("HookL")!.GetComponent<Counterweight.Game.Physics.Rope>()!;
        Assert.True(hook.Connected); // ropes build themselves before their first frame in this mode
        Assert.Equal(GameState.None, Mgr.GameState);
        Host.RunSeconds(0.52);
        Assert.Equal(GameState.Ing, Mgr.GameState);
        Assert.Single(Mgr.packageItems!);
        Assert.Equal(new[] { 0 }, ticks); // no level record: a single tick ends the countdown
        Assert.False(Mgr.StarGameCutDowning);
        // A nonzero mask passes as soon as one of the FreezeRotation bits is set on the link.
        Assert.All(hook.LinkBodies, b => Assert.True((b.Constraints & RigidbodyConstraints.FreezeRotation) != 0));
    }

    [Theory]
    [InlineData(GameType.Cut)]
    [InlineData(GameType.Combine)]
    public void Creation_raises_the_scene_game_type_and_starts_the_looping_music_at_half_volume(GameType sceneType)
    {
        var types = new List<GameType>();
        // The listener goes in through the callback because the event is raised during creation;
        // subscribing afterwards would miss it.
        BuildMainScene(sceneType, m => m.OnGameTypeChangeNotify += types.Add);
        Assert.Equal(new[] { sceneType }, types);
        var music = AudioMgr.Instance!.GetAudioDatas(Resources.Load<AudioClip>("Audios/2001")!);
        // Exactly one registered sound shows that creation starts the music once, whichever type
        // the scene has.
        Assert.Single(music);
        Assert.True(music[0].Loop);
        Assert.Equal(0.5f, music[0].Volume);
    }

    [Fact]
    public void Retry_on_the_saved_level_takes_the_saved_stage_again()
    {
        SaveRecord(NoDecoyLevel, GameType.Combine);
        BuildMainScene();
        StartLevel(NoDecoyLevel);
        Assert.Equal(GameType.Combine, Mgr.GameType);
        Mgr.ClearCurLevel();
        Assert.Equal(GameType.Cut, Mgr.GameType); // start over: Cut whatever was saved
        var types = new List<GameType>();
        Mgr.OnGameTypeChangeNotify += types.Add;
        Mgr.ResetCurLevel();
        // The reload goes back to the record for its type, so the Cut set by ClearCurLevel does
        // not last.
        Assert.Equal(new[] { GameType.Combine, GameType.Combine }, types);
    }

    /// <summary>
    /// Counts sounds by what is still registered for the clip at the end, which works only while
    /// none has finished. Ticks 3, 2, 1 and 0 then leave four entries.
    /// </summary>
    [Fact]
    public void The_countdown_plays_one_sound_per_tick_at_full_volume()
    {
        WriteWav("Audios/2002", 10.0); // long enough to stay registered through the whole countdown
        BuildMainScene();
        StartLevel(CutLevel);
        var clip = Resources.Load<AudioClip>("Audios/2002")!;
        Assert.Single(AudioMgr.Instance!.GetAudioDatas(clip)); // the first tick runs at once
        Host.RunUntil(() => !Mgr.StarGameCutDowning, 5);
        var sounds = AudioMgr.Instance.GetAudioDatas(clip);
        Assert.Equal(4, sounds.Count);
        Assert.All(sounds, s => Assert.Equal(1f, s.Volume));
        Assert.False(TimeMgr.Instance!.ContainsTask(Mgr.OnStartGameCutDowm));
    }

    /// <summary>
    /// The scene's game type decides which list is used: Cut takes the first normal level and
    /// Explorer the first explorer level. The level is selected but not started, so the state stays
    /// None.
    /// </summary>
    [Theory]
    [InlineData(GameType.Cut, CutLevel)]
    [InlineData(GameType.Explorer, ExplorerLevel)]
    public void InitData_selects_the_first_level_of_the_list_of_the_game_type(GameType type, int expected)
    {
        BuildMainScene(type);
        Mgr.InitData();
        Assert.Equal(expected, Mgr.CurStructureEntity!.Id);
        Assert.Equal(GameState.None, Mgr.GameState);
    }

    /// <summary>
    /// One slot is filled per tagged object, with null where the component is missing. Code that
    /// walks a collected array must therefore expect null entries.
    /// </summary>
    [Fact]
    public void Collecting_by_tag_keeps_a_place_for_objects_without_the_component()
    {
        BuildMainScene();
        new GameObject("Stray") { Tag = "Model" };
        Model?[]? found = null;
        Mgr.CollectByTag("Model", ref found);
        Assert.Single(found!);
        Assert.Null(found![0]);
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, true)]
    [InlineData(2, true, false)] // the game manager loops any positive value, the audio manager's id form only 1
    public void A_sound_row_loops_by_its_loop_column(int loop, bool loopedByGameMgr, bool loopedByAudioMgr)
    {
        BuildMainScene();
        var row = TableManager.Instance!.GetTableById<AudioTable>(GlobalGameData.CutDownId)!;
        // Changes the loaded row itself, which both managers look up by id, so the two calls below
        // read the same loop value.
        row.Loop = loop;
        var clip = Resources.Load<AudioClip>(row.Path)!;
        Mgr.PlayAudioTable(GlobalGameData.CutDownId, 0.3f);
        AudioMgr.Instance!.Play(GlobalGameData.CutDownId, 0.7f, null);
        var sounds = AudioMgr.Instance.GetAudioDatas(clip);
        // Sounds are listed in the order they were started. The volumes 0.3 and 0.7 tell which
        // call made which entry.
        Assert.Equal((loopedByGameMgr, 0.3f), (sounds[0].Loop, sounds[0].Volume));
        Assert.Equal((loopedByAudioMgr, 0.7f), (sounds[1].Loop, sounds[1].Volume));
        // Stopping by id clears every sound of the clip, including the one started directly
        // through the audio manager.
        Mgr.StopAudioTable(GlobalGameData.CutDownId);
        Assert.Empty(AudioMgr.Instance.GetAudioDatas(clip));
    }

    [Fact]
    public void The_camera_goes_back_to_where_it_was_at_creation_even_when_the_scene_lists_it_after_the_manager()
    {
        GameObject camObj;
        // Holds back the lifecycle calls until both objects exist. The manager is still listed
        // first, but the camera has its tag and position by the time creation runs.
        using (World.Current.SuspendLifecycle())
        {
            Mgr = new GameObject("GameMgr").AddComponent<GameMgr>();
            camObj = new GameObject("Main Camera") { Tag = "MainCamera" };
            Cam = camObj.AddComponent<Camera>();
            camObj.Transform.Position = new System.Numerics.Vector3(1, 2, -8);
            camObj.Transform.EulerAngles = new System.Numerics.Vector3(15, 30, 0);
        }
        // Runs a frame before the camera is moved, so that the position to return to is already
        // stored.
        Host.Frame();
        camObj.Transform.Position = System.Numerics.Vector3.Zero;
        camObj.Transform.EulerAngles = System.Numerics.Vector3.Zero;
        Mgr.ComeToMainMenu();
        Assert.Equal(new System.Numerics.Vector3(1, 2, -8), camObj.Transform.Position);
        Assert.Equal(15f, camObj.Transform.EulerAngles.X, 3);
        Assert.Equal(30f, camObj.Transform.EulerAngles.Y, 3);
    }
}
