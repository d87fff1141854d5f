using CannonClash.Game.Tests.Services;
using CannonClash.Game.Tests.Ui;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.FrontDoorTests;

/// <summary>
/// A build of a start-up scene and <c>levels</c> code-built levels (each with the level interface of <see cref="UiRig"/>),
/// five chapters over them in the scenes that survive loads, and the front door installed, started in scene 0.
/// </summary>
internal sealed class FrontDoorRig
{
    private readonly UiRig?[] _rigs;

    private FrontDoorRig(HeadlessHost host, FrontDoor door, UiRig?[] rigs)
    {
        Host = host;
        Door = door;
        _rigs = rigs;
    }

    public HeadlessHost Host { get; }

    public FrontDoor Door { get; }

    public Engine Engine => Host.Engine;

    public PlaySession Session => PlaySession.Of(Engine);

    /// <summary>The interface of the level scene now loaded.</summary>
    public UiRig Ui => _rigs[Engine.Scenes.ActiveSceneIndex] ?? throw new InvalidOperationException("no level is loaded");

    public static FrontDoorRig Start(int levels = 30, bool showTitle = false, Action<KeyValueStore>? progress = null)
    {
        var rigs = new UiRig?[levels + 1];
        var host = GameStatics.BuildOf(levels + 1, (i, s) => rigs[i] = i == 0 ? null : UiRig.Add(s));
        var engine = host.Engine;
        progress?.Invoke(engine.Store);
        var chapters = engine.Scenes.Persistent.CreateObject("Chapters").AddComponent<ChapterList>();
        int per = Math.Max(1, levels / 5);
        chapters.chapters = Enumerable.Range(0, 5).Select(c => new Chapter { name = "CHAPTER " + (c + 1), levels = per }).ToArray();
        var door = FrontDoor.Install(engine, showTitle);
        host.Start(0);
        SceneLoader.sceneCount = levels + 1;
        return new FrontDoorRig(host, door, rigs);
    }

    /// <summary>
    /// <see cref="Start"/> with the campaign stored at <paramref name="level"/> (shown as the next number) and
    /// <paramref name="more"/> stored beside it, then that level loaded.
    /// </summary>
    public static FrontDoorRig AtLevel(int level, int levels = 30, bool showTitle = false, Action<KeyValueStore>? more = null)
    {
        var rig = Start(levels, showTitle, s =>
        {
            s.SetInt("Level_", level);
            s.SetInt("LevelShow_", level + 1);
            more?.Invoke(s);
        });
        rig.LoadStoredLevel();
        return rig;
    }

    /// <summary>Opens the level map over whatever is shown and runs a frame.</summary>
    public LevelMap OpenMap()
    {
        Door.ShowLevels();
        Host.Step();
        return Door.map!;
    }

    /// <summary>Loads the stored level as the start-up routine does, and runs the frame that loads it.</summary>
    public void LoadStoredLevel()
    {
        SceneLoader.Load();
        Host.Step();
        Host.Step();
    }

    /// <summary>Taps <paramref name="button"/> where it is on the screen, as the pointer would, and runs two frames.</summary>
    public void Tap(Button button)
    {
        var ui = UiInput.Of(Engine);
        Assert.True(ui.TryGetScreenCenter(button, out var centre), $"{button.SceneObject.Path} is not on the screen");
        Host.Input.Tap(centre);
        Host.Step();
        Host.Step();
    }

    /// <summary>Presses <paramref name="key"/> and runs a frame.</summary>
    public void Press(Key key)
    {
        Host.Input.PressKey(key);
        Host.Step();
    }
}
