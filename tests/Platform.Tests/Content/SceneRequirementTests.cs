namespace CannonClash.Platform.Tests.Content;

/// <summary>Scene requirements added to a library run on every scene file, know the build index, and stop a load.</summary>
public class SceneRequirementTests
{
    /// <summary>Records every scene it sees; refuses scenes of the build from <see cref="FirstLevel"/> on that have no FixtureGround.</summary>
    private sealed class NeedsAGround : ISceneRequirement
    {
        public int FirstLevel { get; init; } = 1;

        public List<string> Seen { get; } = new();

        public void Check(SceneContent scene)
        {
            Seen.Add($"{scene.Path} #{scene.BuildIndex}");
            if (scene.BuildIndex >= FirstLevel && scene.FindComponents<FixtureGround>(includeInactive: true).Count == 0)
                throw scene.Fail(null, nameof(FixtureGround), "a level needs a ground");
        }
    }

    [Fact]
    public void TheRequirementSeesEachSceneWithItsBuildIndex()
    {
        var library = ContentFixtures.Library(ContentFixtures.Good);
        var requirement = new NeedsAGround();
        library.AddSceneRequirement(requirement);

        library.LoadBuild();
        library.LoadSceneObjects("scenes/start.json");
        library.LoadSceneObjects("scenes/level.json");

        Assert.Equal(["scenes/start.json #0", "scenes/level.json #1"], requirement.Seen);
        Assert.Empty(ContentValidator.Validate(library));
    }

    [Fact]
    public void AFailedRequirementStopsTheLoadAndTheValidatorReportsIt()
    {
        // The start-up scene of the fixture build has no ground: counted as a level here, it is refused.
        var library = ContentFixtures.Library(ContentFixtures.Good);
        library.AddSceneRequirement(new NeedsAGround { FirstLevel = 0 });
        var build = library.LoadBuild();
        using var host = new HeadlessHost(build: build);

        var ex = Assert.Throws<ContentException>(() => host.Start(0));

        Assert.Equal("good/scenes/start.json: FixtureGround: a level needs a ground", ex.Message);
        Assert.Null(host.Engine.Scenes.ActiveScene);
        var problem = Assert.Single(ContentValidator.Validate(library));
        Assert.Equal(ex.Message, problem.Message);
        // The level, which has its ground, still loads.
        Assert.NotEmpty(library.LoadSceneObjects("scenes/level.json"));
    }
}
