using System.Collections;
using System.Numerics;
using Riftball.Engine.Audio;
using Riftball.Engine.Input;
using Riftball.Engine.Persistence;
using Riftball.Engine.Physics;
using Riftball.Engine.Rendering;

namespace Riftball.Engine;

/// <summary>
/// One running game: its clocks, random source, scenes, components and subsystems. Hosts call
/// <see cref="Frame"/> once per frame; nothing here is static, so tests can run many runtimes.
/// </summary>
public sealed partial class Runtime
{
    public readonly GameTime time = new();
    public readonly GameRandom random;
    public readonly Log log;
    public readonly SettingsStore settings;
    public readonly DataFolder? dataFolder;
    public readonly InputState input = new();
    public readonly SequenceRunner sequences;
    public readonly PhysicsWorld2D physics;
    public readonly AudioSystem audio;
    public readonly RenderSystem render;
    public readonly AssetRegistry assets;
    public readonly SceneRegistry scenes = new();
    /// <summary>Frame timings for <c>--stats</c>; records nothing unless a host enables it.</summary>
    public readonly FrameStats stats = new();

    /// <summary>Size of the game view in pixels (the letterboxed area inside the window).</summary>
    public int screenWidth = 540;
    public int screenHeight = 960;

    /// <summary>What the game asks of the window (fullscreen, vertical sync, a frame-rate counter).</summary>
    public readonly Hosting.DisplaySettings display = new();

    /// <summary>Game-wide values the host learns at start (command-line switches and the like).</summary>
    public readonly Dictionary<string, string> options = new(StringComparer.Ordinal);

    public Scene activeScene { get; private set; }
    /// <summary>Holds the objects that survive scene loads.</summary>
    public readonly Scene persistentScene;
    public bool quitRequested { get; private set; }

    /// <summary>
    /// Set by a host that never draws (headless): work only a viewer could see, such as particles,
    /// may then be skipped. Effects the game can notice (one that removes its object when it ends)
    /// still run, so both hosts play the same game. Poses between two steps, which only drawing
    /// reads, are then neither kept nor put in place.
    /// </summary>
    public bool neverDrawn;
    private readonly ulong _effectSeedBase;
    private ulong _effectStreams;

    private readonly List<Component> _components = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _pendingActivation = new();
    private readonly List<GameObject> _pendingDestroyObjects = new();
    private readonly List<Component> _pendingDestroyComponents = new();
    private readonly List<(double due, GameObject target)> _delayedDestroys = new();
    private int _buildDepth;
    private string? _pendingScene;
    private bool _anyDestroyed;

    /// <summary>
    /// Goes up whenever an object leaves the hierarchy or a component or object is destroyed:
    /// the sequences' end-of-frame pass has nothing to do while it stands still and none waits for it.
    /// </summary>
    internal int objectsGone;

    /// <param name="assets">
    /// An asset registry to share with an earlier runtime of the same thread (tools that play many
    /// short runs paint the art once); null gives this runtime its own.
    /// </param>
    public Runtime(Log log, SettingsStore settings, int seed, DataFolder? dataFolder = null, AssetRegistry? assets = null)
    {
        interpolation = new PoseInterpolation(time);
        this.assets = assets ?? new AssetRegistry();
        this.log = log;
        this.settings = settings;
        this.dataFolder = dataFolder;
        random = new GameRandom(seed);
        _effectSeedBase = EffectRandom.Mix((ulong)(uint)seed ^ 0x5EED_EFFEC75UL);
        sequences = new SequenceRunner(this);
        physics = new PhysicsWorld2D(this);
        audio = new AudioSystem(this);
        render = new RenderSystem(this);
        activeScene = new Scene(this, "");
        persistentScene = new Scene(this, "DontDestroyOnLoad");
    }

    /// <summary>
    /// The seed of a new effect's own random stream (<see cref="EffectRandom"/>): from the
    /// runtime's seed and how many streams came before, so a run's effects look the same every
    /// time while the game's own random numbers stay the game's.
    /// </summary>
    public ulong NewEffectSeed() => EffectRandom.Mix(_effectSeedBase + ++_effectStreams * 0xD1B54A32D192ED03UL);

