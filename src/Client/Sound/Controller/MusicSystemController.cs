/*
 * Coordinates the game scene's music through one running flag, so that a second start, or a stop
 * when nothing runs, changes none of the parts. Awake looks the parts up in the scene, which is
 * why GameSceneSound.Build adds this component after them, and then starts them at once or after a
 * delay. Later calls can stop, restart, pause or resume the music, and they reach the parts
 * directly or through the static MusicState flags. The default and combination players are
 * required; the ambience and the ducker are skipped when absent.
 */
using System.Collections;
using Client.Sound.Ambience;
using Client.Sound.Music;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Routines;
using static Client.Sound.Music.DefaultMusicNS;

namespace Client.Sound.Controller;

/// <summary>
/// Finds the four parts of the game scene's music (default music, combination music, ambience, ducker), starts them
/// in that order when it is created and stops them in the reverse order, clearing the shared music flags. Main thread.
/// </summary>
internal sealed class MusicSystemController : Component
{
    public DefaultMusicNS? defaultMusic;
    public CombinationMusicNS? combinationMusic;
    public Background? backgroundAudio;
    public AutoMusicDucker? musicDucker;
    /// <summary>
    /// Awake reads this, startupDelay and initializeOnAwake once, so changing them later has no
    /// effect.
    /// </summary>
    public bool autoStartOnAwake = true;
    /// <summary>
    /// Seconds to wait before the automatic start; zero or a negative value starts within Awake
    /// itself.
    /// </summary>
    public float startupDelay;
    public bool initializeOnAwake = true;
    public bool enableDebugLogs = true;

    /// <summary>
    /// componentsFound changes only in Find, and isSystemInitialized, once true, is not reset by a
    /// stop.
    /// </summary>
    private bool isSystemRunning, isSystemInitialized, componentsFound;

    public DefaultMusicNS? DefaultMusic => defaultMusic;
    public CombinationMusicNS? CombinationMusic => combinationMusic;
    public Background? BackgroundAudio => backgroundAudio;
    public AutoMusicDucker? MusicDucker => musicDucker;

    public bool IsSystemRunning() => isSystemRunning;
    public bool IsSystemInitialized() => isSystemInitialized;

    protected override void Awake()
    {
        Find();
        if (!componentsFound)
        {
            Error("[MusicSystemController] Failed to find required music system components!");
            return;
        }
        if (initializeOnAwake) Initialize();
        if (!autoStartOnAwake) StopMusicSystem();
        else if (startupDelay > 0)
        {
            Info($"[MusicSystemController] Delaying music system start by {startupDelay} seconds...");
            StartRoutine(DelayedStart());
        }
        else StartMusicSystem();
    }

    /// <summary>
    /// If something else has started the music during the wait, the running check in
    /// StartMusicSystem turns this late call into a log line.
    /// </summary>
    private IEnumerator DelayedStart()
    {
        yield return Wait.Seconds(startupDelay);
        StartMusicSystem();
    }

    /// <summary>
    /// MusicState is static and outlives the scene's objects, so a running system must be stopped
    /// here or its flags would carry over into the next game scene.
    /// </summary>
    protected override void OnDestroy()
    {
        if (isSystemRunning) StopMusicSystem();
    }

    /// <summary>
    /// Fills only references that are still null, so a part assigned beforehand is kept and a
    /// repeated call searches just for the missing ones.
    /// </summary>
    private void Find()
    {
        defaultMusic ??= SceneObject.FindObjectOfType<DefaultMusicNS>();
        combinationMusic ??= SceneObject.FindObjectOfType<CombinationMusicNS>();
        backgroundAudio ??= SceneObject.FindObjectOfType<Background>();
        musicDucker ??= SceneObject.FindObjectOfType<AutoMusicDucker>();
        componentsFound = defaultMusic is not null && combinationMusic is not null;
        static string State(object? o) => o is null ? "Missing" : "Found";
        Info("[MusicSystemController] Component validation:\n- DefaultMusic: " + State(defaultMusic) + "\n- CombinationMusic: " + State(combinationMusic)
            + "\n- Background: " + State(backgroundAudio) + "\n- MusicDucker: " + State(musicDucker));
    }

    /// <summary>
    /// Only records that the required players were found; StartMusicSystem tests componentsFound,
    /// not this flag.
    /// </summary>
    private void Initialize()
    {
        if (!componentsFound)
        {
            Error("[MusicSystemController] Cannot initialize - components not found!");
            return;
        }
        Info("[MusicSystemController] Initializing music system components...");
        isSystemInitialized = true;
        Info("[MusicSystemController] Music system initialization complete");
    }

