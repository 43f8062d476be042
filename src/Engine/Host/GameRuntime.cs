using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Audio;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Input;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Engine.Platform;
using Palmstorm.Engine.Rendering;
using Palmstorm.Engine.Storage;
using Palmstorm.Engine.Time;
using Palmstorm.Engine.Tweening;
using Palmstorm.Engine.UI;

namespace Palmstorm.Engine.Host;

/// <summary>
/// One running engine: its clock, log, input, scenes and systems. Nothing in the engine is static, so
/// tests can run several runtimes side by side; a host (window or headless) drives it through <see cref="FrameLoop"/>.
/// </summary>
public sealed class GameRuntime
{
    public GameRuntime(int seed = 1)
    {
        Random = new GameRandom(seed);
        EffectsRandom = new GameRandom(unchecked(seed * 31 + 7));
        Preferences = new PreferenceStore(null, Log);
        Clock = new LocalClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local), () => Time.RealtimeSinceStartup);
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenManager(this);
        Animation = new AnimationSystem(this);
        Rendering = new RenderWorld(this);
        UI = new UiSystem(this);
        Audio = new AudioSystem(this);
        Loop = new FrameLoop(this);
    }

    public GameTime Time { get; } = new();

    public Log Log { get; } = new();

    /// <summary>Local date and time. Starts at a fixed date so runs repeat; the host sets the real start.</summary>
    public LocalClock Clock { get; }

    /// <summary>The preference store; in memory until the host opens the one in the data folder.</summary>
    public PreferenceStore Preferences { get; set; }

    /// <summary>Per-install identifier; the host loads the stored one.</summary>
    public string DeviceId { get; set; } = "00000000000000000000000000000000";

    public InputState Input { get; } = new();

    /// <summary>Where input comes from each frame; scripted by default (tests, headless).</summary>
    public IInputSource InputSource { get; set; } = new ScriptedInput();

    public GameRandom Random { get; }

    /// <summary>The draws of particles and bolts: kept apart, so a change to an effect does not move the game's dice.</summary>
    public GameRandom EffectsRandom { get; }

    public Layers Layers { get; } = new();

    public SceneManager Scenes { get; }

    // Counts changes to what a search of the scenes finds (objects and components added, removed, moved, switched
    // on or off), so a repeated search can reuse its last result while nothing changed.
    internal int HierarchyVersion;

    // Numbers the poses written in one go, so a transform marked in one is marked once (Transform.MarkPoseWritten).
    internal int PosePass;

    public RoutineScheduler Routines { get; }

    public PhysicsWorld Physics { get; }

    public TweenManager Tweens { get; }

    public AnimationSystem Animation { get; }

    public RenderWorld Rendering { get; }

    public UiSystem UI { get; }

    public AudioSystem Audio { get; }

    public FrameLoop Loop { get; }

    /// <summary>Set when the game asks to quit; hosts stop after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Why a quit was asked from outside the main thread (<see cref="RequestQuit"/>), until the frame carries it out.</summary>
    public string? PendingQuitReason => Volatile.Read(ref pendingQuitReason);

    private string? pendingQuitReason;

    internal Lifecycle Lifecycle { get; }

    /// <summary>A copy of <paramref name="original"/> (a prefab or a live object) as a child of parent,
    /// or at the root of the active scene. The copy's handlers run once it is complete.</summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        var scene = parent?.GameObject.Scene ?? Scenes.ActiveScene ?? Scenes.CreateScene("Untitled");
        Lifecycle.BeginDeferred();
        GameObject copy;
        try
        {
            copy = ObjectCloner.Clone(original, scene, parent);
        }
        finally
        {
            Lifecycle.EndDeferred();
        }
        return copy;
    }

    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var scene = parent?.GameObject.Scene ?? Scenes.ActiveScene ?? Scenes.CreateScene("Untitled");
        Lifecycle.BeginDeferred();
        GameObject copy;
        try
        {
            copy = ObjectCloner.Clone(original, scene, parent);
            copy.Transform.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            Lifecycle.EndDeferred();
        }
        return copy;
    }

    /// <summary>Destroys an object and its children at the end of the frame.</summary>
    public void Destroy(GameObject? obj)
    {
        if (obj != null)
            Lifecycle.RequestDestroy(obj);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component != null)
            Lifecycle.RequestDestroy(component);
    }

    public void DestroyImmediate(GameObject obj) => Lifecycle.DestroyNow(obj);

    public void DontDestroyOnLoad(GameObject obj) => Scenes.DontDestroyOnLoad(obj);

    public T? FindObjectOfType<T>() where T : class => Scenes.FindObjectOfType<T>();

    public void FindObjectsOfType<T>(List<T> results) where T : class => Scenes.FindObjectsOfType(results);

    /// <summary>The process exit code the game asked for: 0, or the highest code given to <see cref="Quit"/>.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Asks the host to stop, with the exit code the process should end with; components get
    /// OnApplicationQuit first. A failure asked for later still raises the code.</summary>
    public void Quit(int exitCode = 0)
    {
        ExitCode = Math.Max(ExitCode, exitCode);
        if (QuitRequested)
            return;
        QuitRequested = true;
        var scenes = new List<Scene>(Scenes.LoadedScenes);
        scenes.Add(Scenes.PersistentScene);
        Lifecycle.Quit(scenes);
    }

    /// <summary>
    /// Asks for a quit from any thread (a signal handler): the end of the current or next frame carries it out on
    /// the main thread, as if the game had called <see cref="Quit"/>.
    /// </summary>
    public void RequestQuit(string reason) => Interlocked.CompareExchange(ref pendingQuitReason, reason, null);

    /// <summary>Carries out a quit asked by <see cref="RequestQuit"/>; the frame loop calls it at the end of each frame.</summary>
    internal void QuitIfRequested()
    {
        if (PendingQuitReason is not { } reason || QuitRequested)
            return;
        Log.Info($"{reason}: saving and quitting");
        Quit();
    }

    /// <summary>The host's last call: quit handlers (once), the store written, the audio device closed.</summary>
    public void Shutdown()
    {
        Quit();
        Preferences.Flush();
        Audio.Shutdown();
    }
}