    /// <summary>A runtime with an in-memory log and settings, for tests and tools.</summary>
    public static Runtime CreateForTests(int seed = 1, AssetRegistry? assets = null)
    {
        var log = new Log(LogLevel.Info, capture: true) { writeToStandardError = false };
        return new Runtime(log, new SettingsStore(log), seed, assets: assets);
    }

    /// <summary>
    /// One frame, in this order (the one place it is written down):
    ///  1. clocks advance (game time scaled; frozen at time scale 0)
    ///     (activations, Awake and OnEnable, already ran when objects were created or enabled)
    ///  2. first frames: Start of every component that has not started yet; then the pointer:
    ///     UI events first, and a press the UI did not take goes to the colliders under it
    ///  3. fixed steps, as many as game time allows: components' FixedUpdate, then the physics
    ///     world step, then trigger and collision callbacks (after the step, never inside it)
    ///  4. frame updates: Update
    ///  5. resumed sequences (frame, game-time, real-time and condition waits)
    ///  6. late work: LateUpdate, audio upkeep
    ///  7. drawing (desktop host only), with whatever moved in the last physics step drawn
    ///     between its poses before and after that step (the real poses are back right after)
    ///  8. end-of-frame sequences
    ///  9. deferred destroys (this frame's and due delayed ones), then a pending scene load,
    ///     then the stored settings are written if they changed
    /// </summary>
    public void Frame(float realDeltaSeconds)
    {
        time.Advance(realDeltaSeconds);

        RunPendingStarts();
        DeliverPointer();

        time.fixedAccumulator += time.frameDeltaTime;
        int steps = 0;
        while (time.fixedAccumulator >= time.fixedDeltaTime - 1e-9)
        {
            time.fixedAccumulator -= time.fixedDeltaTime;
            time.fixedTime += time.fixedDeltaTime;
            time.inFixedStep = true;
            interpolation.BeginStep();
            ForEachLive<FixedUpdateHook>(_fixedUpdaters);
            physics.Step(time.fixedDeltaTime);
            interpolation.EndStepMotion();
            physics.DispatchEvents();
            time.inFixedStep = false;
            // After a long stall do not try to catch up forever: drop the backlog.
            if (++steps >= 8) { time.fixedAccumulator = 0; break; }
        }

        ForEachLive<UpdateHook>(_updaters);
        sequences.ResumeFrame();
        ForEachLive<LateUpdateHook>(_lateUpdaters);
        audio.Update();

        if (neverDrawn) render.Draw();
        else
        {
            interpolation.BeginDraw();
            try { render.Draw(); }
            finally { interpolation.EndDraw(); }
        }
        sequences.ResumeEndOfFrame();

        ProcessDestroys();
        ProcessSceneLoad();
        settings.Flush();
    }

    /// <summary>
    /// Draws the last frame again as it was and reads its game view back, top row first (the
    /// desktop host's --screenshot: a frame drawn straight to the window is gone once shown).
    /// </summary>
    internal Rendering.PixelImage? RedrawGameView()
    {
        interpolation.BeginDraw();
        try { render.Draw(); }
        finally { interpolation.EndDraw(); }
        return render.ReadGameView();
    }

    private void ForEachLive<THook>(List<Component> components) where THook : struct, IFrameHook
    {
        // Components added during the loop get their first call next frame, after their Start.
        int count = components.Count;
        int i = 0;
        // The loop sits inside the handler rather than around each call, so it runs in registers;
        // a hook that throws is logged and the loop goes on with the next component.
        while (i < count)
        {
            try
            {
                for (; i < count; i++)
                {
                    var c = components[i];
                    if (c.started && !default(THook).Idle(c) && c.isActiveAndEnabled) default(THook).Call(c);
                }
            }
            catch (Exception e)
            {
                log.Error($"{components[i]}: {e}");
                i++;
            }
        }
    }

    // The hook as a type, so each loop is compiled with a direct call instead of a delegate.
    private interface IFrameHook { void Call(Component c); bool Idle(Component c); }
    private struct FixedUpdateHook : IFrameHook { public void Call(Component c) => c.FixedUpdate(); public bool Idle(Component c) => false; }
    private struct UpdateHook : IFrameHook { public void Call(Component c) => c.Update(); public bool Idle(Component c) => c.updateIdle; }
    private struct LateUpdateHook : IFrameHook { public void Call(Component c) => c.LateUpdate(); public bool Idle(Component c) => false; }