    public void StartMusicSystem()
    {
        if (!componentsFound)
        {
            Error("[MusicSystemController] Cannot start - components not found!");
            return;
        }
        if (isSystemRunning)
        {
            Info("[MusicSystemController] Music system is already running");
            return;
        }
        Info("[MusicSystemController] Starting music system...");
        // Each part is enabled before its start call, and the stop mirrors this by disabling after
        // the stop call.
        defaultMusic!.Enabled = true;
        defaultMusic.StartMusicSystem();
        Info("[MusicSystemController] DefaultMusic enabled and started");
        combinationMusic!.Enabled = true;
        combinationMusic.StartMusicSystem();
        Info("[MusicSystemController] CombinationMusic enabled and started");
        if (backgroundAudio is not null)
        {
            backgroundAudio.Enabled = true;
            backgroundAudio.StartBackgroundSystem();
            Info("[MusicSystemController] Background audio enabled and started");
        }
        if (musicDucker is not null)
        {
            musicDucker.Enabled = true;
            musicDucker.StartDuckerSystem();
            Info("[MusicSystemController] AutoMusicDucker enabled and started");
        }
        isSystemRunning = true;
        Info("[MusicSystemController] Music system started successfully!");
    }

    public void StopMusicSystem()
    {
        // The early exit needs both players found; with one missing, the code below still runs and
        // clears the flags.
        if (!isSystemRunning && componentsFound)
        {
            Info("[MusicSystemController] Music system is already stopped");
            return;
        }
        Info("[MusicSystemController] Stopping music system...");
        // At a scene change every part is torn down in the same frame: one whose own teardown already ran has freed
        // its audio sources and silenced itself, so it counts as absent here.
        if (musicDucker is { IsAlive: true })
        {
            musicDucker.StopDuckerSystem();
            musicDucker.Enabled = false;
            Info("[MusicSystemController] AutoMusicDucker stopped and disabled");
        }
        if (backgroundAudio is { IsAlive: true })
        {
            backgroundAudio.StopBackgroundSystem();
            backgroundAudio.Enabled = false;
            Info("[MusicSystemController] Background audio stopped and disabled");
        }
        if (combinationMusic is { IsAlive: true })
        {
            combinationMusic.StopMusicSystem();
            combinationMusic.Enabled = false;
            Info("[MusicSystemController] CombinationMusic stopped and disabled");
        }
        if (defaultMusic is { IsAlive: true })
        {
            defaultMusic.StopMusicSystem();
            defaultMusic.Enabled = false;
            Info("[MusicSystemController] DefaultMusic stopped and disabled");
        }
        // Cleared whichever parts were still alive, so the next start does not inherit a stale
        // wait or combination state.
        MusicState.waitingForUserInput = false;
        MusicState.combinationMusicActive = false;
        MusicState.isPlaying = false;
        isSystemRunning = false;
        Info("[MusicSystemController] Music system stopped");
    }

    /// <summary>
    /// Two restarts in one frame give one start: the second stop finds nothing running, and the
    /// second routine meets the running check.
    /// </summary>
    public void RestartMusicSystem()
    {
        Info("[MusicSystemController] Restarting music system...");
        StopMusicSystem();
        StartRoutine(StartNextFrame());
    }

    private IEnumerator StartNextFrame()
    {
        yield return null;
        StartMusicSystem();
    }

    /// <summary>
    /// The system still counts as running while paused, so StartMusicSystem would only log;
    /// ResumeMusicSystem is the way back. The default player is reached only through the isPlaying
    /// flag.
    /// </summary>
    public void PauseMusicSystem()
    {
        Info("[MusicSystemController] Pausing music system...");
        backgroundAudio?.PauseAmbience();
        combinationMusic?.StopCombinationMusic();
        MusicState.isPlaying = false;
    }

    /// <summary>
    /// Combination music stopped by the pause is not started again here.
    /// </summary>
    public void ResumeMusicSystem()
    {
        Info("[MusicSystemController] Resuming music system...");
        backgroundAudio?.ResumeAmbience();
        MusicState.isPlaying = true;
    }

    /// <summary>
    /// Reaches the ambience only, leaving both music players as they are. Input is limited to 0..1,
    /// so 1.4 is passed on as 1 and logged as 1.00.
    /// </summary>
    public void SetMasterVolume(float volume)
    {
        float v = Math.Clamp(volume, 0f, 1f);
        backgroundAudio?.SetMasterVolume(v);
        Info($"[MusicSystemController] Master volume set to {v:F2}");
    }

    /// <summary>
    /// Lets a controller whose Awake found no players recover once they exist; it does not start
    /// the music, so StartMusicSystem must follow.
    /// </summary>
    public void RefreshComponents()
    {
        Info("[MusicSystemController] Refreshing component references...");
        Find();
        if (componentsFound && !isSystemInitialized) Initialize();
    }

    private void Info(string message)
    {
        if (enableDebugLogs) Log.Info(message);
    }

    /// <summary>
    /// The same switch silences errors, so with enableDebugLogs off a start that fails for missing
    /// players leaves no trace in the log.
    /// </summary>
    private void Error(string message)
    {
        if (enableDebugLogs) Log.Error(message);
    }
}
