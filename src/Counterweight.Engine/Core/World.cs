using System.Reflection;

namespace Counterweight.Engine;

/// <summary>
/// One running game: its scenes, the component lifecycle, the frame loop and the systems it drives.
/// Static engine calls (Time, Input, Destroy, Find) address <see cref="Current"/>.
/// </summary>
public sealed partial class World
{
    // The one ambient piece of state: which run this thread is playing. It is per thread so that two runs on two
    // threads (the analyser's, a test's) never address each other's world through the static engine calls.
    [ThreadStatic] private static World? s_Current;

    /// <summary>
    /// The world that static engine calls address on this thread; a thread that has none gets a fresh one (with a
    /// fresh <see cref="RunContext"/>) on first use.
    /// </summary>
    public static World Current { get => s_Current ??= new World(); set => s_Current = value; }

    /// <summary>This thread's world, or null when the thread never had one (a physics worker's log line).</summary>
    internal static World? CurrentOrNull => s_Current;

    /// <summary>
    /// Starts with the untitled scene; a loaded scene is inserted at the front and the persistent
    /// one is appended on first use. The template scene is never added, which keeps prefabs out of
    /// every search.
    /// </summary>
    private readonly List<Scene> m_Scenes = new();
    private readonly Scene m_Templates = new("Templates", SceneKind.Templates);
    private Scene? m_Persistent;
    private readonly List<Behaviour> m_Updaters = new();
    private readonly List<Behaviour> m_LateUpdaters = new();
    private readonly List<Behaviour> m_FixedUpdaters = new();
    /// <summary>
    /// Behaviours that are enabled but not yet started; StartQueued on the behaviour keeps it from
    /// being entered twice.
    /// </summary>
    private readonly List<Behaviour> m_PendingStarts = new();
    private readonly List<Behaviour> m_StartBatch = new();
    private readonly List<EngineObject> m_DestroyQueue = new();
    /// <summary>
    /// Set when a behaviour's loop flags are cleared. Its list entries stay until CompactLoopLists,
    /// because RunLoop may be walking those lists by index at that moment.
    /// </summary>
    private bool m_LoopListsDirty;
    private int m_SuspendDepth;
    private int m_TemplateDepth;
    private readonly List<GameObject> m_CreatedWhileSuspended = new();

    public World() : this(new RunContext()) { }

    /// <summary>A world of the run whose folders, preferences and log are <paramref name="context"/>.</summary>
    public World(RunContext context)
    {
        Context = context;
        Coroutines = new CoroutineScheduler(this);
        ActiveScene = new Scene("Untitled");
        m_Scenes.Add(ActiveScene);
    }

    /// <summary>The run's own folders, preferences, log and language.</summary>
    public RunContext Context { get; }
    public TimeState Time { get; } = new();
    public InputState Input { get; } = new();
    public CoroutineScheduler Coroutines { get; }
    public IPhysicsSystem? Physics { get; set; }
    public ITweenSystem? Tweens { get; set; }
    public IRenderer? Renderer { get; set; }
    /// <summary>Where the last frame's time went (the renderer adds its passes to the same record).</summary>
    public FramePhases Phases { get; } = new();
    /// <summary>When set, every frame books who allocated (a diagnostic: it allocates itself).</summary>
    public AllocationTrace? AllocationTrace { get; set; }
    public int ScreenWidth { get; set; } = HostDefaults.ScreenWidth;
    public int ScreenHeight { get; set; } = HostDefaults.ScreenHeight;

    /// <summary>Anything a subsystem wants to hang on the world (for example a resource store), by type.</summary>
    public Dictionary<Type, object> Services { get; } = new();

    public T? GetService<T>() where T : class => Services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public void SetService<T>(T service) where T : class => Services[typeof(T)] = service;

