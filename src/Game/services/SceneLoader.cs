using System.Collections;
using CannonClash.Platform;
using ZunoGames;

/// <summary>
/// The start-up component and the game's entry point, in build scene 0: records the number of scenes, survives every
/// later load, initialises the social and analytics SDKs once per run, and one frame later loads the stored level.
/// </summary>
public class SceneLoader : Component
{
    /// <summary>Number of scenes in the build, recorded at start-up (the current engine's); 0 until then.</summary>
    public static int sceneCount
    {
        get => GameState.Current.SceneCount;
        set => GameState.Current.SceneCount = value;
    }

    /// <summary>Begins the start-up routine before the loader's first frame.</summary>
    protected override void Start() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        sceneCount = Engine.Scenes.SceneCount;
        SceneObject.DontDestroyOnLoad();
        SocialSdk.Initialize(Log);
        AnalyticsSink.InitializeSdk();
        yield return null;
        Load();
    }

    /// <summary>
    /// Asks for the scene of the stored level (level L is build scene L + 1) to replace the current scene at the end
    /// of the frame. When that scene is not in the build it logs "Levle reset" and stores a replay level: a random one
    /// in [8, sceneCount - 5) for a build of 15 or more scenes, else 3, or the first level (0) when scene 4 is not in
    /// the build either. Never asks for a scene outside the build: with no level scene at all it loads nothing.
    /// A replay chosen on the level map ends here: the stored level is campaign play.
    /// </summary>
    public static void Load()
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("No engine is running.");
        PlaySession.Of(engine).EndReplay();
        int buildSize = engine.Scenes.SceneCount;
        int level = Data.Level;
        if (level > sceneCount - 2 || level < 0)
        {
            engine.Log.Info("Levle reset");
            Data.Level = sceneCount >= 15 ? engine.Random.Range(8, sceneCount - 5) : 3;
            level = Data.Level;
            // A small build has no scene 4; replay from the first level instead.
            if (level + 1 >= buildSize)
            {
                Data.Level = 0;
                level = 0;
            }
        }
        if (level + 1 >= buildSize)
        {
            engine.Log.Error($"The build has no scene for level {level} ({buildSize} scenes); nothing is loaded.");
            return;
        }
        engine.Scenes.LoadScene(level + 1);
    }

    /// <summary>Stores <paramref name="level"/> as the level to play (saved at once); loads nothing.</summary>
    public void setlevel(int level) => Data.Level = level;
}
