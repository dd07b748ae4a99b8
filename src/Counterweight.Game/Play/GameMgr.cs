using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;
using Counterweight.Game.Interaction;
using Counterweight.Game.Physics;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Play;

/// <summary>
/// The centre of play: owns the level being played, the level lists and the player's progress, builds and
/// starts levels, judges them, moves the player on and handles the taps on the 3D scene.
/// Spread over partial files by concern (lifecycle, judging, progression, touch step, selection).
/// </summary>
public partial class GameMgr : Singleton<GameMgr>, IPlayStage
{
    public Action<StructureEntity>? OnCurStructureEntityChangeNotify;
    public Action<int>? OnCutDownChangeNotify;
    public Action<GameType>? OnGameTypeChangeNotify;
    public Action<WiringTableTable>? OnSelectSceneTableChangeNotify;

    /// <summary>The point the camera looks at; moved to the level's focus height when a level starts.</summary>
    public Transform? CameraFocus;
    /// <summary>Template of one rope link.</summary>
    public GameObject? Link;
    /// <summary>Template of a rope point placed by the player in Explorer.</summary>
    public GameObject? AutoRopePrefab;
    /// <summary>Double-tap interval, seconds of real time.</summary>
    public float ClickIntervalOnceTime = 2f;
    public CameraCtrl? CameraCtrl;
    [NonSerialized] public PackageItem?[]? packageItems;
    [NonSerialized] public Rope?[]? ropes;
    [NonSerialized] public Model?[]? models;
    [NonSerialized] public Rope?[]? explorerRopes;
    [NonSerialized] private Transform? separateRoot;
    /// <summary>A scene object with a world-space line component; copied for each coordinate axis line.</summary>
    public GameObject? AxisLinePrefab;
    /// <summary>Longest axis line, world units (scene value); a line stops sooner just outside its model.</summary>
    public float lineLength = 5f;
    [NonSerialized] private readonly TapClassifier m_Taps = new();
    [NonSerialized] private readonly RopeOutline m_RopeOutline = new();
    [NonSerialized] private readonly Selection m_Selection = new();
    [NonSerialized] private readonly CoordinateAxes m_Axes = new();
    [NonSerialized] private readonly JudgingClock m_JudgingClock = new();
    [NonSerialized] private GameType m_GameType;
    [NonSerialized] private GameState m_GameState;
    /// <summary>Game type set at creation (scene value).</summary>
    public GameType CurGameType;
    [NonSerialized] private StructureEntity? m_CurStructureEntity;
    [NonSerialized] private bool m_WaitGameResulting;
    [NonSerialized] private int m_StartGameCutDownTimePassed;
    [NonSerialized] private bool m_StarGameCutDowning;
    [NonSerialized] private bool m_CutRopeing;
    [NonSerialized] private List<WiringTableTable> m_NormalWirings = new();
    [NonSerialized] private List<WiringTableTable> m_ExplorerWirings = new();
    [NonSerialized] private PlayerInfo? m_PlayerInfo;
    [NonSerialized] private WiringTableTable? m_DefaultCutTable;
    [NonSerialized] private WiringTableTable? m_DefaultExplorerTable;
    [NonSerialized] private Vector3 m_CameraDefalutPos;
    [NonSerialized] private Vector3 m_CameraDefalutAngle;

    public Transform? SeparateRoot => separateRoot;
    GameObject? IPlayStage.Link => Link;

    public GameType GameType
    {
        get => m_GameType;
        set
        {
            m_GameType = value;
            MyTools.Notify(OnGameTypeChangeNotify, value);
        }
    }

    public GameState GameState { get => m_GameState; set => m_GameState = value; }
    public StructureEntity? CurStructureEntity { get => m_CurStructureEntity; set => m_CurStructureEntity = value; }
    public bool WaitGameResulting { get => m_WaitGameResulting; set => m_WaitGameResulting = value; }
    public bool StarGameCutDowning => m_StarGameCutDowning;
    public List<WiringTableTable> NormalWirings => m_NormalWirings;
    public List<WiringTableTable> ExplorerWirings => m_ExplorerWirings;
    public PlayerInfo? PlayerInfo => m_PlayerInfo;
    public WiringTableTable? DefaultCutTable => m_DefaultCutTable;
    public WiringTableTable? DefaultExplorerTable => m_DefaultExplorerTable;