    /// <summary>The service of this type, made on first use: state that lives exactly as long as this run.</summary>
    public T GetOrAddService<T>() where T : class, new()
    {
        if (Services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        Services[typeof(T)] = made;
        return made;
    }

    public Scene ActiveScene { get; private set; }
    public IReadOnlyList<Scene> LoadedScenes => m_Scenes;

    /// <summary>Raised at the end of every frame, after destruction (hosts and scripts hook here).</summary>
    public event Action? FrameEnded;

    /// <summary>
    /// A template scope wins over a scene being loaded, so a prefab made in the middle of a scene
    /// build still lands in the template scene.
    /// </summary>
    internal Scene SceneForNewObjects => m_TemplateDepth > 0 ? m_Templates : m_LoadingScene ?? ActiveScene;

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    public void RunFrame(double realDelta)
    {
        // The previous world is put back, so a frame run from inside another world's frame does
        // not redirect the outer one's static calls. With no previous world, this one stays
        // current.
        var prev = s_Current;
        s_Current = this;
        try { RunFrameCore(realDelta); }
        finally { s_Current = prev ?? this; }
    }

    /// <summary>True while a frame runs (between its start and its frame-end hooks' return).</summary>
    public bool InFrame { get; private set; }

    private void RunFrameCore(double realDelta)
    {
        InFrame = true;
        try
        {
            if (Time.Mode == FrameMode.ShowOnly) RunShowOnlyFrame();
            else RunPlayedFrame(realDelta);
        }
        finally { InFrame = false; }
    }

    /// <summary>The scene drawn again as it stands: nothing moves, no clock runs, the input waits for the next played frame.</summary>
    private void RunShowOnlyFrame()
    {
        Phases.Clear();
        Time.LastFrameDrawn = Renderer != null;
        if (Renderer != null)
        {
            try { Renderer.Render(this); }
            catch (Exception e) { Log.Exception(e, "Render"); }
        }
        // The renderer books its own passes; what the frame-end hooks take is the frame's logic.
        long renderEnd = System.Diagnostics.Stopwatch.GetTimestamp();
        FrameEnded?.Invoke();
        Phases.Add(FramePhase.Logic, System.Diagnostics.Stopwatch.GetTimestamp() - renderEnd);
    }

    private void RunPlayedFrame(double realDelta)
    {
        Phases.Clear();
        var trace = AllocationTrace;
        trace?.BeginFrame();
        long frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        long physicsTicks = 0;
        Time.BeginFrame(realDelta);
        Input.BeginFrame();
        RunPendingStarts();

        // The step rate runs more (or no) frames' worth of fixed steps in this frame, never longer steps. Between two
        // frames' worth the objects destroyed so far go, as they would at the end of a frame: a rope destroyed in a
        // contact callback then leaves the physics after the same step at every rate, so the play is step for step
        // the one it would have been at the normal rate.
        int rate = Time.StepRate;
        if (rate <= 0) Time.Accumulator = Math.Max(0, Time.Accumulator - Time.DeltaTime);
        else
        {
            RunFixedSteps(trace, ref physicsTicks);
            // Read again each time: a result reached in a step puts the rate back, and the frame then ends where a
            // frame at the normal rate would.
            for (int extra = 1; extra < Time.StepRate; extra++)
            {
                ProcessDestroyQueue();
                Time.Accumulator += Time.DeltaTime;
                RunFixedSteps(trace, ref physicsTicks);
            }
        }

        RunPendingStarts();
        RunLoop(m_Updaters, LoopFlags.Update);
        RunLoop(m_LateUpdaters, LoopFlags.LateUpdate);
        var at = trace?.Now() ?? default;
        Coroutines.Tick();
        if (trace != null) at = trace.Book(at, FrameWork.Coroutines);
        if (Tweens != null)
        {
            try { Tweens.Update((float)Time.DeltaTime); }
            catch (Exception e) { Log.Exception(e, "Tween update"); }
            if (trace != null) at = trace.Book(at, FrameWork.Tweens);
        }
        long renderStart = System.Diagnostics.Stopwatch.GetTimestamp();
        bool draw = Renderer != null && Time.Mode != FrameMode.PlayUndrawn;
        Time.LastFrameDrawn = draw;
        if (draw)
        {
            try { Renderer!.Render(this); }
            catch (Exception e) { Log.Exception(e, "Render"); }
            if (trace != null) at = trace.Book(at, FrameWork.Render);
        }
        long renderEnd = System.Diagnostics.Stopwatch.GetTimestamp();
        ProcessDestroyQueue();
        CompactLoopLists();
        AdvanceSceneLoad();
        Time.EndFrame();
        if (trace != null) at = trace.Book(at, FrameWork.DestructionAndSceneLoading);
        FrameEnded?.Invoke();
        if (trace != null) { trace.Book(at, FrameWork.FrameEndHooks); trace.EndFrame(); }
        // Logic is everything of the frame that is neither a physics step nor the renderer's.
        Phases.Add(FramePhase.Physics, physicsTicks);
        Phases.Add(FramePhase.Logic, renderStart - frameStart - physicsTicks + System.Diagnostics.Stopwatch.GetTimestamp() - renderEnd);
    }

    private void RunLoop(List<Behaviour> list, LoopFlags which)
    {
        // Indexed so that behaviours enabled during the loop join it; disabled ones are skipped and compacted later.
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            // A behaviour enabled for the first time during the loop is appended but not yet
            // started, so it is passed over until the next RunPendingStarts. One that had started
            // before and is enabled again runs if its entry is still ahead.
            if ((b.Loop & which) == 0 || !b.Started || b.IsDestroyed || !b.EnabledCalled) continue;
            var trace = AllocationTrace;
            var at = trace?.Now() ?? default;
            try
            {
                switch (which)
                {
                    case LoopFlags.Update: b.Update(); break;
                    case LoopFlags.LateUpdate: b.LateUpdate(); break;
                    case LoopFlags.FixedUpdate: b.FixedUpdate(); break;
                }
            }
            catch (Exception e) { LogStepException(b, which.ToString(), e); }
            trace?.Book(at, b.GetType(), LoopName(which));
        }
    }

