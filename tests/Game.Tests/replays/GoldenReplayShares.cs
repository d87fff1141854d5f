namespace CannonClash.Game.Tests.Replays;

// Each share is a test class of its own, so that the shares run in parallel (classes do; cases of one class do not).
/// <summary>The golden replays of levels 1, 7, 13, ... (share 0 of <see cref="GoldenReplayTests.Shares"/>).</summary>
[RunsLong]
public sealed class GoldenReplayShare0Tests
{
    [Theory]
    [MemberData(nameof(GoldenReplayTests.LevelsOf), 0, MemberType = typeof(GoldenReplayTests))]
    public void GoldenReplayGivesTheExpectedReport(int level) => GoldenFiles.Check(level);
}

/// <summary>The golden replays of levels 2, 8, 14, ... (share 1 of <see cref="GoldenReplayTests.Shares"/>).</summary>
[RunsLong]
public sealed class GoldenReplayShare1Tests
{
    [Theory]
    [MemberData(nameof(GoldenReplayTests.LevelsOf), 1, MemberType = typeof(GoldenReplayTests))]
    public void GoldenReplayGivesTheExpectedReport(int level) => GoldenFiles.Check(level);
}

/// <summary>The golden replays of levels 3, 9, 15, ... (share 2 of <see cref="GoldenReplayTests.Shares"/>).</summary>
[RunsLong]
public sealed class GoldenReplayShare2Tests
{
    [Theory]
    [MemberData(nameof(GoldenReplayTests.LevelsOf), 2, MemberType = typeof(GoldenReplayTests))]
    public void GoldenReplayGivesTheExpectedReport(int level) => GoldenFiles.Check(level);
}

/// <summary>The golden replays of levels 4, 10, 16, ... (share 3 of <see cref="GoldenReplayTests.Shares"/>).</summary>
[RunsLong]
public sealed class GoldenReplayShare3Tests
{
    [Theory]
    [MemberData(nameof(GoldenReplayTests.LevelsOf), 3, MemberType = typeof(GoldenReplayTests))]
    public void GoldenReplayGivesTheExpectedReport(int level) => GoldenFiles.Check(level);
}

/// <summary>The golden replays of levels 5, 11, 17, ... (share 4 of <see cref="GoldenReplayTests.Shares"/>).</summary>
[RunsLong]
public sealed class GoldenReplayShare4Tests
{
    [Theory]
    [MemberData(nameof(GoldenReplayTests.LevelsOf), 4, MemberType = typeof(GoldenReplayTests))]
    public void GoldenReplayGivesTheExpectedReport(int level) => GoldenFiles.Check(level);
}

/// <summary>The golden replays of levels 6, 12, 18, ... (share 5 of <see cref="GoldenReplayTests.Shares"/>).</summary>
[RunsLong]
public sealed class GoldenReplayShare5Tests
{
    [Theory]
    [MemberData(nameof(GoldenReplayTests.LevelsOf), 5, MemberType = typeof(GoldenReplayTests))]
    public void GoldenReplayGivesTheExpectedReport(int level) => GoldenFiles.Check(level);
}