    /// <summary>The touch step's tap classification: the hold, the short-tap limit, the double-tap window.</summary>
    public TapClassifier Taps => m_Taps;
    /// <summary>The rope whose outline shows.</summary>
    public RopeOutline RopeOutline => m_RopeOutline;
    /// <summary>The selected anchor or model.</summary>
    public Selection Selection => m_Selection;
    /// <summary>The coordinate axes at the selection.</summary>
    public CoordinateAxes Axes => m_Axes;
    /// <summary>The time the structure has been judged.</summary>
    public JudgingClock JudgingClock => m_JudgingClock;

    // The names the tap state has always had, read-only: the small classes above own and change it.
    public SelectEntity? lastSelectedObject => m_Selection.Current;
    public Rope? lastSelectedRope => m_RopeOutline.Rope;
    public bool clearLastSelectedObject => m_Selection.DropOnRelease;
    public float stayDownTimeMinLimit => m_Taps.ShortTapLimit;
    public float stayDownTimePassed => m_Taps.HeldSeconds;
    public float cutPassTime => m_Taps.WindowOpenedAt;
    public bool onceClickState => m_Taps.LastWasShortTap;
    public IReadOnlyList<Vector3> lineOffsetPoss => m_Axes.FarEnds;

    /// <summary>Seconds judged so far.</summary>
    public float JudgePassedTime => m_JudgingClock.Passed;
    /// <summary>A rope cut is waiting for its take-down.</summary>
    public bool CutRopeing => m_CutRopeing;

    // The creation step of the game manager replaces the service base: it belongs to the main scene.
    protected override void Awake()
    {
        PlayStage.Register(World.Current, static () => Instance);
        Application.RunInBackground = true;
        m_Axes.Reset();
        m_NormalWirings = new List<WiringTableTable>();
        m_ExplorerWirings = new List<WiringTableTable>();
        GameType = CurGameType;

        TableManager.Instance?.Init();
        SplitLevelRows();

        separateRoot = GameObject.FindWithTag(GlobalGameData.SeparateRooTag)?.Transform;

        m_PlayerInfo = PlayerInfo.GetSaveData();
        var levelIds = new List<int>(m_NormalWirings.Count);
        foreach (var row in m_NormalWirings) levelIds.Add(row.Id);
        if (m_PlayerInfo.ClampTo(levelIds) is { } clamped)
        {
            // The stored record is out of range: it is kept aside like any damage, and never rotated over the
            // good backup (which once ended holding LevelId 2147483647).
            var aside = PlayerPrefs.KeepDamagedAside();
            Engine.Log.Warning(aside != null ? $"{clamped}; the file is kept as {Path.GetFileName(aside)}" : clamped);
        }
        m_Stars = StarsRecord.Load();
        Application.FocusChanged += OnApplicationFocus;
        Application.Quitting += OnApplicationQuit;
        HookTape();

        if (GameType == GameType.Test) AddLevelTask(0.5f, false, StartTestLevel, false);

        var cam = MainCamera();
        if (cam != null)
        {
            m_CameraDefalutPos = cam.Transform.Position;
            m_CameraDefalutAngle = cam.Transform.EulerAngles;
        }

        PlayAudioTable(GlobalGameData.BmgId, 0.5f);
    }

    protected override void OnDestroy()
    {
        // A judging watched faster must not leave the world running fast once its manager has gone.
        Time.StepRate = 1;
        UnhookTape();
        Application.FocusChanged -= OnApplicationFocus;
        Application.Quitting -= OnApplicationQuit;
        base.OnDestroy();
    }

    // Cameras register when enabled; while the main scene is still being switched on, one listed after the
    // manager is not registered yet, so look it up by its tag as well.
    private static Camera? MainCamera() =>
        Camera.Main ?? GameObject.FindWithTag("MainCamera")?.GetComponent<Camera>();

    /// <summary>Test mode: the level already sits in the scene; collect its cargo and start.</summary>
    private void StartTestLevel()
    {
        CollectByTag(GlobalGameData.PackageItemTag, ref packageItems);
        SubscribeCargo();
        StartGame();
    }
}