    private static string LoopName(LoopFlags which) => which switch
    {
        LoopFlags.Update => "Update",
        LoopFlags.LateUpdate => "LateUpdate",
        _ => "FixedUpdate",
    };

    private void RunPendingStarts()
    {
        // A Start may enable further behaviours, which go into the pending list while the batch is
        // walked. The loop repeats until none are left: if A's Start enables B, A is in the first
        // batch and B in the second, both before the caller goes on.
        while (m_PendingStarts.Count > 0)
        {
            m_StartBatch.Clear();
            m_StartBatch.AddRange(m_PendingStarts);
            m_PendingStarts.Clear();
            foreach (var b in m_StartBatch)
            {
                // Cleared before the checks, so a behaviour that was disabled before its turn can
                // be queued again when it is next enabled.
                b.StartQueued = false;
                if (b.Started || b.IsDestroyed || !b.EnabledCalled) continue;
                // Set before the call, so a Start that throws is not repeated; the behaviour still
                // takes part in the loops afterwards.
                b.Started = true;
                var trace = AllocationTrace;
                var at = trace?.Now() ?? default;
                try { b.Start(); }
                catch (Exception e) { LogStepException(b, "Start", e); }
                trace?.Book(at, b.GetType(), "Start");
            }
        }
        m_StartBatch.Clear();
    }

    /// <summary>The fixed steps one frame's worth of time gives (at most <see cref="TimeState.MaxFixedStepsPerFrame"/>).</summary>
    private void RunFixedSteps(AllocationTrace? trace, ref long physicsTicks)
    {
        int steps = 0;
        double fixedDt = Time.FixedDeltaTime;
        while (Time.Accumulator >= fixedDt - 1e-7 && steps < Time.MaxFixedStepsPerFrame)
        {
            Time.InFixedStep = true;
            Time.AdvanceFixed();
            RunPendingStarts();
            RunLoop(m_FixedUpdaters, LoopFlags.FixedUpdate);
            if (Physics != null)
            {
                long physicsStart = System.Diagnostics.Stopwatch.GetTimestamp();
                var mark = trace?.Now() ?? default;
                try
                {
                    Physics.Step(Time.FixedDeltaTime);
                    if (trace != null) mark = trace.Book(mark, FrameWork.PhysicsStep);
                    Physics.DispatchContacts();
                    trace?.Book(mark, FrameWork.ContactCallbacks);
                }
                catch (Exception e) { Log.Exception(e, "Physics step"); }
                physicsTicks += System.Diagnostics.Stopwatch.GetTimestamp() - physicsStart;
            }
            Time.InFixedStep = false;
            Time.Accumulator -= fixedDt;
            steps++;
        }
        if (steps == Time.MaxFixedStepsPerFrame && Time.Accumulator > fixedDt) Time.Accumulator = fixedDt * 0.999;
        Time.InFixedStep = false;
    }

