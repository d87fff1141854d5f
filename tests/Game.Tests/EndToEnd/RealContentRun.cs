using System.Text;
using CannonClash.Game.Bot;
using CannonClash.Game.Tests.Services;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.EndToEnd;

/// <summary>
/// The shipped game, headless: the real content folder, real physics, the bot on the player's side, a manual clock.
/// </summary>
internal sealed class RealContentRun : IDisposable
{
    /// <summary>
    /// Starts the shipped game in scene 0 with <paramref name="level"/> stored (when given), the bot playing when
    /// <paramref name="autoplay"/>, and with <paramref name="menus"/> the front door installed (its title not shown); the bot plays as <paramref name="player"/> (the shipped bot when null).
    /// </summary>
    public RealContentRun(int seed, string? dataDirectory = null, int? level = null, bool autoplay = true, string? contentDirectory = null, bool menus = false, PlayerModel? player = null)
    {
        var build = ContentLibrary.LoadBuild(contentDirectory ?? ContentDirectory(), typeof(GameController).Assembly);
        Host = new HeadlessHost(seed, dataDirectory, build).Drive();
        PhysicsWorld.Attach(Host.Engine);
        Host.Engine.SetService(new AnalyticsSink(null));
        Host.Engine.SetService<IHapticsDevice>(new RecordingHapticsDevice());
        Host.Engine.SetService(ShippedStrings.New());
        if (level is int l)
        {
            Host.Engine.Store.SetInt("Level_", l);
            Host.Engine.Store.Save();
        }
        if (autoplay)
        {
            Bot = new AutoPlayer(Host.Input, seed, player);
            Bot.Attach(Host.Engine);
        }
        if (menus) Door = FrontDoor.Install(Host.Engine, showTitle: false);
        Host.Start(0);
    }

    public HeadlessHost Host { get; }

    public AutoPlayer? Bot { get; }

    /// <summary>The front door, when the run was started with the menus.</summary>
    public FrontDoor? Door { get; }

    public Engine Engine => Host.Engine;

    public AnalyticsSink Analytics => Engine.GetService<AnalyticsSink>()!;

    public static string ContentDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/build.json not found above " + AppContext.BaseDirectory);
    }

    /// <summary>A text that changes when anything that matters about the run changes: every body's exact pose, the progress, the reports.</summary>
    public string Digest()
    {
        var sb = new StringBuilder();
        sb.Append("frame ").Append(Engine.Time.FrameCount).Append(" scene ").Append(Engine.Scenes.ActiveSceneIndex).AppendLine();
        sb.Append("store ").Append(Engine.Store.GetInt("Level_")).Append(' ').Append(Engine.Store.GetInt("LevelShow_", 1)).AppendLine();
        foreach (var e in Analytics.Events) sb.AppendLine(e.ToString());
        var state = GameState.Of(Engine);
        sb.Append("shots ").Append(state.PlayerFired).Append(' ').Append(state.PlayerClaimed).Append(' ')
          .Append(state.EnemyFired).Append(' ').Append(state.EnemyClaimed).Append(" war ").Append(state.CanRunForWar).AppendLine();
        foreach (var body in Engine.FindObjectsOfType<Rigidbody>())
        {
            var p = body.Position;
            sb.Append(body.SceneObject.Path).Append(' ')
              .Append(BitConverter.SingleToInt32Bits(p.X)).Append(' ')
              .Append(BitConverter.SingleToInt32Bits(p.Y)).Append(' ')
              .Append(BitConverter.SingleToInt32Bits(p.Z)).AppendLine();
        }
        return sb.ToString();
    }

    public void Dispose() => Host.Engine.Dispose();
}