    /// <summary>The UI system once made (asked for by every canvas and the pointer each frame).</summary>
    internal UI.UiSystem? uiSystem;

    private void DeliverPointer()
    {
        var ui = UI.UiSystem.For(this);
        ui.ProcessPointer();
        if (!input.pointerPressed || ui.pressTakenByUi) return;
        var camera = render.mainCamera;
        if (camera == null) return;
        physics.DispatchPointerDown(camera.ScreenToWorldPoint(input.pointerPosition));
    }

    private void RunPendingStarts()
    {
        // Start may create objects whose Start must also run before the first Update.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.started || c.destroyed) { _pendingStart.RemoveAt(i--); continue; }
            if (!c.isActiveAndEnabled) continue;
            c.started = true;
            _pendingStart.RemoveAt(i--);
            try { c.Start(); }
            catch (Exception e) { log.Error($"{c} Start: {e}"); }
        }
    }

    // --- objects and components -----------------------------------------------------------

    /// <summary>Creates an empty active object at the root of the active scene, or under a parent.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var scene = parent?.gameObject.scene ?? activeScene;
        var go = new GameObject(this, scene, name);
        scene.index.AddObject(go);
        if (parent == null) scene.roots.Add(go);
        else go.transform.SetParent(parent, worldPositionStays: false);
        go.RefreshActiveInHierarchy();
        return go;
    }

    /// <summary>
    /// Inside a build scope objects and components are made without waking them; when the
    /// outermost scope ends, Awake and OnEnable run for all of them in the order they were added.
    /// </summary>
    public BuildScope BeginBuild()
    {
        _buildDepth++;
        return new BuildScope(this);
    }

    internal void EndBuild()
    {
        if (--_buildDepth > 0) return;
        for (int i = 0; i < _pendingActivation.Count; i++)
        {
            var c = _pendingActivation[i];
            if (!c.destroyed && c.gameObject.activeInHierarchy) ActivateComponent(c);
        }
        _pendingActivation.Clear();
    }

    public readonly struct BuildScope : IDisposable
    {
        private readonly Runtime _runtime;
        internal BuildScope(Runtime runtime) { _runtime = runtime; }
        public void Dispose() => _runtime.EndBuild();
    }

    public GameObject Instantiate(ObjectTemplate template, Transform? parent = null)
    {
        using (BeginBuild()) return template.Build(this, parent);
    }

    public GameObject Instantiate(ObjectTemplate template, Vector2 position, float rotation = 0f, Transform? parent = null)
    {
        using (BeginBuild())
        {
            var go = template.Build(this, parent);
            go.transform.SetPositionAndRotation(position, rotation);
            return go;
        }
    }

    internal void OnComponentAdded(Component c)
    {
        _components.Add(c);
        AddToFrameLists(c);
        if (!c.gameObject.activeInHierarchy) return;
        if (_buildDepth > 0) _pendingActivation.Add(c);
        else ActivateComponent(c);
    }

    internal void OnObjectActivated(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (_buildDepth > 0) _pendingActivation.Add(list[i]);
            else ActivateComponent(list[i]);
        }
    }

    internal void OnObjectDeactivated(GameObject go)
    {
        objectsGone++;
        var list = go.components;
        for (int i = 0; i < list.Count; i++) DisableComponent(list[i]);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.enabled && c.gameObject.activeInHierarchy && !c.destroyed)
        {
            if (_buildDepth > 0) _pendingActivation.Add(c);
            else ActivateComponent(c);
        }
        else DisableComponent(c);
    }

    private void ActivateComponent(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            try { c.Awake(); }
            catch (Exception e) { log.Error($"{c} Awake: {e}"); }
        }
        if (c.destroyed || !c.gameObject.activeInHierarchy || !c.enabled || c.enabledCalled) return;
        c.enabledCalled = true;
        try { c.OnEnable(); }
        catch (Exception e) { log.Error($"{c} OnEnable: {e}"); }
        if (!c.started && !_pendingStart.Contains(c)) _pendingStart.Add(c);
    }

    private void DisableComponent(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        try { c.OnDisable(); }
        catch (Exception e) { log.Error($"{c} OnDisable: {e}"); }
    }

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public void Destroy(GameObject? target)
    {
        if (target == null || target.destroyed || target.destroyPending) return;
        target.destroyPending = true;
        _pendingDestroyObjects.Add(target);
    }

    public void Destroy(GameObject? target, float delaySeconds)
    {
        if (target == null || target.destroyed) return;
        if (delaySeconds <= 0) { Destroy(target); return; }
        _delayedDestroys.Add((time.time + delaySeconds, target));
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component? target)
    {
        if (target == null || target.destroyed || target.destroyPending) return;
        target.destroyPending = true;
        _pendingDestroyComponents.Add(target);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.transform.root.gameObject;
        root.MoveToScene(persistentScene);
    }

    private void ProcessDestroys()
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (due, target) = _delayedDestroys[i];
            if (target.destroyed) { _delayedDestroys.RemoveAt(i); continue; }
            if (time.time >= due) { _delayedDestroys.RemoveAt(i); Destroy(target); }
        }
        // Destroying may run OnDestroy, which may destroy more: loop until settled.
        for (int i = 0; i < _pendingDestroyComponents.Count; i++) DestroyComponentNow(_pendingDestroyComponents[i]);
        _pendingDestroyComponents.Clear();
        for (int i = 0; i < _pendingDestroyObjects.Count; i++) DestroyTreeNow(_pendingDestroyObjects[i], detach: true);
        _pendingDestroyObjects.Clear();
        if (_anyDestroyed)
        {
            RemoveDestroyedComponents();
            _anyDestroyed = false;
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        DisableComponent(c);
        if (c.awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { log.Error($"{c} OnDestroy: {e}"); }
        }
        c.destroyed = true;
        objectsGone++;
        c.gameObject.scene.index.RemoveComponent(c);
        c.gameObject.components.Remove(c);
        _anyDestroyed = true;
    }

    private void DestroyTreeNow(GameObject go, bool detach)
    {
        if (go.destroyed) return;
        // Children first, so a parent's OnDestroy still sees a consistent (empty) subtree.
        var children = go.transform.children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyTreeNow(children[i].gameObject, detach: false);
        if (go.activeInHierarchy)
        {
            go.ForceInactive();
            go.deactivationCount++;
            OnObjectDeactivated(go);
        }
        foreach (var c in go.components)
        {
            if (c.destroyed) continue;
            if (c.awoken)
            {
                try { c.OnDestroy(); }
                catch (Exception e) { log.Error($"{c} OnDestroy: {e}"); }
            }
            c.destroyed = true;
        }
        go.scene.index.RemoveObject(go);
        if (go.transform.parent == null) go.scene.roots.Remove(go);
        if (detach) go.transform.DetachFromParentForDestroy();
        go.destroyed = true;
        objectsGone++;
        _anyDestroyed = true;
    }

    // --- scenes -----------------------------------------------------------------------------

    /// <summary>Loads a scene by name at the end of this frame. An unknown name is logged and ignored.</summary>
    public void LoadScene(string sceneName)
    {
        if (!scenes.Has(sceneName))
        {
            log.Error($"there is no scene named \"{sceneName}\"");
            return;
        }
        _pendingScene = sceneName;
    }

    /// <summary>Loads a scene right now (host start-up and tests); inside a frame use <see cref="LoadScene"/>.</summary>
    public void LoadSceneImmediately(string sceneName)
    {
        if (!scenes.Has(sceneName)) throw new ArgumentException($"there is no scene named \"{sceneName}\"", nameof(sceneName));
        _pendingScene = sceneName;
        ProcessSceneLoad();
    }

    public string? pendingSceneLoad => _pendingScene;

    private void ProcessSceneLoad()
    {
        if (_pendingScene == null) return;
        string name = _pendingScene;
        _pendingScene = null;
        stats.Note(FrameStats.SceneLoad);
        var old = activeScene;
        foreach (var root in old.roots.ToArray()) DestroyTreeNow(root, detach: true);
        old.unloaded = true;
        RemoveDestroyedComponents();
        _pendingStart.RemoveAll(static c => c.destroyed);
        _anyDestroyed = false;
        activeScene = new Scene(this, name);
        using (BeginBuild()) scenes.Get(name)!(this);
        log.Info($"scene \"{name}\" loaded");
    }

    // --- finds ------------------------------------------------------------------------------

    /// <summary>The first active object with the tag (active scene first, then the survivors).</summary>
    public GameObject? FindWithTag(string tag)
    {
        var list = activeScene.index.Tagged(tag);
        if (list.Count > 0) return list[0];
        list = persistentScene.index.Tagged(tag);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>Adds every active object with the tag to <paramref name="results"/> (no allocation).</summary>
    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        results.AddRange(activeScene.index.Tagged(tag));
        results.AddRange(persistentScene.index.Tagged(tag));
    }

    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var results = new List<GameObject>();
        FindAllWithTag(tag, results);
        return results;
    }

    public GameObject? FindByName(string name, bool includeInactive = false) =>
        FindByName(activeScene, name, includeInactive) ?? FindByName(persistentScene, name, includeInactive);

    private static GameObject? FindByName(Scene scene, string name, bool includeInactive)
    {
        foreach (var go in scene.index.Named(name))
            if (!go.destroyed && (includeInactive || go.activeInHierarchy)) return go;
        return null;
    }

    /// <summary>The first live component of the type on an active object (interfaces allowed).</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class =>
        FindFirst<T>(activeScene, includeInactive) ?? FindFirst<T>(persistentScene, includeInactive);

    private static T? FindFirst<T>(Scene scene, bool includeInactive) where T : class
    {
        var type = typeof(T);
        var list = scene.index.OfType(type.IsInterface ? typeof(Component) : type);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.destroyed && c is T t && (includeInactive || c.gameObject.activeInHierarchy)) return t;
        }
        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        FindAll(activeScene, results, includeInactive);
        FindAll(persistentScene, results, includeInactive);
    }

    private static void FindAll<T>(Scene scene, List<T> results, bool includeInactive) where T : class
    {
        var type = typeof(T);
        var list = scene.index.OfType(type.IsInterface ? typeof(Component) : type);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.destroyed && c is T t && (includeInactive || c.gameObject.activeInHierarchy)) results.Add(t);
        }
    }

    /// <summary>Every live component, in the order they were added (engine subsystems walk this).</summary>
    internal IReadOnlyList<Component> allComponents => _components;

    // --- application ------------------------------------------------------------------------

    public void Quit() => quitRequested = true;

    public void NotifyPause(bool paused)
    {
        if (paused) input.ReleaseAll();
        ForEachActive(c => c.OnApplicationPause(paused));
        settings.Flush(force: true);
        // Losing focus may be the last thing the game sees: what was saved goes to the disk now.
        if (paused) dataFolder?.FlushWrites();
    }

    public void NotifyQuit()
    {
        ForEachActive(static c => c.OnApplicationQuit());
        settings.Flush(force: true);
        dataFolder?.FlushWrites();
        audio.Shutdown();
    }

    private void ForEachActive(Action<Component> call)
    {
        foreach (var c in _components.ToArray())
        {
            if (!c.isActiveAndEnabled) continue;
            try { call(c); }
            catch (Exception e) { log.Error($"{c}: {e}"); }
        }
    }

    /// <summary>Runs frames of fixed length until the condition holds or the frame budget is spent (headless tools and tests).</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame(frameSeconds);
        }
        return condition();
    }

    public void RunFrames(int frames, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Frame(frameSeconds);
    }

    /// <summary>Starts a sequence not owned by any game component (tests, tools). It lives on a hidden survivor object.</summary>
    public Sequence Run(IEnumerator routine)
    {
        _runner ??= CreateRunnerObject();
        return sequences.Start(_runner, routine);
    }

    private Component? _runner;

    private Component CreateRunnerObject()
    {
        var go = CreateObject("[runner]");
        DontDestroyOnLoad(go);
        return go.AddComponent<RunnerComponent>();
    }

    private sealed class RunnerComponent : Component { }
}