    internal static void LogStepException(Component c, string step, Exception e)
    {
        string path = c.GameObjectOrNull?.Path ?? "?";
        Log.Exception(e, $"{c.GetType().Name}.{step} on {path}");
    }

    // ---------------------------------------------------------------- lifecycle

    internal void OnObjectCreated(GameObject go)
    {
        // Remembers the object for EndSuspend to activate. Templates are left out because they
        // must never run.
        if (m_SuspendDepth > 0 && m_TemplateDepth == 0) m_CreatedWhileSuspended.Add(go);
    }

    /// <summary>
    /// An object without a scene fails this test too, so its steps wait until something activates
    /// it within a scene.
    /// </summary>
    private bool LifecycleRuns(GameObject go) => m_SuspendDepth == 0 && go.Scene is { IsTemplate: false };

    /// <summary>
    /// Brings in a single component. Awake runs without asking whether the object is active; only
    /// OnEnable needs that. The conditions are read after Awake, since it may disable or destroy
    /// the behaviour or switch its object off.
    /// </summary>
    internal void AwakeAndEnable(GameObject go, Component c)
    {
        if (!LifecycleRuns(go)) return;
        RunAwake(c);
        if (c is Behaviour b && b.Enabled && !b.EnabledCalled && !b.IsDestroyed && go.ActiveInHierarchy) EnableBehaviour(b);
    }

    private void RunAwake(Component c)
    {
        if (c.Awoken || c.IsDestroyed) return;
        // Set before the call, so Awake runs at most once even if it throws. DisposeComponent
        // reads the same flag to decide whether OnDestroy is due.
        c.Awoken = true;
        try { c.Awake(); }
        catch (Exception e) { LogStepException(c, "Awake", e); }
    }

