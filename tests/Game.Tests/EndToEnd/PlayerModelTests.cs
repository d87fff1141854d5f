using CannonClash.Game.Bot;

namespace CannonClash.Game.Tests.EndToEnd;

/// <summary>The bot's player models on a shipped level: what they aim at and how long they wait before a shot.</summary>
public class PlayerModelTests
{
    [Theory]
    [InlineData("greedy", 0, 1)]
    [InlineData("rush:1", 0, 1)]
    [InlineData("human:0.5", 15, 61)]
    public void TheGreedyChoiceTakesTheBiggestCountAndOnlyAHumanWaits(string name, int leastWait, int mostWait)
    {
        Assert.True(PlayerModel.TryParse(name, out var model, out _));
        using var run = new RealContentRun(seed: 5, level: 3, player: model);
        int aimFrames = 0;
        bool pressed = false;
        run.Engine.FrameStarting += _ =>
        {
            // frames the aim was shown before the bot put the pointer down
            var gc = GameController.sharedInstance;
            if (pressed || gc == null || gc.IsDestroyed) return;
            if (run.Host.Input.IsDown) pressed = true;
            else if (gc.playerTurn && gc.canLaunch && GameController.leftPlayTime <= 0) aimFrames++;
        };
        Assert.True(run.Host.RunUntil(() => pressed, 600), "the bot never pressed");
        Assert.InRange(aimFrames, leastWait, mostWait);

        Assert.True(run.Host.RunUntil(() => GameController.sharedInstance!.Grounds.Any(g => !g.isEmpty), 600), "nothing was claimed");
        var grounds = GameController.sharedInstance!.Grounds;
        var first = grounds.Single(g => !g.isEmpty);
        Assert.True(first.isPlayer);
        if (model.Kind != PlayerKind.Human) Assert.Equal(grounds.Max(g => g.alan), first.alan);
    }
}