    /// <summary>An object became active in the hierarchy: creation and when-enabled steps, in hierarchy order.</summary>
    internal void Activate(GameObject go)
    {
        if (!LifecycleRuns(go) || !go.ActiveInHierarchy || go.IsDestroyed) return;
        using (var components = new Snapshot<Component>(go.ComponentList))
        {
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!go.ActiveInHierarchy) return; // a creation step switched the object off
                if (c.IsDestroyed) continue;
                RunAwake(c);
                if (c is Behaviour b && b.Enabled && !b.EnabledCalled && !b.IsDestroyed) EnableBehaviour(b);
            }
        }
        using var children = new Snapshot<Transform>(go.Transform.Children);
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.ActiveSelf) Activate(children[i].GameObject);
    }

    /// <summary>An object stopped being active in the hierarchy: when-disabled steps.</summary>
    internal void Deactivate(GameObject go)
    {
        using (var components = new Snapshot<Component>(go.ComponentList))
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Behaviour { EnabledCalled: true } b) DisableBehaviour(b);
        using var children = new Snapshot<Transform>(go.Transform.Children);
        for (int i = 0; i < children.Count; i++) Deactivate(children[i].GameObject);
    }

    /// <summary>
    /// Reacts to a change of the Enabled value. While the object is inactive or the lifecycle is
    /// held back nothing happens here, and Activate reads Enabled for itself later.
    /// </summary>
    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        var go = b.GameObject;
        if (!LifecycleRuns(go) || !go.ActiveInHierarchy) return;
        if (b.Enabled && !b.EnabledCalled) { RunAwake(b); EnableBehaviour(b); }
        else if (!b.Enabled && b.EnabledCalled) DisableBehaviour(b);
    }

    private void EnableBehaviour(Behaviour b)
    {
        // Set before OnEnable so that a behaviour disabling itself inside it goes through
        // DisableBehaviour, which clears the flag again for the check below.
        b.EnabledCalled = true;
        try { b.OnEnable(); }
        catch (Exception e) { LogStepException(b, "OnEnable", e); }
        if (!b.EnabledCalled || b.IsDestroyed) return; // switched off again inside OnEnable
        RegisterLoops(b);
        // Start is due once in a behaviour's life: enabling it again after it has started only
        // restores its loops.
        if (!b.Started && !b.StartQueued) { b.StartQueued = true; m_PendingStarts.Add(b); }
    }

    private void DisableBehaviour(Behaviour b)
    {
        b.EnabledCalled = false;
        if (b.Loop != LoopFlags.None) { b.Loop = LoopFlags.None; m_LoopListsDirty = true; }
        // Coroutines are stopped before OnDisable runs, so OnDisable already finds the behaviour's
        // earlier coroutines ended.
        Coroutines.StopAll(b);
        try { b.OnDisable(); }
        catch (Exception e) { LogStepException(b, "OnDisable", e); }
    }

    /// <summary>
    /// A behaviour switched off and on again before compaction keeps its old place in the update
    /// order; after compaction it joins at the end.
    /// </summary>
    private void RegisterLoops(Behaviour b)
    {
        var wanted = LoopMethods.For(b.GetType());
        // Entries stay in the lists while flagged off until compaction; only add where not present.
        if ((wanted & LoopFlags.Update) != 0 && !m_Updaters.Contains(b)) m_Updaters.Add(b);
        if ((wanted & LoopFlags.LateUpdate) != 0 && !m_LateUpdaters.Contains(b)) m_LateUpdaters.Add(b);
        if ((wanted & LoopFlags.FixedUpdate) != 0 && !m_FixedUpdaters.Contains(b)) m_FixedUpdaters.Add(b);
        b.Loop = wanted;
    }

    /// <summary>
    /// Removing entries shifts the ones behind them, so this must run outside RunLoop. An entry
    /// whose flag came back in the meantime is kept.
    /// </summary>
    private void CompactLoopLists()
    {
        if (!m_LoopListsDirty) return;
        m_LoopListsDirty = false;
        m_Updaters.RemoveAll(static b => (b.Loop & LoopFlags.Update) == 0);
        m_LateUpdaters.RemoveAll(static b => (b.Loop & LoopFlags.LateUpdate) == 0);
        m_FixedUpdaters.RemoveAll(static b => (b.Loop & LoopFlags.FixedUpdate) == 0);
    }

    /// <summary>Holds back creation steps while a document or a copy is being put together; they run, in hierarchy order, when the scope ends.</summary>
    public IDisposable SuspendLifecycle()
    {
        m_SuspendDepth++;
        return new Scope(this, static w => w.EndSuspend());
    }

    private void EndSuspend()
    {
        // Only the end of the outermost scope activates anything, so a copy made while a scene is
        // being built waits for the whole scene.
        if (--m_SuspendDepth > 0) return;
        // Copied and cleared before any activation, because an Awake may open a scope of its own
        // and fill the list again.
        var created = m_CreatedWhileSuspended.ToArray();
        m_CreatedWhileSuspended.Clear();
        var set = new HashSet<GameObject>(created);
        foreach (var go in created)
        {
            var p = go.Transform.Parent?.GameObject;
            // If A, its child B and a separate C were created, Activate is called for A and C, and
            // A's walk reaches B. An object made under a parent that existed before the scope is
            // activated directly.
            if (p != null && set.Contains(p)) continue; // its root activates it
            if (go.IsDestroyed) continue;
            Activate(go);
        }
    }

    /// <summary>Objects made inside this scope are templates: kept out of every scene, never run.</summary>
    public IDisposable CreatingTemplates()
    {
        m_TemplateDepth++;
        return new Scope(this, static w => w.m_TemplateDepth--);
    }

    /// <summary>Whether the object is a template (prefab asset) rather than a live scene object.</summary>
    public static bool IsTemplate(GameObject go) => go.Scene is { IsTemplate: true };

    private sealed class Scope(World world, Action<World> end) : IDisposable
    {
        /// <summary>
        /// Makes a second Dispose harmless. Lowering the suspend depth twice would take it to -1,
        /// and LifecycleRuns only accepts 0.
        /// </summary>
        private bool m_Done;
        public void Dispose() { if (m_Done) return; m_Done = true; end(world); }
    }

    // ---------------------------------------------------------------- destruction

    internal void Destroy(EngineObject o)
    {
        if (o is GameObject go) MarkDestroyed(go);
        else if (o is Component c)
        {
            if (c is Transform) throw new InvalidOperationException("a Transform cannot be destroyed; destroy its game object");
            c.IsDestroyed = true;
            try { c.OnDestroyRequested(); } catch (Exception e) { LogStepException(c, "OnDestroyRequested", e); }
        }
        // Marking happens at once, so loops and searches skip the object from now on, while
        // OnDisable and OnDestroy wait for ProcessDestroyQueue.
        m_DestroyQueue.Add(o);
    }

    internal void DestroyImmediate(EngineObject o)
    {
        if (o is GameObject recycled) recycled.RecycleTo = null; // at once means gone, never parked
        if (!o.IsDestroyed)
        {
            if (o is GameObject go) MarkDestroyed(go);
            else if (o is Component c)
            {
                c.IsDestroyed = true;
                try { c.OnDestroyRequested(); } catch (Exception e) { LogStepException(c, "OnDestroyRequested", e); }
            }
        }
        Dispose(o);
    }

    private void MarkDestroyed(GameObject go)
    {
        if (go.IsDestroyed) return;
        go.IsDestroyed = true;
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            try { c.OnDestroyRequested(); } catch (Exception e) { LogStepException(c, "OnDestroyRequested", e); }
        }
        foreach (var child in go.Transform.ChildList) MarkDestroyed(child.GameObject);
    }

    private void ProcessDestroyQueue()
    {
        // The count is read on every pass, so objects that an OnDisable or OnDestroy hands to
        // Destroy are disposed of in this same run.
        for (int i = 0; i < m_DestroyQueue.Count; i++) Dispose(m_DestroyQueue[i]);
        m_DestroyQueue.Clear();
    }

    private void Dispose(EngineObject o)
    {
        if (o.IsDisposedOf) return;
        if (o is Component c)
        {
            var go = c.GameObjectOrNull;
            if (go == null || go.IsDisposedOf) { c.IsDisposedOf = true; return; }
            DisposeComponent(c);
            go.RemoveComponent(c);
            return;
        }
        var obj = (GameObject)o;
        if (obj.RecycleTo != null && TryPark(obj)) return;
        DisableTree(obj);
        DisposeTree(obj);
        var parent = obj.Transform.Parent;
        if (parent != null) obj.Transform.DetachFromParentForDestroy();
        else obj.Scene?.RemoveRoot(obj);
    }

    private void DisableTree(GameObject go)
    {
        using (var components = new Snapshot<Component>(go.ComponentList))
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Behaviour { EnabledCalled: true } b) DisableBehaviour(b);
        using var children = new Snapshot<Transform>(go.Transform.Children);
        for (int i = 0; i < children.Count; i++) DisableTree(children[i].GameObject);
    }

    private void DisposeTree(GameObject go)
    {
        using (var components = new Snapshot<Component>(go.ComponentList))
            for (int i = 0; i < components.Count; i++) DisposeComponent(components[i]);
        using (var children = new Snapshot<Transform>(go.Transform.Children))
            for (int i = 0; i < children.Count; i++) DisposeTree(children[i].GameObject);
        go.IsDisposedOf = true;
    }

    private void DisposeComponent(Component c)
    {
        if (c.IsDisposedOf) return;
        if (c is Behaviour { EnabledCalled: true } b) DisableBehaviour(b);
        // Also covers a behaviour that was not enabled, so that no list entry outlives the
        // component past the next compaction.
        if (c is Behaviour bb) { bb.Loop = LoopFlags.None; m_LoopListsDirty = true; }
        // A component that never ran Awake, such as one in a template, gets no OnDestroy.
        if (c.Awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { LogStepException(c, "OnDestroy", e); }
        }
        c.IsDisposedOf = true;
    }

    // ---------------------------------------------------------------- scenes and finding

    internal void DontDestroyOnLoad(GameObject go)
    {
        // The whole tree moves, since only roots are listed in a scene. ActivateScene unloads
        // scenes of the normal kind only, which is what keeps the persistent ones alive.
        var root = go.Transform.Root.GameObject;
        m_Persistent ??= new Scene("DontDestroyOnLoad", SceneKind.Persistent);
        if (!m_Scenes.Contains(m_Persistent)) m_Scenes.Add(m_Persistent);
        if (root.Scene == m_Persistent) return;
        root.Scene?.RemoveRoot(root);
        m_Persistent.AddRoot(root);
    }

    /// <summary>Roots of every loaded scene, the active scene's first and the persistent ones last.</summary>
    private IEnumerable<GameObject> AllRoots()
    {
        // The persistent scene is also in this list, so the kind test keeps its roots from coming
        // up twice. Roots are copied so that a caller may change them while iterating.
        foreach (var s in m_Scenes)
            if (s.Kind == SceneKind.Normal)
                foreach (var r in s.RootObjects.ToArray()) yield return r;
        if (m_Persistent != null)
            foreach (var r in m_Persistent.RootObjects.ToArray()) yield return r;
    }

    internal List<GameObject> FindWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var r in AllRoots()) CollectTagged(r, tag, list);
        return list;
    }

    private static void CollectTagged(GameObject go, string tag, List<GameObject> into)
    {
        // An inactive object ends the walk for its whole subtree, as nothing below it can be
        // active in the hierarchy.
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        if (go.Tag == tag) into.Add(go);
        foreach (var c in go.Transform.ChildList) CollectTagged(c.GameObject, tag, into);
    }

    internal GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            // "/Level/Crane/Hook" becomes the root name "Level" and the path "Crane/Hook", which
            // Transform.Find follows child by child.
            var parts = nameOrPath.TrimStart('/').Split('/', 2);
            foreach (var r in AllRoots())
            {
                if (r.Name != parts[0] || !r.ActiveInHierarchy || r.IsDestroyed) continue;
                var t = r.Transform.Find(parts[1]);
                // When the match under this root is missing, inactive or destroyed, the search
                // goes on with the next root of the same name.
                if (t != null && t.GameObject.ActiveInHierarchy && !t.GameObject.IsDestroyed) return t.GameObject;
            }
            return null;
        }
        foreach (var r in AllRoots())
        {
            var hit = FindByName(r, nameOrPath);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// Depth first with the parent before its children, so of several objects with one name the
    /// first in hierarchy order wins.
    /// </summary>
    private static GameObject? FindByName(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return null;
        if (go.Name == name) return go;
        foreach (var c in go.Transform.ChildList)
        {
            var hit = FindByName(c.GameObject, name);
            if (hit != null) return hit;
        }
        return null;
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var r in AllRoots())
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            // A destroyed hit moves the search on to the next root. The cast goes through object
            // because T may be an interface.
            if (c != null && !((EngineObject)(object)c).IsDestroyed) return c;
        }
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var r in AllRoots()) r.CollectInChildren(list, includeInactive);
        return list;
    }
}

internal static class LoopMethods
{
    /// <summary>
    /// Shared by all worlds, hence the lock in For; reflection runs once for each behaviour type.
    /// </summary>
    private static readonly Dictionary<Type, LoopFlags> Cache = new();

    /// <summary>Which per-frame steps a behaviour class overrides (only those are called).</summary>
    public static LoopFlags For(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var f)) return f;
            f = LoopFlags.None;
            if (Overrides(t, "Update")) f |= LoopFlags.Update;
            if (Overrides(t, "LateUpdate")) f |= LoopFlags.LateUpdate;
            if (Overrides(t, "FixedUpdate")) f |= LoopFlags.FixedUpdate;
            Cache[t] = f;
            return f;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        // Asks for the version without parameters, so an overload such as Update(int) does not
        // count.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // GetBaseDefinition leads to the class that first declared the method. A class overriding
        // Update differs from it and gives true; one that merely inherits Update finds the same
        // class on both sides and gives false, which spares an empty call every frame.
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
